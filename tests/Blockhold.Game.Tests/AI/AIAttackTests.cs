/*
 * Checks when an enemy's attack lands its hits and what ends or blocks it. The constructor builds
 * a fresh scene for each test, with an attacker, the fixture's player as target and a second
 * target. Attack and StopAttack are called directly, and the fake targets record each hit with its
 * game time, which the tests compare after running the host.
 */
using Blockhold.Engine.Scenes;
using Blockhold.Game.AI;

namespace Blockhold.Game.Tests.AI;

public class AIAttackTests
{
    private readonly EnemyFixture fx;
    private AIAttack attack = null!;
    private FakeTarget other = null!;

    public AIAttackTests()
    {
        // The build action runs while the scene loads, so both objects belong to it; one frame is
        // stepped before any test starts.
        fx = new EnemyFixture(build: () =>
        {
            attack = new SceneObject("Attacker").AddComponent<AIAttack>();
            other = new SceneObject("Other").AddComponent<FakeTarget>();
        });
        fx.host.StepFrame();
    }

    private double[] HitTimes(FakeTarget target, double since) => target.hits.Select(h => Math.Round(h.time - since, 3)).ToArray();

    [Theory]
    [InlineData(1f, 5f, new[] { 0, 1.0, 2.0 })]
    [InlineData(2f, 5f, new[] { 0, 0.5, 1.0, 1.5, 2.0 })]
    [InlineData(0f, 5f, new[] { 0.0 })] // no rate: the one hit that lands at once
    public void Hits_land_at_once_and_then_at_the_rate(float hitsPerSecond, float damage, double[] expected)
    {
        double start = fx.host.Runtime.Clock.Time;
        attack.Attack(fx.playerHealth, hitsPerSecond, damage);
        // Checked before the host runs again, so the first hit has to land inside the Attack call
        // itself.
        Assert.Single(fx.playerHealth.hits);

        // The extra 0.01 lets the hit due at 2.0 fall inside the run.
        fx.host.RunFor(2.01);

        // A hit can only land on a frame, and 0.02 is slightly more than one frame of a sixtieth.
        Assert.Equal(expected, HitTimes(fx.playerHealth, start), (a, b) => Math.Abs(a - b) < 0.02);
        Assert.All(fx.playerHealth.hits, h => Assert.Equal(damage, h.damage));
    }

    [Fact]
    public void A_second_attack_while_one_runs_keeps_the_first_target_rate_and_damage_until_it_stops()
    {
        attack.Attack(fx.playerHealth, 1, 5);
        attack.Attack(other, 10, 50);
        fx.host.RunFor(1.01);
        Assert.Equal(2, fx.playerHealth.hits.Count);
        Assert.Empty(other.hits);

        attack.StopAttack();
        fx.host.RunFor(2);
        Assert.Equal(2, fx.playerHealth.hits.Count);

        attack.Attack(other, 10, 50);
        Assert.Equal(50, Assert.Single(other.hits).damage);
    }

    [Fact]
    public void No_hit_lands_while_game_time_stands_still()
    {
        attack.Attack(fx.playerHealth, 2, 5);
        fx.host.Runtime.Clock.TimeScale = 0;
        // Five seconds at two hits per second would bring ten more if they followed anything but
        // game time.
        fx.host.RunFor(5);
        Assert.Single(fx.playerHealth.hits);

        fx.host.Runtime.Clock.TimeScale = 1;
        fx.host.RunFor(0.51);
        Assert.Equal(2, fx.playerHealth.hits.Count);
    }

    [Fact]
    public void An_attacker_switched_off_and_on_again_can_start_a_new_attack_at_once()
    {
        attack.Attack(fx.playerHealth, 1, 5);
        // Must end the running attack; otherwise the later call would be ignored, like a second
        // attack while one runs.
        attack.SceneObject.SetActive(false);
        fx.host.RunFor(2);
        Assert.Single(fx.playerHealth.hits);

        attack.SceneObject.SetActive(true);
        attack.Attack(fx.playerHealth, 1, 5);
        Assert.Equal(2, fx.playerHealth.hits.Count);
    }
}
