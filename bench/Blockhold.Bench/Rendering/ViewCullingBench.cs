using System.Numerics;
using BenchmarkDotNet.Attributes;
using Blockhold.Engine.Platform;
using Blockhold.Engine.Rendering;
using Blockhold.Engine.Scenes;
using Blockhold.Engine.Storage;
using Blockhold.Game.Voxels;
using WorldComponent = Blockhold.Game.Voxels.World;

namespace Blockhold.Bench.Rendering;

/// <summary>
/// What a frame costs for a bigger world when the camera stands in the same place: the default world (13 × 13
/// chunk columns) against one of 27 × 27 (4.3 times the area), both built by the game's own world. The culling
/// is the render registry's gathering of what the camera may see, at the short view of the Low graphics level
/// (the same chunks are in view in both worlds) and at Medium's (which reaches past the default world's edge, so
/// the bigger world really has more in view); the frame step is one whole frame of the runtime.
/// </summary>
[MemoryDiagnoser]
public class ViewCullingBench
{
    private readonly List<RenderItem> visible = new(4096);
    private HeadlessHost host = null!;
    private RenderRegistry registry = null!;
    private Frustum shortView, mediumView;
    private Vector3 eye;
    private string dataDir = null!;

    [Params(6, 13)]
    public int Radius { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        dataDir = Path.Combine(Path.GetTempPath(), "blockhold-bench-" + Guid.NewGuid().ToString("N"));
        host = new HeadlessHost();
        host.Runtime.Assets.Get<StoragePaths>().DataFolderPath = dataDir;
        host.Runtime.Assets.Get<StoragePaths>().ShippedResourcesPath = dataDir;
        Camera camera = null!;
        host.LoadScene(1, "Game", scene =>
        {
            var player = new SceneObject("Player", scene);
            var w = new SceneObject("World", scene).AddComponent<WorldComponent>();
            w.player = player;
            w.textureAtlas = new Material("Atlas");
            w.size = new WorldSize(10, Radius, 5);
            camera = new SceneObject("Camera", scene).AddComponent<Camera>();
        });
        if (!host.RunUntil(() => WorldComponent.instance!.Built, 20_000)) throw new InvalidOperationException("the world was not built");
        // a player's view from the start: a little above the ground, looking out over the land
        camera.Transform.Position = new Vector3(3, Utils.GenerateHeight(3, 3) + 2.6f, 3);
        camera.Transform.EulerAngles = new Vector3(12, 35, 0);
        eye = camera.Transform.Position;
        shortView = Frustum.FromViewProjection(camera.ViewMatrix * RenderQuality.Low.ViewFor(camera, host.Runtime.Scenes.ActiveScene.RenderSettings).Projection(camera, 16f / 9f));
        mediumView = Frustum.FromViewProjection(camera.ViewMatrix * RenderQuality.Medium.ViewFor(camera, host.Runtime.Scenes.ActiveScene.RenderSettings).Projection(camera, 16f / 9f));
        registry = host.Runtime.Service<RenderRegistry>();
        Gather(shortView);
        Console.WriteLine($"// radius {Radius}: {registry.Count} renderers in {registry.CellCount} columns; short view draws {Gather(shortView)}, medium view {Gather(mediumView)}");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (Directory.Exists(dataDir)) Directory.Delete(dataDir, recursive: true);
    }

    private int Gather(in Frustum frustum)
    {
        visible.Clear();
        return registry.GatherVisible(frustum, eye, visible);
    }

    [Benchmark(Description = "culling, Low view")]
    public int CullShort() => Gather(shortView);

    [Benchmark(Description = "culling, Medium view")]
    public int CullMedium() => Gather(mediumView);

    [Benchmark(Description = "frame step")]
    public void FrameStep() => host.StepFrame();
}
