using System.Numerics;
using BenchmarkDotNet.Attributes;
using Blockhold.Game.Voxels;

namespace Blockhold.Bench.Voxels;

/// <summary>
/// The first frame of a world made with a seed beside the standard one: the kinds of all 845 chunks of a built
/// world, on one thread, from the standard rule and from the seeded rule (tunnels, diamond pockets, grass, trees).
/// </summary>
[MemoryDiagnoser]
public class SeededTerrainBench
{
    private readonly List<Vector3> origins = new();
    private readonly byte[] kinds = new byte[1000];
    private readonly SeededTerrain standard = new();
    private readonly SeededTerrain seeded = new();

    [GlobalSetup]
    public void Setup()
    {
        for (int dz = -6; dz <= 6; dz++)
        {
            for (int dx = -6; dx <= 6; dx++)
            {
                for (int y = 0; y < 5; y++) origins.Add(new Vector3(dx * 10, y * 10, dz * 10));
            }
        }
        standard.Use(null);
        seeded.Use(7);
    }

    [Benchmark(Baseline = true, Description = "fill 845 chunks, standard world")]
    public void Standard()
    {
        foreach (var o in origins) standard.FillChunk(o, 10, kinds);
    }

    [Benchmark(Description = "fill 845 chunks, world of seed 7")]
    public void Seeded()
    {
        foreach (var o in origins) seeded.FillChunk(o, 10, kinds);
    }
}
