using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Numerics;
using Blockhold.Engine.Core;
using Blockhold.Engine.Rendering;
using Blockhold.Engine.Scenes;
using Blockhold.Engine.Timing;
using Blockhold.Engine.Ui;

namespace Blockhold.Game.Voxels;

/// <summary>
/// Owns the voxel world: its dimensions, the registry of every chunk by name, and the build when the game
/// scene starts (all chunks made and filled in the first frame, then drawn one per frame behind the loading
/// panel while game time stands still). Answers which block lies at a world position.
/// </summary>
[SuppressMessage("Usage", "CA2211:Non-constant fields should not be visible", Justification = "the world's dimensions are shared statics the whole game reads")]
public sealed class World : Component
{
    public static World? instance;

    /// <summary>Chunks stacked in each column, from height 0 upward.</summary>
    public static int columnHeight = 5;

    /// <summary>Blocks per chunk edge, and the spacing of chunk origins.</summary>
    public static int chunkSize = 10;

    /// <summary>Chunk columns built on each side of the player's column along x and along z.</summary>
    public static int radius = 6;

    /// <summary>Every chunk by name (<see cref="BuildChunkName"/> of its origin); made anew on each build.</summary>
    public static ConcurrentDictionary<string, Chunk>? chunks;

    /// <summary>The player; its position centres the build.</summary>
    public SceneObject? player;

    /// <summary>The texture atlas material every chunk draws with.</summary>
    public Material? textureAtlas;

    public SceneObject? loadingPanel;

    public UiSlider? loadingBar;

    /// <summary>Parent of the world's characters and other live objects; kept off while the world builds.</summary>
    public SceneObject? entities;

    /// <summary>Objects lifted onto the terrain before the build.</summary>
    public List<SceneObject> activeObjects = new();

    private int processCount;
    private long buildStartFrame;
    private double buildStartSeconds;

    protected override void OnCreate() => Singleton.Claim(ref instance, this);

    protected override void OnFirstFrame()
    {
        buildStartFrame = Time.FrameCount;
        buildStartSeconds = RealClock.Seconds;
        SetActiveObjectsPositions();
        Time.TimeScale = 0;
        Runtime.FastFrames = true;
        loadingPanel?.SetActive(true);
        entities?.SetActive(false);
        chunks = new ConcurrentDictionary<string, Chunk>();
        Transform.Position = Vector3.Zero;
        Transform.Rotation = Quaternion.Identity;

        var files = ChunkFiles.Of(Runtime);
        files.Refresh();
        long fillStart = RealClock.Ticks;
        Prefill(files);
        var p = PlayerPosition();
        BuildChunkAt((int)(p.X / chunkSize), (int)(p.Y / chunkSize), (int)(p.Z / chunkSize));
        fillTicks = RealClock.Ticks - fillStart;

        StartRoutine(BuildWorld());
        StartRoutine(DrawChunks());
    }

    private long fillTicks;

    /// <summary>Starts another build routine; bound to a control where one is wanted.</summary>
    public void StartBuild() => StartRoutine(BuildWorld());

    /// <summary>The registry key of the chunk whose origin is <paramref name="v"/>: "x_y_z", each cut toward zero.</summary>
    public static string BuildChunkName(Vector3 v)
    {
        var inv = CultureInfo.InvariantCulture;
        return string.Concat(((int)v.X).ToString(inv), "_", ((int)v.Y).ToString(inv), "_", ((int)v.Z).ToString(inv));
    }

    /// <summary>The block whose cube holds the world position, or nothing where no chunk is registered.</summary>
    public Block? GetWorldBlock(Vector3 pos)
    {
        int cs = chunkSize;
        Locate(pos.X, cs, out int cx, out int bx);
        Locate(pos.Y, cs, out int cy, out int by);
        Locate(pos.Z, cs, out int cz, out int bz);
        var registry = chunks;
        if (registry is null || !registry.TryGetValue(BuildChunkName(new Vector3(cx, cy, cz)), out var c)) return null;
        if ((uint)bx >= (uint)c.size || (uint)by >= (uint)c.size || (uint)bz >= (uint)c.size) return null;
        return c.chunkData[bx, by, bz];
    }

    // one axis of a world position: the origin of the chunk that holds it and the cell inside it
    private static void Locate(float a, int cs, out int chunkCoord, out int local)
    {
        double r = a < 0 ? Math.Round((double)(a - cs)) + 1 : Math.Round((double)a);
        chunkCoord = cs * (int)((float)r / cs);
        local = (int)MathF.Abs((float)Math.Round((double)a) - chunkCoord);
    }

    private Vector3 PlayerPosition() => player is null || player.IsRemoved ? Vector3.Zero : player.Transform.Position;

    private void SetActiveObjectsPositions()
    {
        var terrain = Runtime.Service<SeededTerrain>();
        foreach (var o in activeObjects)
        {
            if (o is null || o.IsRemoved) continue;
            var at = o.Transform.Position;
            o.Transform.Position = new Vector3(at.X, terrain.Height(at.X, at.Z) + 2, at.Z);
        }
    }

    private Chunk BuildChunkAt(int x, int y, int z)
    {
        var origin = new Vector3(x * chunkSize, y * chunkSize, z * chunkSize);
        if (chunks!.TryGetValue(BuildChunkName(origin), out var existing)) return existing;
        var c = new Chunk(origin, textureAtlas!);
        c.chunk.Transform.SetParent(Transform, keepWorld: true);
        chunks.TryAdd(c.chunk.Name, c);
        return c;
    }

    // works out, on worker threads, the terrain of every chunk this build is about to make
    private void Prefill(ChunkFiles files)
    {
        var origins = new List<Vector3>(BuildCount() + 1);
        var p = PlayerPosition();
        origins.Add(new Vector3((int)(p.X / chunkSize) * chunkSize, (int)(p.Y / chunkSize) * chunkSize, (int)(p.Z / chunkSize) * chunkSize));
        int x0 = (int)MathF.Floor(p.X / chunkSize), z0 = (int)MathF.Floor(p.Z / chunkSize);
        for (int dz = -radius; dz <= radius; dz++)
        {
            for (int dx = -radius; dx <= radius; dx++)
            {
                for (int y = 0; y < columnHeight; y++) origins.Add(new Vector3((x0 + dx) * chunkSize, y * chunkSize, (z0 + dz) * chunkSize));
            }
        }
        // chunks that may come from a file are left to their file (and filled on the spot if it is refused)
        origins.RemoveAll(o => files.MayHave(FileNameOf(o)));
        Runtime.Service<TerrainCache>().Prefill(origins, chunkSize, Runtime.Service<SeededTerrain>());
    }

    private static int BuildCount() => (2 * radius + 1) * (2 * radius + 1) * columnHeight;

    private static string FileNameOf(Vector3 o)
    {
        var inv = CultureInfo.InvariantCulture;
        return string.Concat("Chunk_", BuildChunkName(o), "_", chunkSize.ToString(inv), "_", radius.ToString(inv));
    }

    private IEnumerator BuildWorld()
    {
        var p = PlayerPosition();
        int x0 = (int)MathF.Floor(p.X / chunkSize);
        int z0 = (int)MathF.Floor(p.Z / chunkSize);
        processCount = 0;
        float barMax = (2f * radius + 1) * (2f * radius + 1) * columnHeight * 2;
        if (loadingBar is not null) loadingBar.MaxValue = barMax;
        var report = Runtime.Service<RunReport>();
        report.Set("loadingBarMax", barMax);

        long start = RealClock.Ticks;
        for (int dz = -radius; dz <= radius; dz++)
        {
            for (int dx = -radius; dx <= radius; dx++)
            {
                for (int y = 0; y < columnHeight; y++)
                {
                    var origin = new Vector3((x0 + dx) * chunkSize, y * chunkSize, (z0 + dz) * chunkSize);
                    var c = new Chunk(origin, textureAtlas!);
                    c.chunk.Transform.SetParent(Transform, keepWorld: true);
                    chunks!.TryAdd(c.chunk.Name, c);
                    processCount++;
                }
            }
        }
        fillTicks += RealClock.Ticks - start;
        Runtime.Service<TerrainCache>().Clear();
        report.Set("worldFillMs", RealClock.TicksToMs(fillTicks));
        report.Set("chunks", chunks!.Count);

        foreach (var entry in chunks!)
        {
            entry.Value.DrawChunk();
            processCount++;
            if (loadingBar is not null) loadingBar.Value = processCount;
            report.Set("loadingBarValue", processCount);
            yield return null;
        }

        loadingPanel?.SetActive(false);
        entities?.SetActive(true);
        Time.TimeScale = 1;
        Runtime.FastFrames = false;
        report.Set("framesToPlayable", Time.FrameCount - buildStartFrame + 1);
        report.Set("secondsToPlayable", RealClock.Seconds - buildStartSeconds);
        Built = true;
        WorldBuilt.Invoke();
        yield return null;
    }

    private IEnumerator DrawChunks()
    {
        foreach (var entry in chunks!)
        {
            if (entry.Value.status == Chunk.ChunkStatus.DRAW) entry.Value.DrawChunk();
            yield return null;
        }
    }

    /// <summary>How far the build has come: the count the loading bar shows.</summary>
    internal int ProcessCount => processCount;

    /// <summary>True once the build has drawn every chunk and released game time.</summary>
    public bool Built { get; private set; }

    /// <summary>Raised once, in the frame the build ends, after game time is released (the start-up advert listens).</summary>
    public EventList WorldBuilt { get; } = new();
}
