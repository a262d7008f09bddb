/*
 * Plays whole nights in the game scene to check when enemies exist. Both tests step at 1/30 of a
 * second and wait on the shared TimeOfDayData, so the phases must be awaited in the order the
 * clock reaches them. Limits are written as frames per second times seconds: 30 * 130 is 3900
 * frames.
 */
using Blockhold.Game.AI;
using Blockhold.Game.GameFlow;
using Blockhold.Game.Session;

namespace Blockhold.Game.Tests.Players;

public class SurvivalSceneTests
{
    [Fact]
    public void In_the_game_scene_enemies_come_at_nightfall_hunt_the_player_and_are_gone_at_daybreak()
    {
        using var s = new PlayerScene(mode: GameMode.Survival, step: 1f / 30f);
        var clock = s.Find<TimeOfDayManager>();
        // a player who stands still all night would die and stop the clock; this one only counts the hits
        var health = s.Find<Game.Players.PlayerHealth>();
        // The maximum goes up first and the negative damage then fills the health. Starting below
        // the maximum would make the later check for a hit true at once.
        health.maxHeath = 100_000;
        health.TakeDamage(-100_000);
        var data = s.Host.Runtime.Assets.Get<TimeOfDayData>();
        Assert.True(s.Host.RunUntil(() => data.Value == DayTime.Night, 30 * 130), "night falls");
        Assert.True(s.Host.RunUntil(() => s.Host.Runtime.FindAll<EnemyHealth>().Count >= 2, 30 * 40), "enemies spawn at night");
        Assert.True(s.Host.RunUntil(() => health.CurrentHealth < health.maxHeath, 30 * 90), "enemies reach the player and hit");
        Assert.True(s.Host.RunUntil(() => data.Value == DayTime.Day, 30 * 140), "day breaks");
        // Leaves a few frames after daybreak for the enemies to be removed.
        s.Host.StepFrames(10);
        Assert.Empty(s.Host.Runtime.FindAll<EnemyHealth>());
        Assert.NotNull(clock);
    }

    [Fact]
    public void Free_build_brings_no_enemies_at_night()
    {
        using var s = new PlayerScene(mode: GameMode.FreeBuild, step: 1f / 30f);
        var data = s.Host.Runtime.Assets.Get<TimeOfDayData>();
        Assert.True(s.Host.RunUntil(() => data.Value == DayTime.Night, 30 * 130), "night falls in free build too");
        s.Host.RunFor(30);
        Assert.Empty(s.Host.Runtime.FindAll<EnemyHealth>());
    }
}
