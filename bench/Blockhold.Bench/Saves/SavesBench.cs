using System.Numerics;
using BenchmarkDotNet.Attributes;
using Blockhold.Game.Saves;

namespace Blockhold.Bench.Saves;

/// <summary>
/// What worlds cost while playing and in the menu. The state write is the save tick of a moving player (every
/// 3 seconds): the state made into its file's bytes. The state read is playing a world again. The list is the
/// worlds panel opening on twelve worlds (benchmarks return plain numbers: the generated runner sees only the engine), each with a full world's 845 chunk files, sizes on disk included.
/// </summary>
[MemoryDiagnoser]
public class SavesBench
{
    private PlayerState state = null!;
    private byte[] bytes = null!;
    private string data = null!;
    private WorldStore store = null!;

    [GlobalSetup]
    public void Setup()
    {
        state = new PlayerState
        {
            Position = new Vector3(12.25f, 17f, -3.5f),
            Yaw = 135.5f,
            Pitch = -20f,
            Health = 62.5f,
            ItemBar = ["Grass", "Dirt", "Stone", "Wood", "Sword", "Axe", "Hay", "Box", "Green"],
            MainInventory = Enumerable.Repeat("White", 20).ToList(),
            ChosenSlot = 2,
            Weapon = "Sword",
            Hour = 15,
            Vehicles = [new VehicleState("Truck", new Vector3(4, 16, 1), Quaternion.Identity), new VehicleState("Buggy", new Vector3(-5, 16, 4), Quaternion.Identity)],
        };
        bytes = PlayerStateFile.ToBytes(state);
        data = Path.Combine(Path.GetTempPath(), "blockhold-bench-saves-" + Guid.NewGuid().ToString("N"));
        store = new WorldStore(data);
        var chunk = new byte[4040];
        for (int w = 0; w < 12; w++)
        {
            var world = store.Create($"World {w}", w);
            Directory.CreateDirectory(world.ChunkFolder);
            for (int c = 0; c < 845; c++) File.WriteAllBytes(Path.Combine(world.ChunkFolder, $"Chunk_{c}_0_0_10_6.bytes"), chunk);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(data, recursive: true);

    [Benchmark]
    public int StateWrite() => PlayerStateFile.ToBytes(state).Length;

    [Benchmark]
    public int StateRead() => PlayerStateFile.Parse(bytes, out _)!.Hour;

    [Benchmark]
    public long ListWithSizes()
    {
        long total = 0;
        foreach (var w in store.List()) total += WorldStore.SizeOnDisk(w);
        return total;
    }
}
