using System.Collections;
using Blockhold.Engine.Core;
using Blockhold.Engine.Scenes;
using Blockhold.Engine.Timing;
using Blockhold.Game.AI;
using Blockhold.Game.Session;

namespace Blockhold.Game.GameFlow;

/// <summary>
/// Makes the night dangerous in survival and object survival: from nightfall, a wave of
/// <see cref="unitsPerSpawn"/> enemies (one per frame, each from a random template at a random spawn
/// point) every 10 / <see cref="spawnFrequency"/> seconds of game time; at daybreak the waves stop and every
/// enemy made since nightfall, alive or dead, is removed. In free building nothing is ever spawned.
/// </summary>
public sealed class EnemySpawner : Component
{
    public TimeOfDayManager? timeOfDayManager;
    public TimeOfDayData? timeOfDayData;
    public GameModeData? gameModeData;
    public ObjectTemplate[] EnemyPrefabs = Array.Empty<ObjectTemplate>();
    public Transform? enemiesContainer;
    public Transform[] enemySpawnPoints = Array.Empty<Transform>();
    public float spawnFrequency;
    public int unitsPerSpawn;
    public List<SceneObject> spawnedEnemies = new();

    private WaitSeconds? pause;

    /// <summary>Enemies made in this scene so far.</summary>
    public int SpawnedTotal { get; private set; }

    /// <summary>Enemies made since nightfall that are still on their feet.</summary>
    public int AliveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < spawnedEnemies.Count; i++)
            {
                var e = spawnedEnemies[i];
                if (e.IsAlive() && e.GetComponent<IDamageable>() is not { IsDead: true }) n++;
            }
            return n;
        }
    }

    protected override void OnFirstFrame()
    {
        timeOfDayData ??= Runtime.Assets.Get<TimeOfDayData>();
        gameModeData ??= Runtime.Assets.Get<GameModeData>();
        timeOfDayManager ??= Runtime.Find<TimeOfDayManager>();
        SubscribeToDayTimeChange();
        // the run report's enemy figures, twice a second: a timer, so the daybreak's stopping of routines leaves it be
        InvokeRepeating(nameof(PublishFigures), 0.5f, 0.5f);
    }

    // a spawner removed before its scene must not be called at the next change
    protected override void OnRemove()
    {
        if (timeOfDayManager is null) return;
        timeOfDayManager.TimeOfDayChanged.RemoveListener(DayTimeChanged);
        timeOfDayManager.TimeOfDayChanged.RemoveListener(DestroySpawnedEnemies);
    }

    private void SubscribeToDayTimeChange()
    {
        if (timeOfDayManager is null)
        {
            Log.Error($"EnemySpawner on '{Name}' has no TimeOfDayManager and will never spawn");
            return;
        }
        timeOfDayManager.TimeOfDayChanged.AddListener(DayTimeChanged);
        timeOfDayManager.TimeOfDayChanged.AddListener(DestroySpawnedEnemies);
    }

    private void DayTimeChanged()
    {
        var mode = gameModeData?.Value;
        if (mode != GameMode.Survival && mode != GameMode.ObjectSurvival) return;
        if (timeOfDayData?.Value == DayTime.Night) StartRoutine(SpawnCoroutine());
        else StopAllRoutines();
    }

    private void DestroySpawnedEnemies()
    {
        if (timeOfDayData?.Value != DayTime.Day) return;
        // removals wait for the end of the frame, so the list does not change under the walk
        for (int i = 0; i < spawnedEnemies.Count; i++)
        {
            var enemy = spawnedEnemies[i];
            if (enemy.IsAlive()) Runtime.Remove(enemy);
        }
        spawnedEnemies.Clear();
    }

    private void PublishFigures()
    {
        var report = Runtime.Service<RunReport>();
        report.Set("enemiesAlive", AliveCount);
        report.Set("enemiesSpawned", SpawnedTotal);
    }

    private IEnumerator SpawnCoroutine()
    {
        while (true)
        {
            for (int i = 0; i < unitsPerSpawn; i++)
            {
                Spawn();
                yield return null;
            }
            float seconds = 10f / spawnFrequency;
            if (pause is null || pause.Seconds != seconds) pause = new WaitSeconds(seconds);
            yield return pause;
        }
    }

    private void Spawn()
    {
        // nothing to make without a place and a template
        if (enemySpawnPoints.Length == 0 || EnemyPrefabs.Length == 0) return;
        var point = enemySpawnPoints[Runtime.Random.Range(0, enemySpawnPoints.Length)];
        var template = EnemyPrefabs[Runtime.Random.Range(0, EnemyPrefabs.Length)];
        if (point is null || template is null) return;
        var enemy = template.Instantiate(point.Position, System.Numerics.Quaternion.Identity);
        if (enemiesContainer is not null && enemiesContainer.SceneObject.IsAlive()) enemy.Transform.SetParent(enemiesContainer, keepWorld: true);
        spawnedEnemies.Add(enemy);
        SpawnedTotal++;
    }
}
