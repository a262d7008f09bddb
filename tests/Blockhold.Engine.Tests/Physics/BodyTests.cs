/*
 * Runs Body components against block floors, walls, characters and each other's settings, and
 * checks where they end up. Drop makes one object with a collider and a body, the host steps the
 * frames, and the assertions read the transform and velocity afterwards. The expected heights
 * follow from blocks being centred on whole numbers: a floor at y = 0 has its top at 0.5, and half
 * the shape's height comes on top of that.
 */
using System.Numerics;
using Blockhold.Engine.Physics;
using Blockhold.Engine.Scenes;

namespace Blockhold.Engine.Tests.Physics;

public class BodyTests
{
    /// <summary>
    /// The position is the shape's centre, and a name without a case of its own gives a capsule.
    /// The collider is added before the body.
    /// </summary>
    private static (SceneObject obj, Body body) Drop(string shape, Vector3 at, float yaw = 0)
    {
        var obj = new SceneObject(shape);
        obj.Transform.Position = at;
        obj.Transform.Rotation = Rotations.FromEuler(0, yaw, 0);
        switch (shape)
        {
            case "box": obj.AddComponent<BoxCollider>(); break;
            case "chassis": obj.AddComponent<BoxCollider>().Size = new Vector3(2, 0.8f, 4); break;
            case "ball": obj.AddComponent<SphereCollider>(); break;
            default: obj.AddComponent<CapsuleCollider>(); break;
        }
        return (obj, obj.AddComponent<Body>());
    }

    [Theory]
    [InlineData("box", false, 0f, 1.0f)]
    [InlineData("box", true, 0f, 1.0f)]
    [InlineData("box", false, 30f, 1.0f)]
    [InlineData("chassis", false, 15f, 0.9f)]
    [InlineData("chassis", true, 0f, 0.9f)]
    [InlineData("ball", false, 0f, 1.0f)]
    [InlineData("capsule", true, 0f, 1.5f)]
    public void A_falling_body_comes_to_rest_on_the_floor(string shape, bool voxels, float yaw, float restY)
    {
        // a floor across a chunk border, so the chassis lies over it
        var w = new BlockWorld(voxels: voxels).Fill(0, 0, 0, 19, 0, 9).Build();
        // Blocks 9 and 10 meet at x = 9.5, which is the chunk border. Falling the 5 units to the
        // floor takes about a second, so 180 frames leave time to settle.
        var (obj, body) = Drop(shape, new Vector3(9.5f, 6, 4.5f), yaw);
        w.Host.StepFrames(180);
        var rest = obj.Transform.Position;
        Assert.True(MathF.Abs(rest.Y - restY) < 0.01f, $"a {shape} rests on the floor (y {rest.Y}, expected {restY})");
        Assert.True(body.IsGrounded, "it is on the ground");

        w.Host.StepFrames(300);
        Assert.True(Vector3.Distance(rest, obj.Transform.Position) < 1e-3f, $"at rest it stays put: {rest} became {obj.Transform.Position}");
        // The limit is just above what gravity adds in a sixtieth of a second, 9.81 / 60 or about
        // 0.16.
        Assert.True(body.Velocity.Length() < 0.2f, $"and keeps no speed ({body.Velocity})");
    }

    [Theory]
    [InlineData("ball")]
    [InlineData("box")]
    public void A_fast_fall_does_not_pass_through_a_floor_one_block_thick(string shape)
    {
        var w = new BlockWorld().Fill(0, 0, 0, 9, 0, 9).Build();
        var (obj, body) = Drop(shape, new Vector3(4, 3, 4));
        // This is 2 units in a sixtieth of a second, twice the floor's thickness, so a test of end
        // positions alone could miss the floor.
        body.Velocity = new Vector3(0, -120, 0);
        w.Host.StepFrames(30);
        Assert.True(MathF.Abs(obj.Transform.Position.Y - 1) < 0.01f, $"the {shape} lands on the floor (y {obj.Transform.Position.Y})");
    }

    [Fact]
    public void Sliding_on_the_ground_comes_to_a_stop_and_walls_stop_it()
    {
        var w = new BlockWorld().Fill(0, 0, 0, 19, 0, 9).Fill(18, 1, 0, 18, 2, 9).Build();
        // Both boxes start at their resting height, and z = 4 and z = 7 keep them out of each
        // other's way.
        var (a, slider) = Drop("box", new Vector3(3, 1, 4));
        slider.Velocity = new Vector3(3, 0, 0);
        var (b, thrown) = Drop("box", new Vector3(12, 1, 7));
        // Friction alone would let this slide go on for more than 100 units, so within this
        // distance only the wall can stop it.
        thrown.Velocity = new Vector3(40, 0, 0);
        w.Host.StepFrames(240);
        Assert.True(slider.Velocity.Length() < 1e-3f, "friction stops a slide");
        // From x = 3 at speed 3 that is 9 / 11.8, about 0.76, which ends near 3.76.
        Assert.InRange(a.Transform.Position.X, 3.5f, 4.5f); // about v² / (2 × 0.6 × g)
        Assert.InRange(b.Transform.Position.X, 16.9f, 17.01f); // against the wall's face at 17.5
    }

    [Fact]
    public void Kinematic_bodies_and_bodies_carried_by_a_motor_are_not_moved_and_game_time_drives_the_rest()
    {
        // The world has no blocks, so a body that stays at y = 10 is held by the rule under test
        // and not by a floor.
        var w = new BlockWorld();
        var (k, kinematic) = Drop("box", new Vector3(0, 10, 0));
        kinematic.IsKinematic = true;
        var (m, carried) = Drop("box", new Vector3(5, 10, 0));
        m.AddComponent<CharacterMotor>();
        carried.Velocity = new Vector3(0, -3, 0);
        var (f, falling) = Drop("ball", new Vector3(10, 10, 0));
        var (root, rootBody) = Drop("box", new Vector3(15, 10, 0));
        // Here the motor sits on a child object, while the body is on the root above it.
        new SceneObject("character", root.Transform).AddComponent<CharacterMotor>();

        w.Runtime.Clock.TimeScale = 0;
        w.Host.StepFrames(30);
        // With the time scale at 0 the frames still run but no game time passes, so even the free
        // body has to be exactly where it began.
        Assert.Equal(10, f.Transform.Position.Y);
        w.Runtime.Clock.TimeScale = 1;
        w.Host.StepFrames(30);

        Assert.Equal(10, k.Transform.Position.Y);
        Assert.Equal(10, m.Transform.Position.Y);
        Assert.Equal(10, root.Transform.Position.Y);
        Assert.False(rootBody.IsMoving, "a body with a character below it is the character's to move");
        // The velocity set earlier must come back untouched, with no gravity added to it.
        Assert.Equal(new Vector3(0, -3, 0), carried.Velocity);
        // Half a second of fall is about 1.2 units and a speed of about 4.9, which both limits
        // leave some room for.
        Assert.True(f.Transform.Position.Y < 9, "a free body falls on game time");
        Assert.True(falling.Velocity.Y < -4);
    }

    [Fact]
    public void A_body_lands_on_a_character_and_a_character_is_stopped_by_a_body()
    {
        var w = new BlockWorld().Fill(0, 0, 0, 9, 0, 9).Build();
        var player = new SceneObject("Player");
        player.Transform.Position = new Vector3(4, 0.52f, 4);
        var motor = player.AddComponent<CharacterMotor>();
        var (crate, _) = Drop("box", new Vector3(4, 5, 4));
        w.Host.StepFrames(120);
        // The sum is the character's feet, its height and half the crate.
        Assert.True(MathF.Abs(crate.Transform.Position.Y - (0.52f + 1.8f + 0.5f)) < 0.01f, $"the crate rests on the character's head (y {crate.Transform.Position.Y})");

        var (wall, _) = Drop("box", new Vector3(6, 1, 4));
        // The crate starts at its resting height; these frames let it settle before the character
        // reaches it.
        w.Host.StepFrames(60);
        // Unhindered, the 60 moves would add up to 3 units and end at x = 7, well past the crate's
        // near face at 5.5. The small downward part keeps the character on the floor.
        for (int i = 0; i < 60; i++) motor.Move(new Vector3(0.05f, -0.01f, 0));
        Assert.True(player.Transform.Position.X < 5.5f - 0.3f + 1e-3f, "the character is stopped by the resting crate");
        Assert.True(MathF.Abs(wall.Transform.Position.X - 6) < 1e-3f, "and does not push it");
    }

    [Fact]
    public void Copies_of_a_template_with_a_body_fall_and_are_hit_each_on_their_own()
    {
        var w = new BlockWorld().Fill(0, 0, 0, 9, 0, 9).Build();
        var crate = new ObjectTemplate("crate", o =>
        {
            o.AddComponent<BoxCollider>();
            o.AddComponent<Body>();
        });
        var a = crate.Instantiate(new Vector3(2, 4, 2), Quaternion.Identity);
        var b = crate.Instantiate(new Vector3(7, 8, 7), Quaternion.Identity);
        w.Host.StepFrames(180);

        Assert.Equal(1, a.Transform.Position.Y, 2);
        Assert.Equal(1, b.Transform.Position.Y, 2);
        Assert.Equal(Vector3.Zero, crate.Prototype.Transform.Position); // the stored original never runs
        // Each ray starts above one copy and must report that copy, which shows that the colliders
        // are tied to their own objects and follow them down.
        Assert.True(w.World.Raycast(new Vector3(7, 5, 7), -Vector3.UnitY, 10, out var hit));
        Assert.Equal(b, hit.SceneObject);
        Assert.True(w.World.Raycast(new Vector3(2, 5, 2), -Vector3.UnitY, 10, out hit));
        Assert.Equal(a, hit.SceneObject);
    }
}
