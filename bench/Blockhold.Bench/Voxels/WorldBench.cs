using System.Numerics;
using BenchmarkDotNet.Attributes;
using Blockhold.Engine.Platform;
using Blockhold.Engine.Rendering;
using Blockhold.Engine.Scenes;
using Blockhold.Engine.Storage;
using Blockhold.Game.Voxels;
using WorldComponent = Blockhold.Game.Voxels.World;

namespace Blockhold.Bench.Voxels;

/// <summary>
/// The world's heavy moments. The fill is the first frame of the game scene: the kinds of all 845 chunks of the
/// default world from noise, on one thread and spread over the cores, and the whole first frame with its 846
/// chunk objects. DrawChunk is one frame of the loading bar: a surface chunk (soil, stone, a cave mouth) meshed
/// into its reused buffers. Redraw is a block broken by the player: the cell changes and its chunk is meshed again.
/// The block edit is the whole of a player's edit at a chunk's corner: the cell found by position, its kind
/// changed, its chunk and the three chunks across its faces meshed again.
/// </summary>
[MemoryDiagnoser]
public class WorldBench
{
    private readonly List<Vector3> origins = new();
    private readonly byte[] kinds = new byte[1000];
    private HeadlessHost host = null!;
    private Chunk surface = null!;
    private Block cell = null!;
    private Vector3 cornerAt;
    private string dataDir = null!;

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
        dataDir = Path.Combine(Path.GetTempPath(), "blockhold-bench-" + Guid.NewGuid().ToString("N"));
        host = NewWorld();
        host.RunUntil(() => WorldComponent.instance!.Built, 2000);
        // the busiest surface chunk near the player: the most faces of the chunks at height 10
        surface = WorldComponent.chunks!.Values.Where(c => c.chunk.Transform.Position.Y == 10)
            .OrderByDescending(c => c.Mesh!.VertexCount).Skip(20).First();
        cell = surface.chunkData[5, 5, 5];
        // a corner cell of the surface chunk, as a position in the world
        cornerAt = surface.chunk.Transform.Position + new Vector3(9, 9, 9);
    }

    private HeadlessHost NewWorld()
    {
        WorldComponent.instance = null;
        var h = new HeadlessHost();
        h.Runtime.Assets.Get<StoragePaths>().DataFolderPath = dataDir;
        h.Runtime.Assets.Get<StoragePaths>().ShippedResourcesPath = dataDir;
        h.LoadScene(1, "Game", scene =>
        {
            var player = new SceneObject("Player", scene);
            var w = new SceneObject("World", scene).AddComponent<WorldComponent>();
            w.player = player;
            w.textureAtlas = new Material("Atlas");
        });
        return h;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (Directory.Exists(dataDir)) Directory.Delete(dataDir, recursive: true);
    }

    [Benchmark(Description = "fill 845 chunks, one thread")]
    public void FillSingleThread()
    {
        foreach (var o in origins) TerrainRule.FillChunk(o, 10, kinds);
    }

    [Benchmark(Description = "fill 845 chunks, parallel")]
    public int FillParallel()
    {
        var cache = new TerrainCache();
        cache.Prefill(origins, 10);
        return cache.Count;
    }

    [Benchmark(Description = "first frame of the default world")]
    public void FirstFrame()
    {
        var h = NewWorld();
        h.StepFrame();
        host.Runtime.MakeCurrent();
    }

    [Benchmark(Description = "DrawChunk of a surface chunk")]
    public int DrawChunk()
    {
        surface.DrawChunk();
        return surface.Mesh!.VertexCount;
    }

    [Benchmark(Description = "Redraw after a block is broken")]
    public int Redraw()
    {
        cell.BuildBlock(cell.isSolid ? BlockType.AIR : BlockType.STONE);
        return surface.Mesh!.VertexCount;
    }

    [Benchmark(Description = "block edit at a chunk corner")]
    public int BlockEdit()
    {
        var b = WorldComponent.instance!.GetWorldBlock(cornerAt)!;
        b.BuildBlock(b.isSolid ? BlockType.AIR : BlockType.STONE);
        b.owner.changed = true;
        b.owner.Grid!.RedrawAround(b);
        return b.owner.Mesh!.VertexCount;
    }
}
