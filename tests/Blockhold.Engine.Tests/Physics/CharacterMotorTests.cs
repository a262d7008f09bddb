/*
 * Tests CharacterMotor by walking, jumping and falling through small block worlds, mostly once
 * with mesh faces and once with voxel cells. A nested component stands in for the player: on each
 * frame it turns a wanted velocity into one Move call and records the position and collision
 * flags. The tests build a world, spawn the character, step frames and then judge either the final
 * position or the recorded frames. Expected numbers come from a capsule of radius 0.3 and height
 * 1.8 that keeps a gap of 0.02 to what it touches.
 */
using System.Numerics;
using Blockhold.Engine.Physics;
using Blockhold.Engine.Scenes;

namespace Blockhold.Engine.Tests.Physics;

/// <summary>
/// xunit does not run classes of the same collection in parallel with each other, which matters for
/// the allocation count at the end.
/// </summary>
[Collection(AllocationCounting.Name)]
public class CharacterMotorTests
{
    private const float Feet = 0.52f; // standing on a floor of blocks at y = 0: their top (0.5) plus the skin

    /// <summary>A player's frame step in miniature: walks at a wanted velocity, falls, jumps when told or when blocked.</summary>
    private sealed class Walker : Component
    {
        /// <summary>
        /// Spawn fills this in right after adding the component, before a frame can run.
        /// </summary>
        public CharacterMotor motor = null!;
        public Vector3 wish;
        public bool jump;
        public bool jumpWhenBlocked;
        public float jumpSpeed = 4.85f; // about 1.2 units high
        /// <summary>
        /// Vertical speed, positive upwards, carried from one frame to the next.
        /// </summary>
        public float fall;
        /// <summary>
        /// Gets one entry per frame, written after the move. Tests clear it when the frames of
        /// settling should not be judged.
        /// </summary>
        public readonly List<(Vector3 position, CollisionFlags flags)> trace = new();

        /// <summary>
        /// The decisions use the flags left by the previous move, so a landing or a bump takes
        /// effect one frame later. Gravity is applied after the jump, and the move comes last.
        /// </summary>
        protected internal override void OnFrameStep()
        {
            float dt = Time.DeltaTime;
            // Without this the fall speed would grow while standing. It is kept at -1 and not at 0
            // so that each move still presses down, by about 0.019 units a frame, and finds the
            // ground again.
            if (motor.IsGrounded && fall < 0) fall = -1f;
            // Jumps need ground, so a wall touched in mid-air does not start another one.
            if (motor.IsGrounded && (jump || (jumpWhenBlocked && (motor.Flags & CollisionFlags.Sides) != 0)))
            {
                fall = jumpSpeed;
                jump = false;
            }
            // Drops the rest of the rise after a bump; otherwise the character would hang under
            // the ceiling until gravity had used it up.
            if ((motor.Flags & CollisionFlags.Above) != 0 && fall > 0) fall = 0;
            fall -= 9.81f * dt;
            motor.Move((wish + Vector3.UnitY * fall) * dt);
            trace.Add((Transform.Position, motor.Flags));
        }
    }

    /// <summary>
    /// The given position is the bottom of the capsule, not its centre.
    /// </summary>
    private static Walker Spawn(Vector3 feet)
    {
        var obj = new SceneObject("Player") { Tag = "Player" };
        obj.Transform.Position = feet;
        var motor = obj.AddComponent<CharacterMotor>();
        var walker = obj.AddComponent<Walker>();
        walker.motor = motor;
        return walker;
    }

    /// <summary>
    /// Left unbuilt so that callers can add walls or holes before Build. The size is the last block
    /// index: 9 fills one chunk, 19 fills two by two with borders at 9.5.
    /// </summary>
    private static BlockWorld Floor(bool voxels, int size = 9) => new BlockWorld(voxels: voxels).Fill(0, 0, 0, size, 0, size);

    [Fact]
    public void Rays_meet_the_ray_box_over_the_whole_body_and_only_the_capsule_without_one()
    {
        var w = Floor(false).Build();
        var p = Spawn(new Vector3(4.5f, Feet, 4.5f));
        p.motor.RayBoxSize = new Vector3(1.4f, 1.8f, 0.5f);
        p.motor.RayBoxCenter = new Vector3(0, 0.9f, 0);
        w.Host.StepFrame();
        var physics = w.Host.Runtime.Service<PhysicsWorld>();
        // 0.6 to the side: outside the capsule (radius 0.3), inside the box (half width 0.7)
        var from = new Vector3(5.1f, Feet + 1, 0);
        Assert.True(physics.Raycast(from, Vector3.UnitZ, 10, out var hit), "the box is hit");
        Assert.Same(p.motor, hit.Collider);
        // The box is 0.5 deep around z = 4.5, so its near face lies at 4.25.
        Assert.Equal(4.25f, hit.Point.Z, 3);

        // A size of zero turns the box off, and the next ray must already respect that.
        p.motor.RayBoxSize = Vector3.Zero;
        Assert.False(physics.Raycast(from, Vector3.UnitZ, 10, out _), "without the box only the capsule counts");
    }

    [Theory]
    [InlineData(0f)]    // dropped right onto the other's head
    [InlineData(0.35f)] // onto its shoulder
    public void A_character_never_stands_on_another_it_slides_off_onto_the_ground(float offset)
    {
        var w = Floor(false).Build();
        var below = Spawn(new Vector3(4.5f, Feet, 4.5f));
        // The lower head is at 0.52 + 1.8 = 2.32, so the upper character starts 0.3 above it.
        var above = Spawn(new Vector3(4.5f + offset, Feet + 2.1f, 4.5f));
        w.Host.StepFrames(120);
        Assert.Equal(Feet, above.Transform.Position.Y, 2);
        var apart = new Vector2(above.Transform.Position.X - below.Transform.Position.X, above.Transform.Position.Z - below.Transform.Position.Z);
        // Two capsules of radius 0.3 just touch at 0.6. Height is left out of the distance, as
        // both should stand on the floor by now.
        Assert.True(apart.Length() >= 0.6f - 0.01f, $"side by side, capsules apart ({apart.Length():F2})");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Standing_on_ground_is_grounded_every_frame_without_drift(bool voxels)
    {
        var w = Floor(voxels).Build();
        var p = Spawn(new Vector3(4.5f, 0.8f, 4.5f)); // right over a seam between four blocks
        w.Host.StepFrames(60);
        var rest = p.Transform.Position;
        Assert.Equal(Feet, rest.Y, 3);
        // Drops the frames of the short fall, which were rightly not grounded.
        p.trace.Clear();

        w.Host.StepFrames(300);
        Assert.All(p.trace, f => Assert.True((f.flags & CollisionFlags.Below) != 0, "standing still is grounded in every frame"));
        Assert.True(Vector3.Distance(rest, p.Transform.Position) < 1e-4f, $"standing still does not drift: {rest} became {p.Transform.Position}");
    }

    [Theory]
    [InlineData(false, 5f)]
    [InlineData(false, 12f)]
    [InlineData(true, 12f)]
    [InlineData(false, 60f)]
    [InlineData(true, 60f)]
    public void Walking_into_a_wall_stops_at_it(bool voxels, float speed)
    {
        var w = Floor(voxels).Fill(6, 1, 0, 6, 3, 9).Build();
        var p = Spawn(new Vector3(1, Feet, 4));
        p.wish = new Vector3(speed, 0, 0);
        w.Host.StepFrames(180);

        // The wall's blocks are centred on x = 6, so their face is at 5.5; radius and skin take
        // off another 0.32, which gives 5.18.
        float stop = 5.5f - 0.32f;
        // Looking at each frame also catches a character that enters the wall and is pushed out
        // again. At 60 units a second one frame covers a whole unit, the wall's full thickness.
        Assert.All(p.trace, f => Assert.True(f.position.X <= stop + 1e-3f, $"at {speed} u/s the character never gets into the wall (x {f.position.X})"));
        Assert.InRange(p.Transform.Position.X, stop - 0.01f, stop + 1e-3f);
        Assert.Equal(Feet, p.Transform.Position.Y, 3);
        Assert.True((p.trace[^1].flags & CollisionFlags.Sides) != 0, "pressing against the wall reports it at the sides");
    }

    [Theory]
    [InlineData(12f)]
    [InlineData(60f)]
    public void A_thin_box_wall_is_not_passed_at_speed(float speed)
    {
        var w = Floor(false).Build();
        var wall = new SceneObject("thin wall");
        wall.Transform.Position = new Vector3(6, 1.5f, 4.5f);
        // Even at 12 units a second a frame covers 0.2, four times this thickness, so the wall is
        // only found if the path between two positions is tested.
        wall.AddComponent<BoxCollider>().Size = new Vector3(0.05f, 2, 10);
        var p = Spawn(new Vector3(1, Feet, 4));
        p.wish = new Vector3(speed, 0, 0);
        w.Host.StepFrames(120);
        Assert.True(p.Transform.Position.X < 6, $"a wall 0.05 thick stops a character at {speed} u/s (x {p.Transform.Position.X})");
    }

    [Theory]
    [InlineData(false, 0f, 0f)]
    [InlineData(false, 2f, 0f)]
    [InlineData(true, 2f, 3f)]
    [InlineData(false, 2.5f, 2.5f)]
    [InlineData(true, 2.5f, 2.5f)]
    public void Walking_across_chunk_borders_on_flat_ground_does_not_catch(bool voxels, float vx, float vz)
    {
        var w = Floor(voxels, size: 19).Build();
        // With a sideways speed the walk starts at 7.3 on both axes, so it crosses the borders in
        // x and z. At equal speeds it passes right over the corner where four chunks meet.
        var p = Spawn(new Vector3(7.3f, Feet, vz == 0 ? 5 : 7.3f));
        w.Host.StepFrames(2);
        p.trace.Clear();
        var start = p.Transform.Position;
        p.wish = new Vector3(vx, 0, vz);
        int frames = 120;
        w.Host.StepFrames(frames);

        // A seam between blocks or chunks can show up for a single frame, so the whole trace is
        // checked and not just the end.
        Assert.All(p.trace, f =>
        {
            Assert.True((f.flags & CollisionFlags.Below) != 0, "walking on flat ground stays grounded");
            Assert.True((f.flags & CollisionFlags.Sides) == 0, $"no seam is felt as a wall (at {f.position})");
            Assert.True(MathF.Abs(f.position.Y - Feet) < 1e-4f, $"the feet stay on the ground (y {f.position.Y})");
        });
        // The 120 frames are 2 seconds, so a speed of 2.5 must give 5 units on that axis.
        var expected = start + new Vector3(vx, 0, vz) * (frames / 60f);
        Assert.True(Vector3.Distance(expected, p.Transform.Position) < 1e-3f, $"nothing slows the walk: expected {expected}, got {p.Transform.Position}");
        Assert.True(p.Transform.Position.X > 9.5f || vx == 0, "the walk crossed the border at x = 9.5");
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(false, 0.15f)]
    [InlineData(true, 0.15f)]
    [InlineData(false, 0.3f)]
    [InlineData(true, 0.3f)]
    public void Falling_into_a_one_block_hole_ends_in_the_hole(bool voxels, float offset)
    {
        // Two layers with one block taken from the upper one leave a hole one block deep, with its
        // floor at -0.5.
        var w = new BlockWorld(voxels: voxels).Fill(0, -1, 0, 8, 0, 8).Set(4, 0, 4, false).Build();
        // At an offset of 0.3 the capsule reaches to x = 4.6 and overlaps the rim at 4.5, so it
        // has to slide off the edge to get in. At 0.15 it fits with 0.05 to spare.
        var p = Spawn(new Vector3(4 + offset, 0.6f, 4));
        w.Host.StepFrames(120);
        var at = p.Transform.Position;
        Assert.True(MathF.Abs(at.Y - (Feet - 1)) < 1e-3f, $"the character ends on the hole's floor, not above it (y {at.Y})");
        Assert.InRange(at.X, 3.5f, 4.5f);
        Assert.True((p.trace[^1].flags & CollisionFlags.Below) != 0, "and stands there");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Walking_slowly_over_a_hole_drops_into_it(bool voxels)
    {
        var w = new BlockWorld(voxels: voxels).Fill(0, -1, 0, 8, 0, 8).Set(4, 0, 4, false).Build();
        var p = Spawn(new Vector3(2, Feet, 4));
        // The hole is 1 wide and the capsule 0.6, so at this speed the body is fully over the
        // opening for only about 0.4 seconds and must start falling in that time.
        p.wish = new Vector3(1, 0, 0);
        w.Host.StepFrames(150);
        p.wish = Vector3.Zero;
        w.Host.StepFrames(60);
        var at = p.Transform.Position;
        Assert.True(MathF.Abs(at.Y - (Feet - 1)) < 1e-3f, $"walking into the hole ends in it (y {at.Y})");
        Assert.InRange(at.X, 3.5f, 4.5f);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    [InlineData(true, false)]
    public void A_block_takes_a_jump_to_climb(bool voxels, bool jumps)
    {
        // The raised blocks show their face at x = 2.5 and their top at 1.5, so standing on them
        // puts the feet one unit higher.
        var w = Floor(voxels).Fill(3, 1, 0, 6, 1, 9).Build();
        var p = Spawn(new Vector3(1, Feet, 4));
        p.wish = new Vector3(4, 0, 0);
        p.jumpWhenBlocked = jumps;
        w.Host.StepFrames(90);
        p.wish = Vector3.Zero;
        w.Host.StepFrames(60);
        var at = p.Transform.Position;
        if (jumps)
        {
            Assert.True(MathF.Abs(at.Y - (Feet + 1)) < 1e-3f, $"a jump of about 1.2 lands on top of the block (y {at.Y})");
            Assert.InRange(at.X, 2.5f, 6.5f);
            Assert.True((p.trace[^1].flags & CollisionFlags.Below) != 0, "and stands on it");
        }
        else
        {
            Assert.True(MathF.Abs(at.Y - Feet) < 1e-3f, $"a whole block is not stepped up by walking (y {at.Y})");
            // The expected stop is 2.5 - 0.32 = 2.18, inside this narrow range.
            Assert.InRange(at.X, 2.5f - 0.33f, 2.5f - 0.3f);
        }
    }

    [Theory]
    [InlineData(0.2f, true)]
    [InlineData(0.28f, true)]
    [InlineData(0.5f, false)]
    public void Low_ledges_are_stepped_up_by_walking(float height, bool climbs)
    {
        var w = Floor(false).Build();
        var ledge = new SceneObject("ledge");
        // Half the height is added to the floor's top so that the ledge stands on the floor. It
        // runs from x = 3 to 7, and an unhindered walk of 4.5 units ends on it at 5.5.
        ledge.Transform.Position = new Vector3(5, 0.5f + height / 2, 4.5f);
        ledge.AddComponent<BoxCollider>().Size = new Vector3(4, height, 10);
        var p = Spawn(new Vector3(1, Feet, 4));
        p.wish = new Vector3(3, 0, 0);
        w.Host.StepFrames(90);
        var at = p.Transform.Position;
        if (climbs)
        {
            Assert.True(MathF.Abs(at.Y - (Feet + height)) < 2e-3f, $"a ledge {height} high is stepped onto (y {at.Y})");
            Assert.True(at.X > 3.5f, "and walked on");
        }
        else
        {
            Assert.True(MathF.Abs(at.Y - Feet) < 1e-3f, $"a ledge {height} high stops the walk (y {at.Y})");
            Assert.True(at.X < 3, "in front of it");
        }
    }

    [Fact]
    public void A_ceiling_stops_a_jump_and_is_reported_above()
    {
        // The ceiling's underside is at 2.5 and the standing head at 2.32, so a jump of 1.2 is
        // certain to reach it.
        var w = Floor(false).Fill(0, 3, 0, 9, 3, 9).Build();
        var p = Spawn(new Vector3(4, Feet, 4));
        p.jump = true;
        w.Host.StepFrames(90);
        Assert.Contains(p.trace, f => (f.flags & CollisionFlags.Above) != 0);
        Assert.All(p.trace, f => Assert.True(f.position.Y + 1.8f <= 2.5f - 0.02f + 1e-3f, "the head stays under the ceiling"));
        Assert.Equal(Feet, p.Transform.Position.Y, 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_long_fall_does_not_pass_through_the_floor(bool voxels)
    {
        var w = Floor(voxels).Build();
        var p = Spawn(new Vector3(4, 80, 4));
        // The fall takes about 4 seconds and ends at nearly 40 units a second, about 0.66 a frame;
        // six seconds leave time to come to rest.
        w.Host.StepFrames(360);
        Assert.Equal(Feet, p.Transform.Position.Y, 3);

        // one huge move straight down as well
        p.Enabled = false;
        p.Transform.Position = new Vector3(3, 60, 3);
        // With the walker disabled, this call alone moves the character. Its target lies far below
        // the floor, so the motor has to find the floor along the way.
        var flags = p.motor.Move(new Vector3(0, -500, 0));
        Assert.True((flags & CollisionFlags.Below) != 0, "a single long move lands on the floor");
        Assert.Equal(Feet, p.Transform.Position.Y, 3);
    }

    [Fact]
    public void Solid_cells_give_the_same_walk_as_the_faces()
    {
        // Plays the same world and the same input with one kind of collider and returns the whole
        // trace, so the two runs can be compared frame by frame.
        List<(Vector3 position, CollisionFlags flags)> Run(bool voxels)
        {
            // a floor over two chunks with a hole, a step to jump on and a wall to slide along
            var w = new BlockWorld(voxels: voxels).Fill(0, -1, 0, 19, 0, 9).Set(8, 0, 3, false).Fill(12, 1, 0, 14, 1, 3).Fill(0, 1, 7, 19, 3, 7).Build();
            var p = Spawn(new Vector3(2, Feet, 2));
            p.jumpWhenBlocked = true;
            p.wish = new Vector3(4, 0, 1.5f);
            w.Host.StepFrames(120);
            p.wish = new Vector3(4, 0, -2f);
            w.Host.StepFrames(120);
            return p.trace;
        }

        var faces = Run(false);
        var cells = Run(true);
        for (int i = 0; i < faces.Count; i++)
        {
            // The two colliders compute their contacts in different ways, so positions may differ
            // by up to 0.002.
            Assert.True(Vector3.Distance(faces[i].position, cells[i].position) < 2e-3f, $"frame {i}: faces {faces[i].position}, cells {cells[i].position}");
            // Only the ground flag has to agree; the side and ceiling flags are not compared.
            Assert.Equal(faces[i].flags & CollisionFlags.Below, cells[i].flags & CollisionFlags.Below);
        }
    }

    [Fact]
    public void Characters_do_not_walk_through_each_other_or_themselves()
    {
        var w = Floor(false).Build();
        var a = Spawn(new Vector3(2, Feet, 4));
        var b = Spawn(new Vector3(5, Feet, 4));
        a.wish = new Vector3(3, 0, 0);
        w.Host.StepFrames(90);
        float gap = b.Transform.Position.X - a.Transform.Position.X;
        // Unhindered, the walk would cover 4.5 units and pass the other character 3 units away. It
        // must end at two radii, 0.6, plus a little room for the skin.
        Assert.InRange(gap, 0.6f, 0.65f);
        // Feet still on the floor rule out that the walker climbed onto the other one.
        Assert.Equal(Feet, a.Transform.Position.Y, 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Moves_and_ray_casts_allocate_nothing_once_warm(bool voxels)
    {
        var w = Floor(voxels, size: 19).Fill(12, 1, 0, 12, 1, 19).Build();
        var obj = new SceneObject("Player");
        obj.Transform.Position = new Vector3(5, Feet, 5);
        var motor = obj.AddComponent<CharacterMotor>();
        var world = w.World;

        // Calls the motor and the rays directly, without stepping the host, so the host's own work
        // does not enter the count.
        void Frame(int i)
        {
            // back and forth over the chunk border and into the step; the same path every 240 frames,
            // so the first round has met (and baked) every chunk the second one meets
            bool away = i % 240 < 120;
            var walk = new Vector3(away ? 3.5f : -3.5f, -1, away ? 0.5f : -0.5f) / 60;
            motor.Move(walk);
            world.Raycast(obj.Transform.Position + new Vector3(0, 1.6f, 0), new Vector3(1, -0.5f, 0.2f), 10, out RaycastHit _);
            // This long ray points upwards, away from the floor, while the one before it slopes
            // down.
            world.Raycast(obj.Transform.Position + new Vector3(0, 1.6f, 0), new Vector3(0.1f, 0.3f, 1), 1000, out RaycastHit _);
        }

        // Two full rounds as a warm-up, so that work done only on first use is over before
        // counting starts.
        for (int i = 0; i < 480; i++) Frame(i);
        // The counter covers only the current thread, so allocations made by tests on other
        // threads do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 480; i++) Frame(i);
        // The difference is taken before the assertion below, whose message allocates a string
        // itself.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated == 0, $"moves and ray casts allocated {allocated} bytes");
        // Shows that the counted moves really kept the character on the floor.
        Assert.Equal(Feet, obj.Transform.Position.Y, 3);
    }
}
