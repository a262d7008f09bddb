using BenchmarkDotNet.Attributes;
using Blockhold.Engine.Storage;

namespace Blockhold.Bench.Storage;

/// <summary>
/// The world build reading every chunk file of a played world (845 files of 4,040 bytes): the bounded reader
/// (look, open without waiting, read the one right size) against reading each file whole as before.
/// </summary>
[MemoryDiagnoser]
public class ChunkFileReadBench
{
    private const int Files = 845;
    private const int Size = 4040;
    private string folder = "";
    private string[] paths = [];

    [GlobalSetup]
    public void Setup()
    {
        folder = Directory.CreateTempSubdirectory("blockhold-bench-chunks-").FullName;
        paths = new string[Files];
        var bytes = new byte[Size];
        for (int i = 0; i < Files; i++)
        {
            paths[i] = Path.Combine(folder, $"Chunk_{i}_0_0_10_6.bytes");
            File.WriteAllBytes(paths[i], bytes);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(folder, recursive: true);

    [Benchmark(Baseline = true)]
    public long ReadWhole()
    {
        long n = 0;
        foreach (var p in paths) n += File.ReadAllBytes(p).Length;
        return n;
    }

    [Benchmark]
    public long ReadBounded()
    {
        long n = 0;
        foreach (var p in paths) n += BoundedFile.ReadExactly(p, Size).Bytes!.Length;
        return n;
    }
}
