/*
 * Strikes a complete enemy and checks its health, its death events and the removal of its body.
 * The constructor adds the enemy to the fixture's scene and runs past the controller's one-second
 * wait, because the fall is only requested when the dead state ticks. Strikes act at once on
 * health and DieEvent, while the animator and the removal need the host to run.
 */
using System.Numerics;
using Blockhold.Engine.Characters;
using Blockhold.Game.AI;

namespace Blockhold.Game.Tests.AI;

public class EnemyHealthTests
{
    private readonly EnemyFixture fx;
    private CraftAICharacterControl control = null!;
    private EnemyHealth health = null!;

    public EnemyHealthTests()
    {
        fx = new EnemyFixture(build: () =>
        {
            // Thirty units from the player, outside chase range, so the enemy stays idle until it
            // is struck.
            control = EnemyFixture.AddEnemy(new Vector3(30, 0, 0));
            health = control.GetComponent<EnemyHealth>()!;
        });
        fx.host.RunFor(1.1); // the controller is ticking
    }

    [Fact]
    public void The_tenth_strike_kills_a_further_one_dies_again_and_the_body_goes_five_seconds_after_the_first_death()
    {
        int deaths = 0;
        health.DieEvent.AddListener(() => deaths++);
        for (int i = 0; i < 9; i++) health.TakeDamage(10);
        Assert.False(health.IsDead);
        Assert.Equal(10, health.currentHealth);

        health.TakeDamage(10);
        double died = fx.host.Runtime.Clock.Time;
        Assert.True(health.IsDead && deaths == 1, "the tenth strike of 10 kills an enemy of 100");
        fx.host.RunFor(0.5);
        var animator = control.animator!;
        Assert.True(animator.IsDead, "the dead state asks for the fall on its tick");

        health.TakeDamage(10);
        Assert.Equal(2, deaths);
        fx.host.RunFor(0.1);
        Assert.True(animator.GetTrigger(CharacterAnimator.DeathTrigger), "the second death asks for the fall again");

        // Runs whatever is left up to 4.9 seconds after the first death, counting the time already
        // spent above. The next 0.15 crosses 5, while a timer restarted by the second death would
        // end at about 5.5.
        fx.host.RunFor(died + 4.9 - fx.host.Runtime.Clock.Time);
        Assert.False(control.SceneObject.IsRemoved);
        fx.host.RunFor(0.15);
        Assert.True(control.SceneObject.IsRemoved, "the body is removed 5 seconds after the first death, not the second");
    }

    [Fact]
    public void Damage_beyond_what_is_left_stops_at_exactly_zero()
    {
        health.TakeDamage(30);
        // Only 70 is left, so a plain subtraction would give -180.
        health.TakeDamage(250);
        Assert.Equal(0f, health.currentHealth);
        Assert.True(health.IsDead);
    }

    [Fact]
    public void Healing_is_not_supported_and_changes_nothing()
    {
        health.TakeDamage(40);
        Assert.Throws<NotImplementedException>(health.Heal);
        Assert.Equal(60f, health.currentHealth);
    }
}
