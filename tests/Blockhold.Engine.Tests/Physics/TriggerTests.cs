/*
 * Checks which colliders a trigger volume senses and when it reports their entering, staying and
 * leaving. Zone builds a trigger box with a Recorder on the same object, and Thing builds a small
 * sphere that may carry a body. The tests place these in a world, step the host and then read the
 * recorder's log; the reports arrive while frames run, so the log means nothing before a step. The
 * later tests cover compound bodies, colliders that vanish inside a zone, and handlers that move
 * things or throw.
 */
using System.Numerics;
using Blockhold.Engine.Physics;
using Blockhold.Engine.Scenes;

namespace Blockhold.Engine.Tests.Physics;

public class TriggerTests
{
    private sealed class Recorder : Component, ITriggerHandler
    {
        public readonly List<string> log = new();
        public int stays;
        public Action<Collider>? onEnter;

        public void OnTriggerEnter(Collider other)
        {
            // Logged before the callback runs, so the entry stands even when onEnter throws.
            log.Add($"enter {other.SceneObject.Tag}");
            onEnter?.Invoke(other);
        }

        public void OnTriggerStay(Collider other) => stays++;

        public void OnTriggerExit(Collider other) => log.Add($"exit {other.SceneObject.Tag}");
    }

    private static Recorder Zone(Vector3 at, Vector3 size)
    {
        var obj = new SceneObject("zone");
        obj.Transform.Position = at;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        return obj.AddComponent<Recorder>();
    }

    private static SceneObject Thing(string tag, Vector3 at, bool body)
    {
        var obj = new SceneObject(tag) { Tag = tag };
        obj.Transform.Position = at;
        obj.AddComponent<SphereCollider>().Radius = 0.25f;
        // Kinematic, so gravity does not pull it out of the zone while frames run.
        if (body) obj.AddComponent<Body>().IsKinematic = true;
        return obj;
    }

    [Fact]
    public void A_character_walking_through_reports_enter_stays_and_exit_with_its_tag()
    {
        var w = new BlockWorld().Fill(0, 0, 0, 9, 0, 9).Build();
        var zone = Zone(new Vector3(5, 2, 5), new Vector3(1, 3, 4));
        var player = new SceneObject("Player") { Tag = "Player" };
        player.Transform.Position = new Vector3(1, 0.52f, 5);
        var motor = player.AddComponent<CharacterMotor>();

        var inside = new List<bool>();
        for (int i = 0; i < 180; i++)
        {
            // 3 / 60 is 0.05 a frame, so 180 frames carry the character 9 units along x, from 1
            // through the zone at 4.5 to 5.5 and out the other side.
            motor.Move(new Vector3(3f / 60, -0.01f, 0));
            w.Host.StepFrame();
            // One log entry means entered and not yet left; with the exit the count becomes 2 and
            // the frame no longer counts as inside.
            inside.Add(zone.log.Count == 1);
        }
        Assert.Equal(new[] { "enter Player", "exit Player" }, zone.log);
        // the capsule overlaps the zone while its middle is within 4.5 - 0.3 .. 5.5 + 0.3
        int framesInside = inside.Count(b => b);
        // The overlap is 1.6 wide, and 1.6 / 0.05 makes 32 frames, give or take one for where the
        // steps fall.
        Assert.InRange(framesInside, 31, 33);
        // The frame that reports the enter brings no stay, and neither does the one that reports
        // the exit.
        Assert.Equal(framesInside - 1, zone.stays);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Triggers_sense_only_colliders_of_a_body_or_character(bool body, bool sensed)
    {
        var w = new BlockWorld();
        var zone = Zone(Vector3.Zero, new Vector3(4));
        Thing("Prop", new Vector3(1, 0, 0), body);
        w.Host.StepFrames(3);
        Assert.Equal(sensed ? new[] { "enter Prop" } : Array.Empty<string>(), zone.log);
    }

    [Fact]
    public void A_child_collider_of_a_body_reports_its_own_tag_and_a_body_does_not_sense_itself()
    {
        var w = new BlockWorld();
        var truck = new SceneObject("Truck") { Tag = "Truck" };
        truck.AddComponent<Body>().IsKinematic = true;
        truck.AddComponent<BoxCollider>().Size = new Vector3(2, 1, 4);
        var getIn = new SceneObject("get in", truck.Transform);
        var sensor = getIn.AddComponent<BoxCollider>();
        // Large enough to enclose the truck's box and the wheel, yet its log must stay empty
        // because they belong to the same body. The zone has no body, so the sensor does not
        // report that either.
        sensor.Size = new Vector3(4, 2, 6);
        sensor.IsTrigger = true;
        var own = getIn.AddComponent<Recorder>();
        var wheel = new SceneObject("wheel", truck.Transform) { Tag = "ActiveObject" };
        wheel.AddComponent<SphereCollider>();

        var zone = Zone(new Vector3(0, -10, 0), new Vector3(10, 2, 10));
        w.Host.StepFrames(2);
        Assert.Empty(own.log);
        Assert.Empty(zone.log);

        truck.Transform.Position = new Vector3(0, -10, 0);
        w.Host.StepFrame();
        // The three are the truck's box, the sensor, which has no tag of its own and is itself a
        // trigger, and the wheel. The sort puts them in a fixed order, as the test does not depend
        // on which is reported first.
        Assert.Equal(new[] { "enter Truck", "enter Untagged", "enter ActiveObject" }, zone.log.OrderBy(s => s == "enter Truck" ? 0 : s == "enter Untagged" ? 1 : 2));
        Assert.Empty(own.log);
    }

    [Fact]
    public void A_collider_that_is_switched_off_or_removed_inside_has_left()
    {
        var w = new BlockWorld();
        var zone = Zone(Vector3.Zero, new Vector3(4));
        var a = Thing("A", new Vector3(1, 0, 0), body: true);
        var b = Thing("B", new Vector3(-1, 0, 0), body: true);
        w.Host.StepFrame();
        Assert.Equal(2, zone.log.Count);

        a.SetActive(false);
        w.Runtime.Remove(b);
        w.Host.StepFrames(2);
        // Skip(2) passes over the two enters. B is reported after its removal, so its collider
        // must still lead to its object and tag at that point.
        Assert.Equal(new[] { "exit A", "exit B" }, zone.log.Skip(2).OrderBy(s => s));

        a.SetActive(true);
        w.Host.StepFrame();
        Assert.Equal("enter A", zone.log[^1]);
    }

    [Fact]
    public void A_handler_may_move_what_entered_and_a_failing_handler_does_not_stop_the_others()
    {
        var w = new BlockWorld();
        var zone = Zone(new Vector3(0, -20, 0), new Vector3(50, 4, 50));
        // A second handler on the same zone, so both are called for the one collider that enters.
        var broken = zone.SceneObject.AddComponent<Recorder>();
        broken.onEnter = _ => throw new InvalidOperationException("no");
        // what a safety volume does: lift the whole of what fell in and stop it
        zone.onEnter = other =>
        {
            // The collider sits on a child while the body is on the root, so the root is what has
            // to be moved and stopped.
            var root = other.Transform.Root;
            var p = other.Transform.Position;
            root.Position = new Vector3(p.X + 2, 50, p.Z + 2);
            root.SceneObject.GetComponent<Body>()!.Velocity = Vector3.Zero;
        };
        var player = new SceneObject("Player root");
        player.Transform.Position = new Vector3(10, 0, 20);
        var body = player.AddComponent<Body>();
        var capsule = new SceneObject("capsule", player.Transform) { Tag = "Player" };
        capsule.AddComponent<CapsuleCollider>();

        w.Host.RunUntil(() => zone.log.Count > 0, 600);
        Assert.Equal("enter Player", zone.log[0]);
        // The capsule has no offset from the root, so x goes from 10 to 12 and z from 20 to 22.
        // The comparison is exact: no later movement may have been applied.
        Assert.Equal(new Vector3(12, 50, 22), player.Transform.Position);
        // The bound leaves room for a little gravity after the stop; a fall from y = 0 to the
        // zone's top at -18 would be far faster.
        Assert.True(body.Velocity.Y > -0.5f, "the fall was stopped");
        Assert.Contains(w.Host.LogLines, l => l.Contains("OnTriggerEnter") && l.Contains("no"));
        w.Host.StepFrame();
        Assert.Equal("exit Player", zone.log[^1]);
    }
}
