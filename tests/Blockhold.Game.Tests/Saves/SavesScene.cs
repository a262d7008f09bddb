using System.Numerics;
using Blockhold.Engine.Core;
using Blockhold.Engine.Platform;
using Blockhold.Engine.Storage;
using Blockhold.Game.Content;
using Blockhold.Game.Players;
using Blockhold.Game.Saves;
using Blockhold.Game.Session;
using Blockhold.Game.Tests.GameFlow;
using Blockhold.Game.UI;
using Blockhold.Game.Voxels;

namespace Blockhold.Game.Tests.Saves;

/// <summary>
/// The real game scene on a small world (3 × 3 columns of 3 chunks), played in one world of a store in a
/// temporary data folder, as the executable plays it. A second fixture on the same folder is the next start.
/// </summary>
internal sealed class SavesScene : IDisposable
{
    public SavesScene(string dataDir, string world = "Test world", int? seed = 7, GameMode mode = GameMode.FreeBuild)
    {
        FlowFixture.ResetStatics();
        World.instance = null;
        ObjectOptimizer.instance = null;
        AudioManager.instance = null;
        DataDir = dataDir;
        Host = new HeadlessHost(seed: 3);
        Host.Runtime.Assets.Get<WorldDimensions>().Size = new WorldSize(ChunkSize: 10, Radius: 1, ColumnHeight: 3);
        Host.Runtime.Log.AddSink(Lines);
        Host.Runtime.Assets.Get<GameModeData>().Value = mode;
        var paths = Host.Runtime.Assets.Get<StoragePaths>();
        paths.DataFolderPath = dataDir;
        paths.ShippedResourcesPath = Path.Combine(dataDir, "shipped");
        Store = new WorldStore(dataDir, Host.Runtime.Log);
        Session.Open(Store);
        Session.Choose(Store.Find(world) ?? Store.Create(world, seed));
        Host.Runtime.Scenes.Register(0, "Menu", _ => { });
        Host.Runtime.Scenes.Register(GameScene.Index, GameScene.Name, GameScene.Build);
        Host.Runtime.Scenes.LoadNow(GameScene.Index);
        Assert.True(Host.RunUntil(() => World.instance?.Built == true, 3000), "the world should finish building");
        // object survival seats the player in the truck, where they never land
        if (mode != GameMode.ObjectSurvival) Assert.True(Host.RunUntil(() => Find<Engine.Physics.CharacterMotor>().IsGrounded, 600), "the player should land on the terrain");
        Host.StepFrames(2);
    }

    public string DataDir { get; }
    public HeadlessHost Host { get; }
    public RecordingLogSink Lines { get; } = new();
    public WorldStore Store { get; }
    public WorldSession Session => WorldSession.Of(Host.Runtime);
    public WorldInfo World0 => Session.Current!;
    public PlayerStateKeeper Keeper => Find<PlayerStateKeeper>();

    public T Find<T>() where T : class => Host.Runtime.Find<T>(includeInactive: true) ?? throw new InvalidOperationException($"no {typeof(T).Name} in the scene");

    public Vector3 Feet => Find<PlayerController>().Transform.Position;

    /// <summary>Turns the block under the player's feet into <paramref name="kind"/>, as an edit does; the chunk's name and the cell.</summary>
    public (string file, int x, int y, int z) ChangeBlockUnderFeet(BlockType kind)
    {
        var p = Feet;
        var block = World.instance!.GetWorldBlock(new Vector3(p.X, p.Y - 0.5f, p.Z))!;
        block.SetType(kind);
        block.owner.changed = true;
        return (block.owner.FileName(withPath: true), (int)block.position.X, (int)block.position.Y, (int)block.position.Z);
    }

    public static BlockType KindInFile(string file, int x, int y, int z)
    {
        Assert.True(File.Exists(file), $"the chunk file {file} should be saved");
        Assert.True(BlockData.TryRead(File.ReadAllBytes(file), 10, out var data, out string problem), problem);
        return data!.matrix![x, y, z];
    }

    public void Dispose()
    {
        // the next start reads what this one wrote
        Host.Runtime.Service<FileWriter>().WaitForPending(TimeSpan.FromSeconds(10));
        World.instance = null;
        ObjectOptimizer.instance = null;
        AudioManager.instance = null;
        FlowFixture.ResetStatics();
    }
}
