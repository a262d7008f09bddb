using System.Numerics;
using BenchmarkDotNet.Attributes;
using Blockhold.Engine.Core;
using Blockhold.Engine.Physics;
using Blockhold.Engine.Platform;
using Blockhold.Engine.Scenes;
using Blockhold.Game.AI;
using Blockhold.Game.Content.Enemies;
using Blockhold.Game.GameFlow;
using Blockhold.Game.Session;

namespace Blockhold.Bench.AI;

/// <summary>
/// The worst of a survival night: 40 enemies, runners and brutes in turn, all after the player on a flat floor.
/// The nearest stand and hit, the rest walk into the crowd and keep pushing (they climb blocks, not one another). A frame
/// here is every enemy's walk through its capsule motor, its animation, its state tick every third frame and
/// its obstacle ray, plus the physics of the crowd. Measured once the crowd has formed (ten seconds in).
/// </summary>
[MemoryDiagnoser]
public class EnemyCrowdBench
{
    private sealed class Target : Component, IDamageable
    {
        public EventList DieEvent { get; } = new();

        public bool IsDead => false;

        public float taken;

        public void TakeDamage(float damage) => taken += damage;

        public void Heal() => throw new NotImplementedException();

        public void Die()
        {
        }
    }

    private HeadlessHost host = null!;

    [Params(40)]
    public int Enemies { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Game.AI.Player.instance = null;
        host = new HeadlessHost(seed: 3, step: 1f / 60f);
        host.Runtime.Assets.Get<GameModeData>().Value = GameMode.Survival;
        host.LoadScene(1, "Crowd", scene =>
        {
            var floor = new SceneObject("Floor", scene);
            floor.Transform.Position = new Vector3(0, -0.5f, 0);
            floor.AddComponent<BoxCollider>().Size = new Vector3(200, 1, 200);
            var player = new SceneObject("Player", scene) { Tag = "Player" };
            player.AddComponent<Game.AI.Player>();
            player.AddComponent<Target>();
            player.AddComponent<CharacterMotor>();
            var entities = new SceneObject("Entities", scene).Transform;
            var kinds = EnemyTemplates.All();
            for (int i = 0; i < Enemies; i++)
            {
                float angle = i * MathF.Tau / Enemies;
                float distance = 12 + (i % 3) * 4;
                var at = new Vector3(MathF.Sin(angle) * distance, 0.5f, MathF.Cos(angle) * distance);
                kinds[i % kinds.Length].Instantiate(at, Quaternion.Identity, entities);
            }
        });
        host.RunFor(10);
    }

    [Benchmark(Description = "frame with 40 enemies closing in on the player")]
    public void Frame() => host.StepFrame();
}
