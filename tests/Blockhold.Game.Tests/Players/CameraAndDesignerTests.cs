/*
 * Checks the orbit camera, the designer's fly camera and block keys, and the safety volume that
 * returns fallen things to the world. Each test that needs a scene starts from an empty one and
 * adds only the component under test. Keys and mouse moves come from input scripts, one timed
 * event per line, and take effect as frames are stepped. The safety volume is tested without
 * physics, by calling OnTriggerEnter directly.
 */
using System.Numerics;
using Blockhold.Engine.Physics;
using Blockhold.Engine.Platform;
using Blockhold.Engine.Scenes;
using Blockhold.Game.Players;
using Blockhold.Game.Voxels;

namespace Blockhold.Game.Tests.Players;

public class CameraAndDesignerTests
{
    private static HeadlessHost Empty()
    {
        var host = new HeadlessHost();
        host.LoadScene(0, "Test", _ => { });
        return host;
    }

    [Theory]
    [InlineData(-370, -10)]
    [InlineData(370, 10)]
    [InlineData(200, 80)]
    [InlineData(-85, -80)]
    [InlineData(45, 45)]
    public void Clamp_angle_wraps_once_then_clamps(float angle, float expected)
    {
        // One full turn is added or taken off beyond 360, then the limits apply: -370 becomes -10
        // and stays, while 200 needs no turn and is cut to 80.
        Assert.Equal(expected, CameraController.ClampAngle(angle, -80, 80), 3);
    }

    [Fact]
    public void The_orbit_camera_keeps_its_place_without_input_clamps_zoom_and_stands_still_with_time_stopped()
    {
        var host = Empty();
        var cam = new SceneObject("cam").AddComponent<CameraController>();
        cam.Transform.Position = new Vector3(1, 2, 3);
        host.StepFrames(30);
        // The test assigns no target, so the camera has to supply its own, 5 units away, without
        // moving from where it was put.
        Assert.Equal(5f, Vector3.Distance(cam.Transform.Position, cam.target!.Position), 3);
        Assert.True(Vector3.Distance(new Vector3(1, 2, 3), cam.Transform.Position) < 1e-3f, "no input, no movement");

        // A negative wheel zooms out; the huge amount would go far past the limit, so the result
        // is the limit itself, 100.
        host.UseInputScript("0 wheel -100000\n");
        host.StepFrame();
        Assert.Equal(100f, cam.desiredDistance, 3);

        host.Runtime.Clock.TimeScale = 0;
        var rotation = cam.Transform.Rotation;
        double t = host.LoopTime;
        host.UseInputScript($"{t:R} down MouseLeft\n{t:R} down LeftAlt\n{t:R} move 50 0\n");
        host.StepFrames(3);
        Assert.Equal(rotation, cam.Transform.Rotation);
        // The angle did take the mouse move, which shows that the rotation held still because time
        // is stopped and not because the input was missed.
        Assert.NotEqual(0f, cam.xDeg);
    }

    [Theory]
    [InlineData("LeftShift", 30f)]
    [InlineData("LeftControl", 2.5f)]
    [InlineData("", 10f)]
    public void The_designer_flies_at_the_speed_its_modifier_keys_choose(string modifier, float speed)
    {
        var host = Empty();
        var fly = new SceneObject("cam").AddComponent<ExtendedFlycam>();
        host.StepFrame();
        // An empty modifier adds no line, so W alone gives the plain speed.
        string hold = modifier.Length > 0 ? $"0 down {modifier}\n" : "";
        host.UseInputScript(hold + "0 down W\n");
        host.RunFor(1);
        // The flight starts at zero and lasts one second, so the distance along Z equals the
        // speed.
        Assert.Equal(speed, fly.Transform.Position.Z, 1);
    }

    [Theory]
    [InlineData("3", BlockType.DIAMOND)]
    [InlineData("1 I", BlockType.WHITE)]
    [InlineData("9", BlockType.HAY)]
    [InlineData("P", BlockType.DARKRED)]
    public void The_designer_keys_choose_the_kind_and_the_last_row_wins(string keys, BlockType expected)
    {
        var host = Empty();
        var tool = new SceneObject("cam").AddComponent<SceneDesignerInteraction>();
        host.StepFrame();
        // All keys go down at time 0 and so arrive in one frame. For "1 I" both rows match, and I,
        // in the later row, decides the kind.
        host.UseInputScript(string.Join("\n", keys.Split(' ').Select(k => $"0 down {k}")));
        host.StepFrame();
        Assert.Equal(expected, tool.BuildType);
    }

    [Fact]
    public void The_safety_volume_lifts_the_player_and_sets_the_marked_object_upright_and_ignores_others()
    {
        var host = Empty();
        var trigger = new SceneObject("trigger").AddComponent<GroundTrigger>();
        var truck = new SceneObject("truck");
        truck.Transform.Position = new Vector3(3, -12, 4);
        truck.Transform.EulerAngles = new Vector3(0, 0, 120);
        trigger.activeObject = truck;

        var player = new SceneObject("Player") { Tag = "Player" };
        var body = player.AddComponent<Body>();
        body.Velocity = new Vector3(0, -20, 0);
        // The collider sits on a child, as the volume may be touched by a part of the player; the
        // parent with the Body is what has to move.
        var feet = new SceneObject("Feet", player.Transform) { Tag = "Player" };
        var collider = feet.AddComponent<BoxCollider>();
        player.Transform.Position = new Vector3(10, -5, 20);
        trigger.OnTriggerEnter(collider);
        // X and Z each shift by 2 and the height goes from -5 to 50. The fall speed must be
        // cleared too, or the player would keep dropping at 20.
        Assert.Equal(new Vector3(12, 50, 22), player.Transform.Position);
        Assert.Equal(Vector3.Zero, body.Velocity);

        var marked = new SceneObject("crate") { Tag = "ActiveObject" }.AddComponent<BoxCollider>();
        trigger.OnTriggerEnter(marked);
        // The crate's tag sets this off, but the object in activeObject is moved: the truck keeps
        // X and Z, rises to 80 and loses its tilt of 120 degrees.
        Assert.Equal(new Vector3(3, 80, 4), truck.Transform.Position);
        Assert.Equal(Quaternion.Identity, truck.Transform.Rotation);

        var enemy = new SceneObject("enemy") { Tag = "Enemy" };
        enemy.Transform.Position = new Vector3(1, -40, 1);
        // A tag that is neither Player nor ActiveObject must leave the object where it is, even
        // far below the ground.
        trigger.OnTriggerEnter(enemy.AddComponent<BoxCollider>());
        Assert.Equal(new Vector3(1, -40, 1), enemy.Transform.Position);
    }
}
