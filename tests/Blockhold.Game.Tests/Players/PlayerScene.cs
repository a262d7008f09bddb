/*
 * Starts the real game scene for a test and offers helpers to look, press and read blocks. The
 * constructor clears the static instances, sets paths, world size and mode on the runtime's
 * assets, loads the scene and then waits for the world and the player to be ready. Tests read the
 * world through World.instance, so only one PlayerScene can be in use at a time. Dispose sets the
 * statics to null and deletes the temporary root.
 */
using System.Numerics;
using Blockhold.Engine.Platform;
using Blockhold.Engine.Storage;
using Blockhold.Game.Content;
using Blockhold.Game.Players;
using Blockhold.Game.UI;
using Blockhold.Game.Voxels;

namespace Blockhold.Game.Tests.Players;

/// <summary>
/// The real game scene on a small world (3 × 3 columns of 3 chunks) in temporary folders, with the real
/// player. The world's statics are put back on dispose.
/// </summary>
internal sealed class PlayerScene : IDisposable
{
    /// <summary>
    /// Without dataDir the saves go below Root and are deleted on dispose; a folder passed in is
    /// left for the caller to remove. fullWorld keeps the world's own dimensions, and designer
    /// skips the wait for landing.
    /// </summary>
    public PlayerScene(string? dataDir = null, bool designer = false, Game.Session.GameMode mode = Game.Session.GameMode.FreeBuild, float step = 1f / 60f, bool fullWorld = false)
    {
        World.instance = null;
        ObjectOptimizer.instance = null;
        AudioManager.instance = null;
        Root = Path.Combine(Path.GetTempPath(), "blockhold-player-" + Guid.NewGuid().ToString("N"));
        DataDir = dataDir ?? Path.Combine(Root, "data");
        Host = new HeadlessHost(step: step);
        if (!fullWorld) Host.Runtime.Assets.Get<WorldDimensions>().Size = new WorldSize(ChunkSize: 10, Radius: 1, ColumnHeight: 3);
        // The assets must be set before LoadScene, because the scene is built from them.
        Host.Runtime.Assets.Get<Game.Session.GameModeData>().Value = mode;
        var paths = Host.Runtime.Assets.Get<StoragePaths>();
        paths.DataFolderPath = DataDir;
        paths.ShippedResourcesPath = Path.Combine(Root, "shipped");
        Host.Runtime.Assets.Get<GameStartOptions>().designer = designer;
        Host.LoadScene(GameScene.Index, GameScene.Name, GameScene.Build);
        Assert.True(Host.RunUntil(() => World.instance?.Built == true, 3000), "the world should finish building");
        // The wait for landing comes after the world is built, since until then there may be no
        // ground to land on.
        if (!designer) Assert.True(Host.RunUntil(() => Find<Engine.Physics.CharacterMotor>().IsGrounded, 600), "the player should land on the terrain");
        Host.StepFrames(2);
    }

    public string Root { get; }
    public string DataDir { get; }
    public HeadlessHost Host { get; }

    public T Find<T>() where T : class => Host.Runtime.Find<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} in the scene");

    public PlayerController Controller => Find<PlayerController>();

    public Vector3 Feet => Controller.Transform.Position;

    /// <summary>The block whose top the player stands on.</summary>
    public Block BlockUnderFeet()
    {
        var p = Feet;
        // Feet rest on the top face, half a unit above the block's centre: with feet at 12.5 the
        // lookup is at 12, the centre of the block below.
        var block = World.instance!.GetWorldBlock(new Vector3(p.X, p.Y - 0.5f, p.Z));
        Assert.NotNull(block);
        return block!;
    }

    /// <summary>Makes the ground around the player a flat floor with open air above, so walks meet no hills.</summary>
    public void FlattenAround(int reach)
    {
        var world = World.instance!;
        // Same reckoning as in BlockUnderFeet. A reach of 2 covers 5 by 5 columns; in each, two
        // layers become stone and the four above become air. Cells outside the world come back
        // null and are skipped.
        int floor = (int)MathF.Round(Feet.Y - 0.5f);
        int cx = (int)MathF.Round(Feet.X), cz = (int)MathF.Round(Feet.Z);
        for (int x = cx - reach; x <= cx + reach; x++)
        {
            for (int z = cz - reach; z <= cz + reach; z++)
            {
                for (int y = floor - 1; y <= floor + 4; y++)
                {
                    var b = world.GetWorldBlock(new Vector3(x, y, z));
                    b?.SetType(y <= floor ? BlockType.STONE : BlockType.AIR);
                }
            }
        }
        // Chunks are redrawn once after all cells are set, and the frames that follow let the new
        // ground take effect before a test acts on it.
        foreach (var c in World.chunks!.Values) c.Redraw();
        Host.StepFrames(2);
    }

    public void LookStraightDown()
    {
        Controller.pitch = 89.9f;
        Host.StepFrame();
    }

    public void Press(string key)
    {
        // The key goes down 1 ms from now and up at 50 ms. Six frames of 1/60 s make 100 ms and
        // cover both; with a step below about 8 ms the release would fall outside them.
        double t = Host.LoopTime;
        Host.UseInputScript($"{t + 0.001:R} down {key}\n{t + 0.05:R} up {key}\n");
        Host.StepFrames(6);
    }

    public void Dispose()
    {
        World.instance = null;
        ObjectOptimizer.instance = null;
        AudioManager.instance = null;
        // A folder that is still in use or already gone raises an IOException, which must not fail
        // a test that has otherwise passed.
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}
