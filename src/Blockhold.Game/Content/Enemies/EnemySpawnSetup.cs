using System.Numerics;
using Blockhold.Engine.Scenes;
using Blockhold.Game.GameFlow;
using Blockhold.Game.Session;
using Blockhold.Game.Voxels;

namespace Blockhold.Game.Content.Enemies;

/// <summary>
/// Puts the night's spawner into the game scene: a ring of spawn points around the start (in an endless
/// world, round the player wherever they went), 15 to 30 units out and lifted onto the terrain, the two enemy templates, and waves sized so that a night is hard work
/// but can be lived through with a weapon in hand.
/// </summary>
public static class EnemySpawnSetup
{
    /// <summary>Waves per 10 seconds: one every 12.5 seconds, ten in a night of 120.</summary>
    public const float SpawnFrequency = 0.8f;

    /// <summary>
    /// Enemies per wave. One at a time, but the slow brutes of one wave are still on their way when the next
    /// arrives, so two or three close in together; a steady fighter loses about a third of 100 health a night.
    /// </summary>
    public const int UnitsPerSpawn = 1;

    public const int SpawnPointCount = 8;

    public const float NearestSpawn = 15f;
    public const float FarthestSpawn = 30f;

    // spawn a little above the ground, as the world does with its loose objects, and let them drop onto it
    private const float Lift = 2f;

    /// <summary>
    /// Makes the "EnemySpawner" object with its spawn points (children named "SpawnPoint 0", …) around
    /// <paramref name="start"/>. <paramref name="groundHeight"/> gives the terrain's height at a column; by
    /// default the world's terrain rule.
    /// </summary>
    public static EnemySpawner Create(Scene scene, TimeOfDayManager clock, Transform enemiesContainer, Vector3 start, Func<float, float, float>? groundHeight = null, Transform? follow = null)
    {
        groundHeight ??= static (x, z) => Utils.GenerateHeight(x, z);
        var obj = new SceneObject("EnemySpawner", scene);
        var points = new Transform[SpawnPointCount];
        for (int i = 0; i < SpawnPointCount; i++)
        {
            var point = new SceneObject($"SpawnPoint {i}", obj.Transform);
            point.Transform.Position = SpawnPointAt(i, start, groundHeight);
            points[i] = point.Transform;
        }
        if (follow is not null)
        {
            var ring = obj.AddComponent<SpawnRing>();
            ring.player = follow;
            ring.points = points;
            ring.groundHeight = groundHeight;
            ring.centre = new Vector3(start.X, 0, start.Z);
        }
        var spawner = obj.AddComponent<EnemySpawner>();
        spawner.timeOfDayManager = clock;
        spawner.timeOfDayData = scene.Runtime.Assets.Get<TimeOfDayData>();
        spawner.gameModeData = scene.Runtime.Assets.Get<GameModeData>();
        spawner.EnemyPrefabs = EnemyTemplates.All();
        spawner.enemiesContainer = enemiesContainer;
        spawner.enemySpawnPoints = points;
        spawner.spawnFrequency = SpawnFrequency;
        spawner.unitsPerSpawn = UnitsPerSpawn;
        return spawner;
    }

    /// <summary>Where spawn point <paramref name="index"/> stands for a ring round <paramref name="centre"/>, on the ground.</summary>
    public static Vector3 SpawnPointAt(int index, Vector3 centre, Func<float, float, float> groundHeight)
    {
        var at = SpawnPointOffset(index) + new Vector3(centre.X, 0, centre.Z);
        return new Vector3(at.X, groundHeight(at.X, at.Z) + Lift, at.Z);
    }

    /// <summary>Level offset of a spawn point from the start: evenly round the compass, near and far in turn.</summary>
    public static Vector3 SpawnPointOffset(int index)
    {
        float angle = index * MathF.Tau / SpawnPointCount + 0.3f;
        float distance = index % 2 == 0 ? NearestSpawn + 3f : FarthestSpawn - 4f;
        return new Vector3(MathF.Sin(angle) * distance, 0, MathF.Cos(angle) * distance);
    }
}
