using System.Numerics;
using Blockhold.Engine.Platform;
using Blockhold.Engine.Rendering;
using Blockhold.Engine.Scenes;
using Blockhold.Engine.Storage;
using Blockhold.Engine.Ui;
using Blockhold.Game.Voxels;

namespace Blockhold.Game.Tests.Voxels;

/// <summary>
/// A headless game scene with a world, its optimizer and a player, in temporary data and shipped folders.
/// By default the tiny 3 × 3 × 3-chunk world, set as the run's world dimensions (the shared ones are not touched).
/// </summary>
internal sealed class WorldScene : IDisposable
{
    public WorldScene(int radius = 1, int columnHeight = 3, Vector3? playerAt = null, string? dataDir = null, string? shippedDir = null)
    {
        Size = new WorldSize(ChunkSize: 10, radius, columnHeight);
        World.instance = null;
        ObjectOptimizer.instance = null;
        Root = Path.Combine(Path.GetTempPath(), "blockhold-tests-" + Guid.NewGuid().ToString("N"));
        DataDir = dataDir ?? Path.Combine(Root, "data");
        ShippedDir = shippedDir ?? Path.Combine(Root, "shipped");
        Directory.CreateDirectory(ShippedDir);
        Host = new HeadlessHost();
        Host.Runtime.Assets.Get<WorldDimensions>().Size = Size;
        var paths = Host.Runtime.Assets.Get<StoragePaths>();
        paths.DataFolderPath = DataDir;
        paths.ShippedResourcesPath = ShippedDir;
        Host.LoadScene(1, "Game", scene =>
        {
            Player = new SceneObject("Player", scene) { Tag = "Player" };
            Player.Transform.Position = playerAt ?? Vector3.Zero;
            Entities = new SceneObject("Entities", scene);
            Optimizer = new SceneObject("ObjectOptimizer", scene).AddComponent<ObjectOptimizer>();
            Optimizer.playerTransform = Player.Transform;
            var canvas = UiFactory.CreateCanvas("Canvas", scene);
            Panel = UiFactory.CreatePanel(canvas.Transform, "LoadingPanel", Color.Black).SceneObject;
            Bar = UiFactory.CreateSlider(Panel.Transform, "LoadingBar", Color.Gray, Color.White);
            Panel.SetActive(false);
            var worldObject = new SceneObject("World", scene);
            World = worldObject.AddComponent<Game.Voxels.World>();
            World.player = Player;
            World.textureAtlas = new Material("Atlas");
            World.loadingPanel = Panel;
            World.loadingBar = Bar;
            World.entities = Entities;
        });
    }

    public string Root { get; }
    public string DataDir { get; }
    public string ShippedDir { get; }
    public string SavedDir => Path.Combine(DataDir, "Resources");
    public HeadlessHost Host { get; }
    public Engine.Runtime Runtime => Host.Runtime;
    public SceneObject Player { get; private set; } = null!;
    public SceneObject Entities { get; private set; } = null!;
    public SceneObject Panel { get; private set; } = null!;
    public UiSlider Bar { get; private set; } = null!;
    public ObjectOptimizer Optimizer { get; private set; } = null!;
    public Game.Voxels.World World { get; private set; } = null!;

    public ChunkFiles Files => ChunkFiles.Of(Runtime);

    /// <summary>Steps until the world has drawn every chunk and released game time.</summary>
    public WorldScene Built()
    {
        Assert.True(Host.RunUntil(() => World.Built, 5000), "the build should finish");
        return this;
    }

    public Chunk Chunk(string name) => World.Grid![name];

    /// <summary>Waits for the saves on their way to the disk and hands back how they went.</summary>
    public WorldScene Flush()
    {
        Assert.True(Runtime.Service<FileWriter>().WaitForPending(TimeSpan.FromSeconds(10)), "the saves should land");
        return this;
    }

    public void Dispose()
    {
        Runtime.Service<FileWriter>().WaitForPending(TimeSpan.FromSeconds(10));
        World.instance = null;
        ObjectOptimizer.instance = null;
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>The dimensions of the fixture's world.</summary>
    public WorldSize Size { get; }

    /// <summary>The name a chunk file of the fixture's dimensions takes.</summary>
    public string FileName(int x, int y, int z) => $"Chunk_{x}_{y}_{z}_{Size.ChunkSize}_{Size.Radius}";
}
