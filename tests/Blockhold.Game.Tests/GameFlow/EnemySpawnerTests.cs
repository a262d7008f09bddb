/*
 * Tests when and where the enemy spawner makes enemies and when it clears them away. Load builds a
 * small scene with a clock, a container and a spawner; Fall then switches between day and night by
 * hand, and the tests count enemies frame by frame. Two counts matter: spawnedEnemies lists what
 * was made since nightfall, dead ones included, while Alive counts what still hangs under the
 * container. Each test must call Load first, since it fills the fields.
 */
using System.Numerics;
using Blockhold.Engine.Core;
using Blockhold.Engine.Scenes;
using Blockhold.Game.GameFlow;
using Blockhold.Game.Session;
using Blockhold.Game.Tests.AI;

namespace Blockhold.Game.Tests.GameFlow;

public class EnemySpawnerTests
{
    private static readonly Vector3[] Points = { new(20, 3, 0), new(0, 5, -25), new(-18, 4, 12) };

    private readonly ObjectTemplate[] templates =
    {
        new("Quick", root => root.Layer = 9),
        new("Heavy", root => root.Layer = 9),
    };

    private EnemyFixture fx = null!;
    private EnemySpawner spawner = null!;
    private TimeOfDayManager clock = null!;
    private Transform container = null!;

    private void Load(GameMode mode, int unitsPerSpawn, float spawnFrequency, bool empty = false)
    {
        fx = new EnemyFixture(mode, build: () =>
        {
            clock = new SceneObject("Clock").AddComponent<TimeOfDayManager>();
            clock.hourDuration = 100_000; // the tests say when night falls
            container = new SceneObject("Enemies").Transform;
            // Off the origin on purpose of the position check: a spawn point shifted by the
            // container, such as (21, 4, 1) for (20, 3, 0), would not be found in Points.
            container.Position = new Vector3(1, 1, 1);
            spawner = new SceneObject("Spawner").AddComponent<EnemySpawner>();
            spawner.timeOfDayManager = clock;
            spawner.enemiesContainer = container;
            spawner.EnemyPrefabs = empty ? Array.Empty<ObjectTemplate>() : templates;
            spawner.enemySpawnPoints = empty ? Array.Empty<Transform>() : Points.Select((p, i) =>
            {
                var point = new SceneObject($"Spawn {i}");
                point.Transform.Position = p;
                return point.Transform;
            }).ToArray();
            spawner.unitsPerSpawn = unitsPerSpawn;
            spawner.spawnFrequency = spawnFrequency;
        });
        // Starts by day and runs a frame, so that night comes only when a test calls Fall.
        fx.host.Runtime.Assets.Get<TimeOfDayData>().Value = DayTime.Day;
        fx.host.StepFrame();
    }

    private void Fall(DayTime time)
    {
        // The new time is stored before the event is raised, so that a listener reading it sees
        // the time it is being told of.
        fx.host.Runtime.Assets.Get<TimeOfDayData>().Value = time;
        clock.TimeOfDayChanged.Invoke();
    }

    private int Alive => container.ChildCount;

    [Fact]
    public void Nightfall_brings_a_wave_one_enemy_a_frame_then_a_pause_then_the_next_wave()
    {
        Load(GameMode.Survival, unitsPerSpawn: 3, spawnFrequency: 2);
        var counts = new List<int>();

        Fall(DayTime.Night);
        // Counted before any frame has run: the first enemy is made during the event itself, hence
        // the leading 1 in the expected counts.
        counts.Add(spawner.spawnedEnemies.Count);
        for (int i = 0; i < 3; i++)
        {
            fx.host.StepFrame();
            counts.Add(spawner.spawnedEnemies.Count);
        }
        Assert.Equal(new[] { 1, 2, 3, 3 }, counts);
        // the pause began in the frame after the last of the wave
        double pauseFrom = fx.host.Runtime.Clock.Time;

        Assert.True(fx.host.RunUntil(() => spawner.spawnedEnemies.Count == 4));
        // A spawnFrequency of 2 gives a pause of 5 s, compared to two decimals. This and the other
        // timings here fit 10 / spawnFrequency seconds.
        Assert.Equal(5.0, fx.host.Runtime.Clock.Time - pauseFrom, 2);
        // The fourth enemy opened the second wave, so two more frames complete it at 6; the two
        // after that must add none.
        fx.host.StepFrames(2);
        Assert.Equal(6, spawner.spawnedEnemies.Count);
        fx.host.StepFrames(2);
        Assert.Equal(6, spawner.spawnedEnemies.Count);

        var first = spawner.spawnedEnemies[0];
        Assert.Same(container, first.Transform.Parent);
        Assert.Contains(first.Transform.Position, Points);
        Assert.Equal(Quaternion.Identity, first.Transform.Rotation);
    }

    [Fact]
    public void Each_enemy_draws_its_spawn_point_first_and_its_template_second()
    {
        Load(GameMode.Survival, unitsPerSpawn: 8, spawnFrequency: 1);
        // Seeded after Load, so that draws made while the scene was built cannot shift the
        // sequence.
        fx.host.Runtime.Random.Seed(123);
        var replay = new RandomSource(123);
        var expected = new List<(Vector3, string)>();
        // The tuple is evaluated from left to right, so the point is drawn before the template.
        // Swapping the two draws in the spawner would give another sequence and fail.
        for (int i = 0; i < 8; i++) expected.Add((Points[replay.Range(0, 3)], templates[replay.Range(0, 2)].Name));

        Fall(DayTime.Night);
        // Nightfall makes the first enemy and seven frames the rest; the eighth frame falls into
        // the pause and adds none.
        fx.host.StepFrames(8);

        Assert.Equal(expected, spawner.spawnedEnemies.Select(e => (e.Transform.Position, e.Name)));
        Assert.True(expected.Select(e => e.Item2).Distinct().Count() == 2, "the seed picks both templates, so the order of the draws shows");
    }

    [Fact]
    public void Daybreak_stops_a_wave_at_once_and_removes_every_enemy_made_since_nightfall_dead_or_alive()
    {
        Load(GameMode.ObjectSurvival, unitsPerSpawn: 4, spawnFrequency: 1);
        Fall(DayTime.Night);
        fx.host.StepFrame();
        Assert.Equal(2, spawner.spawnedEnemies.Count);
        // one died and was removed already; its entry stays until daybreak
        var dead = spawner.spawnedEnemies[0];
        fx.host.Runtime.Remove(dead);
        fx.host.StepFrame();
        // One from nightfall and one from each of two frames; the removed enemy is still counted.
        Assert.Equal(3, spawner.spawnedEnemies.Count);

        Fall(DayTime.Day);
        Assert.Empty(spawner.spawnedEnemies);
        // The list empties at once, but the objects are counted only after a further frame.
        fx.host.StepFrame();
        Assert.Equal(0, Alive);
        fx.host.RunFor(20);
        Assert.True(Alive == 0 && spawner.SpawnedTotal == 3, "nothing more is made by day");
        // Clearing the list meets an enemy that was already removed, and that must not be logged
        // as a failure.
        Assert.DoesNotContain(fx.host.LogLines, l => l.Contains("failed"));

        Fall(DayTime.Night);
        Assert.Single(spawner.spawnedEnemies);
    }

    [Theory]
    [InlineData(GameMode.FreeBuild, 2, 0)]
    [InlineData(GameMode.Survival, 2, 2)]
    [InlineData(GameMode.ObjectSurvival, 2, 2)]
    [InlineData(GameMode.Survival, 0, 0)] // no units: the routine only pauses
    public void What_a_night_brings_by_mode_and_wave_size(GameMode mode, int unitsPerSpawn, int expected)
    {
        Load(mode, unitsPerSpawn, spawnFrequency: 10);
        Fall(DayTime.Night);
        fx.host.RunFor(0.5);
        Assert.Equal(expected, spawner.spawnedEnemies.Count);
        fx.host.RunFor(1);
        // At a frequency of 10 the second wave follows after about 1 s, so 1.5 s after nightfall
        // exactly two waves have come: 2 * 2 = 4.
        Assert.Equal(expected * 2, spawner.spawnedEnemies.Count);
    }

    [Fact]
    public void Without_spawn_points_or_templates_nothing_is_made_and_nothing_fails()
    {
        Load(GameMode.Survival, unitsPerSpawn: 3, spawnFrequency: 5, empty: true);
        Fall(DayTime.Night);
        fx.host.RunFor(3);
        Assert.Empty(spawner.spawnedEnemies);
        // An empty log shows that the spawner passed over the empty arrays without reporting an
        // error.
        Assert.Empty(fx.host.LogLines);
    }
}
