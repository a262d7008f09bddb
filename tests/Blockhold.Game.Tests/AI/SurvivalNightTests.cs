/*
 * Runs the game's enemies in a headless host and judges them from outside: a full day and night
 * with a player who strikes back, a climb onto a ledge, the build of the two templates, and the
 * placing of spawn points. Scenes are put together inside the LoadScene callback, which fills the
 * locals that the assertions read later; the host is then advanced in game time. Player.instance
 * is static and outlives a host, so the tests that add a Player component clear it before they
 * load. The game mode and time of day are assets of the runtime and are set before the scene
 * loads.
 */
using System.Numerics;
using Blockhold.Engine.Characters;
using Blockhold.Engine.Core;
using Blockhold.Engine.Physics;
using Blockhold.Engine.Platform;
using Blockhold.Engine.Rendering;
using Blockhold.Engine.Scenes;
using Blockhold.Game.AI;
using Blockhold.Game.Content.Enemies;
using Blockhold.Game.GameFlow;
using Blockhold.Game.Session;

namespace Blockhold.Game.Tests.AI;

using Player = Blockhold.Game.AI.Player;

/// <summary>A whole day and night on a flat floor, with the game's own enemies, spawner and clock, and a player who fights back.</summary>
public class SurvivalNightTests
{
    /// <summary>Turns to the nearest enemy within reach and strikes it for 10 four times a second, as a player with a weapon would.</summary>
    private sealed class Fighter : Component
    {
        public int kills;
        /// <summary>
        /// Game time before which no strike is tried; it starts at 0, so the first step may strike.
        /// </summary>
        private double next;

        protected override void OnFrameStep()
        {
            if (Time.Time < next) return;
            // Set before the search, so a step that finds nobody or misses also uses up the wait.
            // With steps of 1/30 s, 0.25 s is 7.5 steps, so tries come about every 8 steps, or
            // 0.27 s.
            next = Time.Time + 0.25;
            EnemyHealth? nearest = null;
            // Doubles as the reach and the nearest distance so far: an enemy at 3 units or more is
            // ignored, and the limit shrinks with each closer one found.
            float best = 3f;
            foreach (var e in Runtime.FindAll<EnemyHealth>())
            {
                float d = Vector3.Distance(e.Transform.Position, Transform.Position);
                if (!e.IsDead && d < best) { best = d; nearest = e; }
            }
            if (nearest is null) return;
            // Aims at the enemy's x and z but at the fighter's own height, which keeps Forward
            // level; otherwise the ray would tilt up or down with the enemy's height.
            Transform.LookAt(new Vector3(nearest.Transform.Position.X, Transform.Position.Y, nearest.Transform.Position.Z));
            // the strike is a ray on the enemies' layer, so it must find the enemy's capsule
            if (!Runtime.Service<PhysicsWorld>().Raycast(Transform.Position + new Vector3(0, 0.5f, 0), Transform.Forward, 3f, out var hit, 1 << EnemyTemplates.EnemyLayer)) return;
            // Damage goes to whatever the ray met first, which can be another enemy standing in
            // front of the chosen one.
            var health = hit.SceneObject.GetComponent<IDamageable>();
            if (health is null) return;
            health.TakeDamage(10);
            if (health.IsDead) kills++;
        }
    }

    [Theory]
    [InlineData(GameMode.Survival, true)]
    [InlineData(GameMode.FreeBuild, false)]
    public void Enemies_come_at_nightfall_hunt_and_hit_the_player_die_to_strikes_and_are_gone_at_daybreak(GameMode mode, bool expectEnemies)
    {
        Player.instance = null;
        var host = new HeadlessHost(seed: 11, step: 1f / 30f);
        host.Runtime.Assets.Get<GameModeData>().Value = mode;
        host.Runtime.Assets.Get<TimeOfDayData>().Value = DayTime.Day;
        FakeTarget health = null!;
        Fighter fighter = null!;
        EnemySpawner spawner = null!;
        Transform enemies = null!;
        host.LoadScene(1, "Night", scene =>
        {
            var floor = new SceneObject("Floor", scene);
            floor.Transform.Position = new Vector3(0, -0.5f, 0);
            // A box 1 high centred at y -0.5 has its top at y 0, the same height that the ground
            // function given to the spawner returns.
            floor.AddComponent<BoxCollider>().Size = new Vector3(200, 1, 200);
            var player = new SceneObject("Player", scene) { Tag = "Player" };
            player.AddComponent<Player>();
            health = player.AddComponent<FakeTarget>();
            player.AddComponent<CharacterMotor>();
            fighter = player.AddComponent<Fighter>();
            enemies = new SceneObject("Entities", scene).Transform;
            var clock = new SceneObject("TimeOfDay", scene).AddComponent<TimeOfDayManager>();
            spawner = EnemySpawnSetup.Create(scene, clock, enemies, Vector3.Zero, (_, _) => 0);
        });

        // The times bracket both changes of the clock: still day at 119 s, night by 121 s, still
        // night at 239 s and day again by 241 s. The first enemy must already be there at 121 s.
        host.RunFor(119);
        Assert.Equal(0, enemies.ChildCount);
        host.RunFor(2);
        Assert.Equal(DayTime.Night, host.Runtime.Assets.Get<TimeOfDayData>().Value);
        Assert.Equal(expectEnemies ? 1 : 0, enemies.ChildCount);
        Assert.Equal(TimeOfDayManager.DefaultNightSkyColor, host.Runtime.Scenes.ActiveScene.RenderSettings.AmbientColor);

        host.RunFor(118);
        if (expectEnemies)
        {
            // The total made, not the number alive, is compared, since the fighter kills some of
            // them during the night.
            Assert.True(spawner.SpawnedTotal == 10, $"ten waves of one in a night, got {spawner.SpawnedTotal}");
            Assert.True(health.hits.Count > 0, "the enemies reach the player and hit");
            float taken = health.hits.Sum(h => h.damage);
            Assert.True(taken < 60, $"a night is survivable with a weapon: a steady fighter loses {taken} of 100");
            Assert.True(fighter.kills > 0, "strikes of 10 kill enemies");
            var figures = host.Runtime.Service<RunReport>();
            Assert.True(figures.TryGetNumber("enemiesSpawned", out double made) && made == 10, "the run report counts the enemies made");
            Assert.True(figures.TryGetNumber("enemiesAlive", out _));
        }
        else
        {
            // Night falls in this mode too, so the lack of hits comes from the mode and not from a
            // clock that stood still.
            Assert.Empty(health.hits);
        }

        host.RunFor(2);
        Assert.Equal(DayTime.Day, host.Runtime.Assets.Get<TimeOfDayData>().Value);
        Assert.Equal(0, enemies.ChildCount);
        // Inactive objects are searched as well, so enemies that were merely switched off or moved
        // out from under their parent would still be caught.
        Assert.Empty(host.Runtime.FindAll<EnemyHealth>(includeInactive: true));
        Assert.DoesNotContain(host.LogLines, l => l.Contains("failed"));
    }

    [Theory]
    [InlineData("Runner")]
    [InlineData("Brute")]
    public void An_enemy_climbs_a_ledge_of_a_block_to_reach_a_player_standing_on_it(string kind)
    {
        Player.instance = null;
        var host = new HeadlessHost(step: 1f / 60f);
        host.Runtime.Assets.Get<GameModeData>().Value = GameMode.Survival;
        SceneObject enemy = null!;
        FakeTarget health = null!;
        host.LoadScene(1, "Ledge", scene =>
        {
            var floor = new SceneObject("Floor", scene);
            floor.Transform.Position = new Vector3(0, -0.5f, 0);
            floor.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
            // a ledge one block high, from x 3 on
            var ledge = new SceneObject("Ledge", scene);
            ledge.Transform.Position = new Vector3(8, 0.5f, 0);
            // Spans x 3 to 13 with its top at y 1. The player waits at x 7, and the enemy starts
            // at x -2, 5 units short of the edge.
            ledge.AddComponent<BoxCollider>().Size = new Vector3(10, 1, 10);
            var player = new SceneObject("Player", scene);
            player.Transform.Position = new Vector3(7, 1.05f, 0);
            player.AddComponent<Player>();
            health = player.AddComponent<FakeTarget>();
            var template = kind == "Runner" ? EnemyTemplates.Runner : EnemyTemplates.Brute;
            enemy = template.Instantiate(new Vector3(-2, 0.05f, 0), Quaternion.Identity);
        });

        // 60 * 20 is 20 seconds' worth of steps of 1/60 s.
        Assert.True(host.RunUntil(() => health.hits.Count > 0, 60 * 20), $"the {kind} never got up the ledge to the player");
        // A hit alone could have been landed from below, so the height is checked too: the top is
        // at 1, and 0.9 leaves a little slack.
        Assert.True(enemy.Transform.Position.Y > 0.9f, $"the {kind} stands on the ledge, at {enemy.Transform.Position}");
    }

    [Fact]
    public void The_two_enemies_are_built_to_the_rules_and_look_and_move_apart()
    {
        var host = new HeadlessHost();
        host.LoadScene(1, "Game", _ => { });
        var made = EnemyTemplates.All().Select(t => t.Instantiate()).ToArray();
        // A frame passes before the checks, so that whatever the components set up on their first
        // frame is in place.
        host.StepFrame();

        foreach (var e in made)
        {
            Assert.Equal(9, e.Layer);
            Assert.True(e.GetComponent<CharacterMotor>() is not null && e.GetComponent<CharacterLocomotion>() is not null && e.GetComponent<CharacterAnimator>() is not null
                && e.GetComponent<AIAttack>() is not null && e.GetComponent<EnemyHealth>() is not null, $"{e.Name} carries the motor, walk, animation, attack and health");
            var control = e.GetComponent<CraftAICharacterControl>()!;
            Assert.True(control.IsEnemy, $"{e.Name} is an enemy");
            // It must be the very same object, not an equal one, so that a later change of mode
            // reaches the enemy.
            Assert.Same(host.Runtime.Assets.Get<GameModeData>(), control.gameModeData);
            Assert.Same(e.GetComponent<CharacterLocomotion>(), control.thirdPersonCharacter);
        }
        // Relies on EnemyTemplates.All giving the runner first and the brute second; the
        // comparisons below would turn round if that order changed.
        var (runner, brute) = (made[0], made[1]);
        Assert.True(runner.GetComponent<CharacterLocomotion>()!.moveSpeed > 1.5f * brute.GetComponent<CharacterLocomotion>()!.moveSpeed, "the runner is much quicker");
        Assert.True(brute.GetComponent<CharacterMotor>()!.Height > 1.4f * runner.GetComponent<CharacterMotor>()!.Height, "the brute is much bigger");
        Assert.NotEqual(Colour(runner, "Torso"), Colour(brute, "Torso"));
    }

    [Fact]
    public void Given_a_player_to_follow_the_ring_moves_round_them_once_they_walk_off()
    {
        var host = new HeadlessHost();
        EnemySpawner spawner = null!;
        SceneObject player = null!;
        host.LoadScene(1, "Game", scene =>
        {
            player = new SceneObject("Player", scene);
            var clock = new SceneObject("TimeOfDay", scene).AddComponent<TimeOfDayManager>();
            // The ground rises with x alone, by 1 unit per 100, so the right height of a point can
            // be worked out from its x.
            spawner = EnemySpawnSetup.Create(scene, clock, new SceneObject("Entities", scene).Transform, Vector3.Zero, (x, _) => x * 0.01f, player.Transform);
        });
        host.RunFor(1);
        var before = spawner.enemySpawnPoints.Select(p => p.Position).ToArray();
        // A step of 5 units is too short to shift the ring, so the points must stay exactly where
        // they were.
        player.Transform.Position = new Vector3(5, 0, 0);
        host.RunFor(1);
        Assert.Equal(before, spawner.enemySpawnPoints.Select(p => p.Position));

        // The height of 20 is a trap: the points must take their height from the ground and not
        // from the player.
        player.Transform.Position = new Vector3(500, 20, -300);
        host.RunFor(1);
        foreach (var p in spawner.enemySpawnPoints)
        {
            float d = Vector2.Distance(new Vector2(p.Position.X, p.Position.Z), new Vector2(500, -300));
            Assert.InRange(d, 15f, 30f);
            // Points sit 2 above the ground: one at x 485 has ground at 4.85 and belongs at 6.85,
            // within three decimals.
            Assert.Equal(p.Position.X * 0.01f + 2, p.Position.Y, 3);
        }
    }

    [Fact]
    public void Spawn_points_ring_the_start_15_to_30_units_out_on_the_ground()
    {
        var host = new HeadlessHost();
        EnemySpawner spawner = null!;
        var start = new Vector3(40, 7, -12);
        host.LoadScene(1, "Game", scene =>
        {
            var clock = new SceneObject("TimeOfDay", scene).AddComponent<TimeOfDayManager>();
            // No player is passed, so the ring is laid round the start. The sloping ground gives
            // each x its own height, which a ring placed at the start's height of 7 would not
            // match.
            spawner = EnemySpawnSetup.Create(scene, clock, new SceneObject("Entities", scene).Transform, start, (x, z) => x * 0.1f + 3);
        });

        Assert.Equal(EnemySpawnSetup.SpawnPointCount, spawner.enemySpawnPoints.Length);
        foreach (var p in spawner.enemySpawnPoints)
        {
            var at = p.Position;
            float d = Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(start.X, start.Z));
            Assert.InRange(d, 15f, 30f);
            // Ground height plus 2: at x 40 that is 4 + 3 + 2 = 9.
            Assert.Equal(at.X * 0.1f + 5, at.Y, 3);
        }
        Assert.Equal(2, spawner.EnemyPrefabs.Length);
    }

    /// <summary>
    /// Expects the model to be the enemy's first child and the part to be a direct child of that
    /// model. First throws if no part has the name, so a renamed part fails the test here.
    /// </summary>
    private static Color Colour(SceneObject enemy, string part) =>
        enemy.Transform.GetChild(0).SceneObject.Transform.Children.First(c => c.SceneObject.Name == part).SceneObject.GetComponent<MeshRenderer>()!.Material!.GetColor("_Color");
}
