using System.Numerics;
using BenchmarkDotNet.Attributes;
using Blockhold.Engine.Physics;

namespace Blockhold.Bench.Physics;

/// <summary>
/// The player's and the designer's ray: from eye height over the terrain world, 10 units (breaking and placing
/// blocks) or 1000 units (the level designer's reach), aimed down at the ground, level across the hills, or up
/// at the sky (nothing to hit: the whole length is walked). Each invocation casts 64 different rays; the figures
/// are per ray.
/// </summary>
[MemoryDiagnoser]
public class RaycastBench
{
    private const int Rays = 64;

    private TerrainWorld world = null!;
    private readonly Vector3[] origins = new Vector3[Rays];
    private readonly Vector3[] directions = new Vector3[Rays];

    [Params(10f, 1000f)]
    public float Distance;

    [Params("down", "level", "up")]
    public string Aim = "down";

    [GlobalSetup]
    public void Setup()
    {
        world = new TerrainWorld(voxels: false);
        var rng = new Random(11);
        for (int i = 0; i < Rays; i++)
        {
            int x = rng.Next(-50, 60), z = rng.Next(-50, 60);
            float feet = MathF.Floor(TerrainWorld.Height(x, z)) + 0.5f;
            origins[i] = new Vector3(x + 0.3f, feet + 1.6f, z + 0.7f);
            float yaw = (float)(rng.NextDouble() * Math.PI * 2);
            float pitch = Aim switch
            {
                "down" => -(float)(0.35 + rng.NextDouble() * 0.9),
                "level" => (float)(rng.NextDouble() * 0.1 - 0.05),
                _ => (float)(0.3 + rng.NextDouble() * 0.6),
            };
            directions[i] = new Vector3(MathF.Cos(pitch) * MathF.Sin(yaw), MathF.Sin(pitch), MathF.Cos(pitch) * MathF.Cos(yaw));
        }
    }

    [Benchmark(OperationsPerInvoke = Rays)]
    public int Raycast()
    {
        int hits = 0;
        var w = world.World;
        for (int i = 0; i < Rays; i++)
        {
            if (w.Raycast(origins[i], directions[i], Distance, out RaycastHit _)) hits++;
        }
        return hits;
    }
}
