/*
 * Checks how a character walks, turns, falls and jumps, and which animation parameters it sets
 * meanwhile. Load puts a walker, an animator and, if asked, a ground motor on one object; a test
 * then gives one Move order and lets the host run. The order stays in force over later frames
 * until another Move or StopCharacter, so one call is enough for a whole second of walking.
 */
using System.Numerics;
using Blockhold.Engine.Characters;
using Blockhold.Engine.Platform;
using Blockhold.Engine.Scenes;

namespace Blockhold.Engine.Tests.Characters;

public class CharacterLocomotionTests
{
    private readonly HeadlessHost host = new(step: 0.02f);
    private CharacterLocomotion walker = null!;
    private CharacterAnimator animator = null!;
    private GroundPlaneMotor motor = null!;

    /// <summary>
    /// Speeds are set to round numbers, 4 units and 360 degrees a second, so that expected
    /// distances and angles can be worked out by hand. The motor is added before the walker, and
    /// one frame is stepped so that both have started.
    /// </summary>
    private void Load(Vector3 start, bool withMotor = true)
    {
        host.LoadScene(0, "Floor", _ =>
        {
            var obj = new SceneObject("Walker");
            obj.Transform.Position = start;
            if (withMotor) motor = obj.AddComponent<GroundPlaneMotor>();
            walker = obj.AddComponent<CharacterLocomotion>();
            walker.moveSpeed = 4;
            walker.turnSpeed = 360;
            animator = obj.AddComponent<CharacterAnimator>();
        });
        host.StepFrame();
    }

    [Theory]
    [InlineData(10f, 0f, 4f, 1f)]     // longer than 1: full speed
    [InlineData(0f, -1f, 4f, 1f)]
    [InlineData(0.5f, 0f, 2f, 0.5f)]  // shorter: that share of it
    [InlineData(0f, 0.25f, 1f, 0.25f)]
    public void A_walk_goes_along_the_direction_at_its_share_of_full_speed(float x, float z, float speed, float forward)
    {
        Load(Vector3.Zero);
        // a vertical part does not count toward the walk
        walker.Move(new Vector3(x, 7, z), false, false);

        // Read before any frame has run: Move sets the parameter at once.
        Assert.Equal(forward, animator.GetFloat(CharacterAnimator.Forward), 4);
        // After one second the distance covered equals the speed. A direction of length 0.5 gives
        // 0.5 x 4 = 2 units.
        host.RunFor(1);

        var moved = walker.Transform.Position;
        Assert.Equal(speed, new Vector2(moved.X, moved.Z).Length(), 1);
        Assert.True(Vector3.Dot(Vector3.Normalize(new Vector3(moved.X, 0, moved.Z)), Vector3.Normalize(new Vector3(x, 0, z))) > 0.999f, "the walk follows the direction given");
        Assert.Equal(0, moved.Y, 3);
    }

    [Fact]
    public void The_character_turns_toward_the_walk_at_its_turn_speed_and_then_faces_it()
    {
        Load(Vector3.Zero);
        walker.Move(new Vector3(-5, 0, 0), false, false); // a quarter turn to the left

        // The turn is given as a share of a half turn, negative to the left: -90 / 180 = -0.5.
        Assert.Equal(-0.5f, walker.TurnAmount, 3);
        host.RunFor(0.1);
        float yaw = MathF.Atan2(walker.Transform.Forward.X, walker.Transform.Forward.Z) * 180 / MathF.PI;
        // 0.1 s at 360 degrees a second is 36 degrees, with 54 still to go, so the turn parameter
        // stays negative.
        Assert.Equal(-36f, yaw, 0);
        Assert.True(animator.GetFloat(CharacterAnimator.Turn) < 0, "the turn parameter says which way is still left to go");
        // Time for 108 degrees where 54 are left: the turn must stop at the target and not swing
        // past it.
        host.RunFor(0.3);
        Assert.True(Vector3.Distance(-Vector3.UnitX, walker.Transform.Forward) < 1e-3f, "after the turn the character faces where it walks");
        Assert.Equal(0, walker.TurnAmount);
    }

    [Fact]
    public void Stopping_ends_the_walk_and_the_turn_and_zeroes_the_animation_parameters()
    {
        Load(Vector3.Zero);
        walker.Move(new Vector3(0, 0, -3), true, false);
        // A length of 3 counts as full speed, and crouching halves it to 0.5.
        Assert.Equal(0.5f, walker.ForwardAmount);
        Assert.True(animator.GetBool(CharacterAnimator.Crouch));
        host.RunFor(0.1);

        walker.StopCharacter();
        // Place and facing are noted after the stop and must match exactly half a second later, so
        // not even one more frame of walking or turning may slip through.
        var at = walker.Transform.Position;
        var facing = walker.Transform.Forward;
        host.RunFor(0.5);

        Assert.Equal(at, walker.Transform.Position);
        Assert.Equal(facing, walker.Transform.Forward);
        Assert.Equal((0f, 0f, false), (animator.GetFloat(CharacterAnimator.Forward), animator.GetFloat(CharacterAnimator.Turn), animator.GetBool(CharacterAnimator.Crouch)));
    }

    [Fact]
    public void Gravity_brings_a_character_down_onto_the_ground_and_a_jump_lifts_it_only_from_there()
    {
        Load(new Vector3(0, 3, 0));
        Assert.False(walker.IsGrounded);
        walker.Move(Vector3.Zero, false, jump: true); // in the air: no jump
        host.RunFor(1);
        Assert.True(walker.IsGrounded && walker.Transform.Position.Y == 0, "a falling character lands on the ground and stays there");
        Assert.True(animator.GetBool(CharacterAnimator.OnGround));

        walker.Move(Vector3.Zero, false, jump: true);
        host.RunFor(0.1);
        // Measured soon after take-off, while the character is still rising or high up; a second
        // later it has to be back at exactly 0.
        Assert.True(walker.Transform.Position.Y > 0.3f, "a jump from the ground goes up");
        host.RunFor(1);
        Assert.Equal(0, walker.Transform.Position.Y);
    }

    [Fact]
    public void A_character_lifted_from_outside_holds_on_there_instead_of_falling_back_at_the_speed_it_had()
    {
        Load(new Vector3(0, 20, 0));
        // Starting 20 units up leaves enough height that the ground isn't reached during the test.
        host.RunFor(0.5);
        Assert.True(walker.VerticalSpeed < -8, "half a second of falling gathers speed");

        // a climb step puts the character a quarter block higher
        walker.Transform.Position += new Vector3(0, 0.25f, 0);
        float lifted = walker.Transform.Position.Y;
        host.StepFrame();

        // One frame of gravity from rest. Had the old speed been kept, it would still be beyond
        // -8.
        Assert.Equal(-walker.gravity * host.StepSeconds, walker.VerticalSpeed, 3);
        // At 8 units a second a single frame would drop it 8 x 0.02 = 0.16, far more than the 0.01
        // allowed.
        Assert.True(lifted - walker.Transform.Position.Y < 0.01f, "the fall starts again from rest");
    }

    [Fact]
    public void Without_a_motor_the_character_slides_level_and_is_taken_as_standing()
    {
        Load(new Vector3(0, 2, 0), withMotor: false);
        // Length 9 is cut to full speed: 4 units a second for 0.5 s is the 2 units along Z
        // expected below.
        walker.Move(new Vector3(0, 0, 9), false, false);
        host.RunFor(0.5);
        Assert.True(Vector3.Distance(new Vector3(0, 2, 2), walker.Transform.Position) < 1e-4f, "half a second at full speed, and no fall");
        // With no motor to ask about the ground, the character counts as grounded even at height
        // 2.
        Assert.True(walker.IsGrounded);
    }
}
