using Blockhold.Engine;
using Blockhold.Engine.Core;
using Blockhold.Engine.Storage;
using Blockhold.Game.UI;
using Blockhold.Game.Voxels;

namespace Blockhold.Game.Saves;

/// <summary>
/// The world being played in one run (<c>runtime.Service&lt;WorldSession&gt;()</c>): which world is chosen,
/// pointing the chunk files and the terrain at it, and saving everything pending (changed chunks and the
/// player's state) whenever the game is left: a scene change, and every way out the host knows of. Until a
/// host opens it with a store, the game keeps its chunks in the data folder as it always has.
/// </summary>
public sealed class WorldSession : IRuntimeService
{
    private Runtime runtime = null!;
    private bool failing;
    private bool failureShown;

    public void Attach(Runtime runtime) => this.runtime = runtime;

    public static WorldSession Of(Runtime runtime) => runtime.Service<WorldSession>();

    public WorldStore? Store { get; private set; }

    /// <summary>The world chosen to play; null until a store is opened.</summary>
    public WorldInfo? Current { get; private set; }

    /// <summary>The scene's keeper of the player's state, while a game scene runs.</summary>
    public PlayerStateKeeper? Keeper { get; internal set; }

    public int StateSaves { get; private set; }

    public int StateSaveFailures { get; private set; }

    /// <summary>Starts keeping worlds in <paramref name="store"/>: everything pending is saved before each scene change.</summary>
    public void Open(WorldStore store)
    {
        if (Store is null)
        {
            runtime.Scenes.SceneUnloading += _ => SaveEverything();
            ChunkFiles.Of(runtime).SavesFailing += ShowFailure;
        }
        Store = store;
        var report = runtime.Service<RunReport>();
        report.Set("playerStateLoaded", 0);
        report.Set("worldSaves", 0);
    }

    /// <summary>Makes <paramref name="world"/> the one to play and keeps the choice for the next start.</summary>
    public void Choose(WorldInfo world)
    {
        if (world.IsDamaged) throw new InvalidOperationException($"The world in {world.Folder} is damaged: {world.Damage}");
        Current = world;
        Apply(world);
        try
        {
            Store?.Choose(world);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            runtime.Log.Error($"The choice of world could not be kept: {e.Message}");
        }
    }

    /// <summary>The game scene starts in the chosen world: it is marked as played now.</summary>
    public void Enter()
    {
        if (Current is null || Store is null) return;
        try
        {
            Current = Store.Touch(Current);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // a world that cannot be written still plays; its saves say so
            runtime.Log.Error($"The world \"{Current.Name}\" could not be marked as played: {e.Message}");
        }
        Apply(Current);
        runtime.Log.Line($"Playing the world \"{Current.Name}\" ({Current.Folder}){(Current.Seed is int s ? $", seed {s}" : ", the standard world")}{(Current.Kind == WorldKind.Endless ? ", endless" : "")}");
    }

    /// <summary>Saves every changed chunk and the player's state now. Failures are counted and logged, never thrown.</summary>
    public void SaveEverything()
    {
        var registry = World.chunks;
        if (registry is not null && World.instance?.Runtime == runtime)
        {
            foreach (var c in registry.Values)
            {
                if (c.changed && c.mb.IsAlive()) c.mb.SaveProgress();
            }
        }
        if (Keeper.IsAlive()) Keeper!.Save();
    }

    internal void Saved()
    {
        StateSaves++;
        runtime.Service<RunReport>().Add("worldSaves");
        if (!failing) return;
        failing = false;
        runtime.Log.Line($"Saving the world \"{Current?.Name}\" works again");
    }

    internal void SaveFailed(string path, Exception e)
    {
        StateSaveFailures++;
        if (failing) return;
        failing = true;
        runtime.Log.Error($"Could not save the player's state to {path}: {e.Message}; the world plays on and saving is tried again");
        ShowFailure(e);
    }

    // chunk files log their own failures; the player hears of the first one (or the state's) once a run
    private void ShowFailure(Exception e)
    {
        var notices = NotificationSystem.instance;
        if (failureShown || Current is null || !notices.IsAlive()) return;
        failureShown = true;
        // it stays until the player closes it: what is built from now on may be lost
        notices!.ShowInfo($"\"{Current?.Name}\" cannot be saved: {Reason(e)}. You can play on; saving is tried again.");
    }

    // ENOSPC on Linux and macOS, ERROR_DISK_FULL and ERROR_HANDLE_DISK_FULL on Windows
    private static string Reason(Exception e) =>
        (e.HResult & 0xFFFF) is 28 or 112 or 39 ? "the disk is full" : "its folder cannot be written";

    private void Apply(WorldInfo world)
    {
        var paths = runtime.Assets.Get<StoragePaths>();
        paths.WorldFolderPath = world.Folder;
        paths.ReadsShippedLevel = world.Seed is null;
        runtime.Service<SeededTerrain>().Use(world.Seed, world.Terrain);
        // a Classic world after an Endless one in the same run is Classic again
        runtime.Service<WorldShape>().Kind = world.Kind;
        var report = runtime.Service<RunReport>();
        report.SetText("world", world.Name);
        report.Set("worldSeed", world.Seed is int s ? s : double.NaN);
    }
}
