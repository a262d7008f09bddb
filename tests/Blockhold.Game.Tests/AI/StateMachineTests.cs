/*
 * Tests the enemy's states, Idle, Chase, Attack and DeadState, and the controller that ticks them.
 * Most tests make a state with Make, set the distance with PlaceTarget and advance it through
 * EnemyFixture.Tick, which gives exact control over each stage; the later ones let the host run so
 * that the controller ticks by itself. A state needs one tick to enter, at least one to update and
 * one to exit, and only the exit returns the successor. Tick counts in the tests follow from that.
 * Hand ticks do not move game time, so movement and repeated hits also need host frames.
 */
using System.Numerics;
using Blockhold.Engine.Characters;
using Blockhold.Engine.Physics;
using Blockhold.Engine.Scenes;
using Blockhold.Game.AI;
using Blockhold.Game.Session;

namespace Blockhold.Game.Tests.AI;

public class StateMachineTests
{
    private readonly EnemyFixture fx;
    private CraftAICharacterControl control = null!;

    public StateMachineTests()
    {
        fx = new EnemyFixture(build: () => control = EnemyFixture.AddEnemy(Vector3.Zero));
        // first frames have run; the controller's own tick is still a second away, so states are driven by hand
        fx.host.StepFrame();
    }

    /// <summary>
    /// Read through the control at each use, so it follows when a test replaces the control with
    /// another enemy.
    /// </summary>
    private CharacterLocomotion Walker => control.thirdPersonCharacter!;

    /// <summary>
    /// Any other name gives a DeadState, so a misspelt one does not throw.
    /// </summary>
    private State Make(string name) => name switch
    {
        "Idle" => new Idle(Walker, control),
        "Chase" => new Chase(Walker, control),
        "Attack" => new Attack(Walker, control),
        _ => new DeadState(Walker, control),
    };

    /// <summary>
    /// The enemy starts at the origin, so x is the distance between the two as long as it has not
    /// walked.
    /// </summary>
    private void PlaceTarget(float distance) => fx.player.Transform.Position = new Vector3(distance, 0, 0);

    /// <summary>
    /// The rows sit just inside and on each limit: 5 to start a chase, 2.4 to start an attack and
    /// 3.5 to end one. Between 2.4 and 3.5 a running attack goes on but a chase does not begin one.
    /// </summary>
    [Theory]
    [InlineData("Idle", true, 4.99f, 20f, "Chase")]
    [InlineData("Idle", true, 5f, 20f, "Idle")]    // the start distance itself is not close enough
    [InlineData("Idle", true, 6f, 20f, "Idle")]
    [InlineData("Idle", false, 0.5f, 20f, "Idle")] // only an enemy ever leaves idle
    [InlineData("Chase", true, 19.99f, 20f, "Chase")]
    [InlineData("Chase", true, 20f, 20f, "Idle")]
    [InlineData("Chase", true, 2.4f, 20f, "Chase")] // exactly 2.4 does not start an attack
    [InlineData("Chase", true, 2.39f, 20f, "Attack")]
    [InlineData("Chase", true, 2.2f, 2f, "Attack")] // out of chase range but in reach: the attack, named last, wins
    [InlineData("Attack", true, 3.49f, 20f, "Attack")]
    [InlineData("Attack", true, 3.5f, 20f, "Idle")] // exactly 3.5 ends one
    public void Transitions_follow_the_distances(string from, bool isEnemy, float distance, float stopChase, string expected)
    {
        control.isEnemy = isEnemy;
        control.stopChaseDistance = stopChase;
        PlaceTarget(distance);

        // enter, update (which names the successor), exit (which hands it over)
        var after = EnemyFixture.Tick(Make(from), 3);

        Assert.Equal(expected, after.GetType().Name);
    }

    [Fact]
    public void A_successor_is_named_in_one_tick_handed_over_in_the_next_and_entered_in_the_one_after()
    {
        // Inside the start distance of 5 but outside the 2.4 of an attack, so the chase is the
        // only step due.
        PlaceTarget(3);
        var idle = Make("Idle");

        Assert.Same(idle, idle.Process());
        Assert.Equal(Stage.Update, idle.currentStage);
        Assert.Same(idle, idle.Process());
        Assert.True(idle.currentStage == Stage.Exit && idle.nextState is Chase, "the update names the chase but the tick still returns idle");
        var chase = idle.Process();
        Assert.Same(idle.nextState, chase);
        Assert.Equal(Stage.Enter, chase.currentStage);
        Assert.Same(chase, chase.Process());
        Assert.Equal(Stage.Update, chase.currentStage);
    }

    [Theory]
    [InlineData("Idle", 1f)]
    [InlineData("Chase", 10f)]
    [InlineData("Attack", 1f)]
    public void A_dead_target_is_neither_chased_nor_attacked(string from, float distance)
    {
        PlaceTarget(distance);
        fx.playerHealth.isDead = true;

        // Three ticks cover enter, update and exit, so a chase or attack has handed over to idle,
        // while an idle state has simply stayed.
        Assert.IsType<Idle>(EnemyFixture.Tick(Make(from), 3));
    }

    [Fact]
    public void A_target_dying_mid_attack_ends_the_attack_on_the_next_tick()
    {
        PlaceTarget(1.5f);
        // Two ticks enter the attack and update it once, with the target still alive. No frame
        // runs between them, so just the immediate hit has landed.
        var attack = EnemyFixture.Tick(Make("Attack"), 2);
        Assert.Single(fx.playerHealth.hits);
        Assert.NotNull(control.aiAttack!.attackCoroutine);

        fx.playerHealth.isDead = true;
        attack = EnemyFixture.Tick(attack, 1);

        Assert.True(attack.nextState is Idle, "the attack gives up on a dead target");
        Assert.Null(control.aiAttack.attackCoroutine);
        // Long enough for a hit routine left running to show itself as a second hit.
        fx.host.RunFor(3);
        Assert.Single(fx.playerHealth.hits);
    }

    [Theory]
    [InlineData(4f, "Chase")]
    [InlineData(6f, "Idle")] // got away during the hand-over
    public void After_the_target_steps_out_of_reach_the_chase_starts_again_only_within_the_start_distance(float stepsBackTo, string expected)
    {
        PlaceTarget(2);
        var state = EnemyFixture.Tick(Make("Attack"), 2);
        PlaceTarget(3.6f);
        // At 3.6 this update names idle, and the tick after it hands idle over, not yet entered.
        state = EnemyFixture.Tick(state, 1);
        Assert.IsType<Idle>(EnemyFixture.Tick(state, 1));

        PlaceTarget(stepsBackTo);
        // Four ticks are enter, update, exit and then the chase's own enter. At 4 the update names
        // the chase; at 6 nothing is named and idle goes on updating.
        state = EnemyFixture.Tick(state, 4);

        Assert.Equal(expected, state.GetType().Name);
    }

    [Fact]
    public void An_attacker_in_the_target_s_face_backs_off_to_arm_s_length_and_keeps_attacking()
    {
        PlaceTarget(0.8f);
        var attack = EnemyFixture.Tick(Make("Attack"), 2);
        // Frames and ticks alternate: the tick decides which way to step and the frame carries it
        // out.
        for (int i = 0; i < 60; i++)
        {
            fx.host.StepFrame();
            attack = EnemyFixture.Tick(attack, 1);
        }
        var d = Walker.Transform.Position - fx.player.Transform.Position;
        // Height is left out, so only the distance along the ground counts. The upper limit shows
        // that backing off ends near KeepAway and does not become a retreat.
        float level = new Vector2(d.X, d.Z).Length();
        Assert.True(level is >= Attack.KeepAway - 0.05f and < 2.2f, $"backed off to arm's length, no farther ({level:F2})");
        Assert.IsType<Attack>(attack);
    }

    [Fact]
    public void A_chasing_enemy_walks_at_the_target_and_the_attack_turns_it_to_face_the_target()
    {
        PlaceTarget(10);
        EnemyFixture.Tick(Make("Chase"), 2);
        // No hand tick runs in this half second; the walk set by the two ticks before it has to
        // carry on across frames.
        fx.host.RunFor(0.5);
        Assert.True(Walker.Transform.Position.X > 1, "the chase walks the enemy toward the target");

        // Puts the target two units away along -z, to the side of the +x walk, so the enemy has to
        // turn a long way. The distance is inside attack range, so the state holds.
        fx.player.Transform.Position = Walker.Transform.Position + new Vector3(0, 0, -2);
        var attack = EnemyFixture.Tick(Make("Attack"), 1);
        for (int i = 0; i < 30; i++)
        {
            fx.host.StepFrame();
            attack = EnemyFixture.Tick(attack, 1);
        }
        Assert.True(Vector3.Dot(Walker.Transform.Forward, -Vector3.UnitZ) > 0.99f, "the attacker faces its target");
        // The walk from the chase must have ended: an attacker at this distance turns on the spot.
        Assert.Equal(0f, control.animator!.GetFloat(CharacterAnimator.Forward));
    }

    [Theory]
    [InlineData("block", false, 0f, 4)]   // a block 0.9 high: four lifts of 0.25, then the ray passes over it
    [InlineData("block", true, 0f, 4)]    // the same with the capsule motor, whose own shape is no obstacle
    [InlineData("nothing", true, 37.3f, 0)] // nothing in front: no lift, whatever the height
    [InlineData("character", true, 0f, 0)] // another character is no block to climb: no standing on heads
    public void A_chasing_enemy_climbs_a_block_in_front_a_quarter_unit_per_tick(string ahead, bool physicsMotor, float height, int lifts)
    {
        // Builds a second scene with the enemy under test, and control now points to that one. The
        // fixture clears the static player marker first, so the new player becomes the target.
        var f = new EnemyFixture(build: () =>
        {
            control = EnemyFixture.AddEnemy(new Vector3(0, height, 0), physicsMotor: physicsMotor);
            control.Transform.Rotation = Rotations.FromEuler(0, 90, 0); // facing +x
            var floor = new SceneObject("Floor");
            floor.Transform.Position = new Vector3(0, height - 0.5f, 0);
            floor.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
            if (ahead == "character")
            {
                var other = new SceneObject("Other");
                other.Transform.Position = new Vector3(0.75f, height - 0.3f, 0); // its capsule across the ray
                other.AddComponent<CharacterMotor>().Radius = 0.3f;
            }
            if (ahead == "block")
            {
                var wall = new SceneObject("Block");
                // The block spans x 0.5 to 1.5 and stands on the floor, whose top is at the given
                // height, so its near face is half a unit ahead of the enemy.
                wall.Transform.Position = new Vector3(1, height, 0);
                var box = wall.AddComponent<BoxCollider>();
                box.Center = new Vector3(0, 0.45f, 0);
                box.Size = new Vector3(1, 0.9f, 1);
            }
        });
        f.host.StepFrame();
        // Twelve units is inside the stop distance and far out of attack reach, so the chase lasts
        // through all the ticks.
        f.player.Transform.Position = new Vector3(12, height, 0);

        var chase = EnemyFixture.Tick(new Chase(control.thirdPersonCharacter, control), 1);
        // Taken after the enter tick, so the heights below count only what the updates add.
        float standing = control.Transform.Position.Y;
        var heights = new List<float>();
        // No frame is stepped in this loop, so neither the motor nor gravity can change the
        // height; each rise comes from the chase's tick.
        for (int i = 0; i < 7; i++)
        {
            chase = EnemyFixture.Tick(chase, 1);
            heights.Add(control.Transform.Position.Y - standing);
        }

        // With four lifts this gives 0.25, 0.5, 0.75, 1, 1, 1, 1, and with none it gives seven
        // zeros.
        var expected = Enumerable.Range(1, 7).Select(i => 0.25f * Math.Min(i, lifts)).ToArray();
        Assert.Equal(expected, heights.ToArray(), (a, b) => MathF.Abs(a - b) < 1e-4f);
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 30f)]
    [InlineData(1f / 144f)]
    [InlineData(0.1f)] // slower than the tick: two ticks a frame
    public void The_state_ticks_twenty_times_a_second_of_game_time_from_one_second_after_the_start(float step)
    {
        // Fifty units away the enemy stays idle, so only the timing is under test.
        var f = new EnemyFixture(step: step, build: () => control = EnemyFixture.AddEnemy(new Vector3(50, 0, 0)));
        f.host.RunFor(0.9);
        Assert.Equal(0, control.TicksRun);

        // The small margin keeps rounding in the summed frame times from adding one more frame.
        f.host.RunUntil(() => f.host.Runtime.Clock.Time >= 2.0 - 1e-6);
        // Ticks fall at 1.00, 1.05 and so on up to 2.00: twenty intervals and the first tick make
        // 21, whatever the frame length.
        Assert.Equal(21, control.TicksRun);

        f.host.Runtime.Clock.TimeScale = 0;
        f.host.RunFor(1);
        Assert.True(control.TicksRun == 21, "no tick while game time stands still");
    }

    [Fact]
    public void Switching_the_enemy_off_and_on_waits_a_second_again_and_keeps_its_state()
    {
        PlaceTarget(4);
        // Leaves 0.2 seconds of ticking after the wait, enough for idle's three ticks and the
        // hand-over to the chase.
        fx.host.RunFor(1.2);
        Assert.IsType<Chase>(control.currentState);
        long ticks = control.TicksRun;

        control.SceneObject.SetActive(false);
        control.SceneObject.SetActive(true);
        // Just short of the new one-second wait; the 0.1 that follows takes it past.
        fx.host.RunFor(0.95);
        Assert.Equal(ticks, control.TicksRun);
        fx.host.RunFor(0.1);
        Assert.True(control.TicksRun > ticks, "ticks resume a second after the enemy is back");
        // Attack is accepted as well, because the enemy was already walking toward the target and
        // may have come within reach.
        Assert.True(control.currentState is Chase or Attack, "the enemy carries on with the state it had");
    }

    [Fact]
    public void An_enemy_dying_mid_attack_keeps_the_attack_trigger_gets_the_death_trigger_and_stops_hitting()
    {
        PlaceTarget(2);
        // Idle and chase take three ticks each from second 1, so the attack is handed over at
        // about 1.25 and has begun before 1.5.
        fx.host.RunFor(1.5);
        Assert.IsType<Attack>(control.currentState);
        Assert.NotEmpty(fx.playerHealth.hits);
        var animator = control.animator!;

        control.GetComponent<EnemyHealth>()!.TakeDamage(1000);
        // The death replaces the current state directly, without waiting for a tick and without
        // running the attack's exit.
        Assert.IsType<DeadState>(control.currentState);
        int hits = fx.playerHealth.hits.Count;
        // still between ticks: the dead state has not entered yet
        Assert.False(animator.GetTrigger(CharacterAnimator.DeathTrigger));

        // One tick interval, enough for the dead state to enter.
        fx.host.RunFor(0.05);
        Assert.True(animator.GetTrigger(CharacterAnimator.AttackTrigger), "no exit ran, so the attack trigger stays set");
        Assert.True(animator.GetTrigger(CharacterAnimator.DeathTrigger) || animator.IsDead, "the dead state asks for the fall");
        // Outlasts the attack rhythm but stays under the five seconds after which the body is
        // removed, so the state can still be read.
        fx.host.RunFor(3);
        Assert.True(animator.IsDead);
        Assert.Equal(hits, fx.playerHealth.hits.Count);
        Assert.IsType<DeadState>(control.currentState);
    }

    [Theory]
    [InlineData(GameMode.FreeBuild, "Player")]
    [InlineData(GameMode.Survival, "Player")]
    [InlineData(GameMode.ObjectSurvival, "Truck")]
    [InlineData((GameMode)7, "Truck")] // an unknown mode keeps whatever was found last
    public void The_target_is_chosen_by_game_mode(GameMode mode, string expected)
    {
        // the player stands right beside the enemy, the truck far away
        PlaceTarget(1);
        fx.Mode.Value = GameMode.ObjectSurvival;
        // Makes the truck the target found last. The unknown mode then has something to keep, and
        // the player modes have to switch away from it.
        control.GetTarget();

        fx.Mode.Value = mode;

        Assert.Equal(expected, control.GetTarget()?.SceneObject.Name);
    }
}
