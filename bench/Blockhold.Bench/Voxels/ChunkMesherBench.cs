using BenchmarkDotNet.Attributes;
using Blockhold.Engine.Platform;
using Blockhold.Engine.Rendering;
using Blockhold.Engine.Scenes;
using Blockhold.Engine.Storage;
using Blockhold.Game.Voxels;
using WorldComponent = Blockhold.Game.Voxels.World;

namespace Blockhold.Bench.Voxels;

/// <summary>
/// A streaming worker's meshing: every chunk with something in it of a built world (the standard one, and the
/// world of seed 5 with its tunnels and trees), copied with its border as the main thread hands it over, meshed
/// by one mesher into the chunk's own reused mesh. The time per chunk is the mean divided by the chunk count the
/// setup prints; the vertices it prints are what those meshes hold.
/// </summary>
[MemoryDiagnoser]
public class ChunkMesherBench
{
    private readonly List<PaddedCells> copies = new();
    private readonly List<Mesh> meshes = new();
    private ChunkMesher mesher = null!;

    [Params("standard", "seed 5")]
    public string World { get; set; } = "standard";

    [GlobalSetup]
    public void Setup()
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "blockhold-bench-" + Guid.NewGuid().ToString("N"));
        WorldComponent.instance = null;
        var h = new HeadlessHost();
        h.Runtime.Assets.Get<StoragePaths>().DataFolderPath = dataDir;
        h.Runtime.Assets.Get<StoragePaths>().ShippedResourcesPath = dataDir;
        h.Runtime.Service<SeededTerrain>().Use(World == "standard" ? null : 5);
        h.LoadScene(1, "Game", scene =>
        {
            var player = new SceneObject("Player", scene);
            var w = new SceneObject("World", scene).AddComponent<WorldComponent>();
            w.player = player;
            w.textureAtlas = new Material("Atlas");
        });
        h.RunUntil(() => WorldComponent.instance!.Built, 2000);
        foreach (var c in WorldComponent.chunks!.Values)
        {
            var copy = new PaddedCells(c.size);
            copy.CopyFrom(c);
            if (copy.AllAir) continue;
            copies.Add(copy);
            meshes.Add(new Mesh());
        }
        mesher = new ChunkMesher(copies[0].ChunkSize);
        long vertices = MeshAll();
        Console.WriteLine($"// {copies.Count} chunks with blocks, {vertices} vertices");
        if (Directory.Exists(dataDir)) Directory.Delete(dataDir, recursive: true);
    }

    [Benchmark(Description = "mesh every chunk with blocks from its copy")]
    public long MeshAll()
    {
        long vertices = 0;
        for (int i = 0; i < copies.Count; i++)
        {
            mesher.Draw(copies[i], meshes[i]);
            vertices += meshes[i].VertexCount;
        }
        return vertices;
    }
}
