using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Blockhold.Engine.Core;
using Blockhold.Engine.Timing;
using Blockhold.Engine.Rendering;
using Blockhold.Engine.Scenes;
using Blockhold.Engine.Ui;

namespace Blockhold.Game.Voxels;

/// <summary>
/// Owns the voxel world: its dimensions, its grid of chunks (<see cref="Grid"/>, also reachable by chunk name
/// through <see cref="chunks"/>), and the build when the game scene starts (all chunks made and filled in the
/// first frame, then drawn a frame's worth at a time behind the loading panel while game time stands still).
/// Answers which block lies at a world position.
/// </summary>
[SuppressMessage("Usage", "CA2211:Non-constant fields should not be visible", Justification = "the world's dimensions are shared statics the whole game reads")]
public sealed class World : Component
{
    /// <summary>The one of this runtime (see <see cref="Singleton"/>); nothing when there is none or it was removed.</summary>
    public static World? instance { get => Singleton.Get<World>(); set => Singleton.Set(value); }

    /// <summary>Chunks stacked in each column, from height 0 upward.</summary>
    public static int columnHeight = 5;

    /// <summary>Blocks per chunk edge, and the spacing of chunk origins.</summary>
    public static int chunkSize = 10;

    /// <summary>Chunk columns built on each side of the player's column along x and along z.</summary>
    public static int radius = 6;

    /// <summary>
    /// The chunks of the running world, also by name (<see cref="BuildChunkName"/> of their origin): the grid of
    /// <see cref="instance"/>, made anew as its build starts; nothing before that.
    /// </summary>
    public static ChunkGrid? chunks => instance?.Grid;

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

    /// <summary>This world's dimensions, when they differ from the run's (<see cref="WorldDimensions"/>); read as the build starts.</summary>
    public WorldSize? size;

    /// <summary>
    /// The frames the build spreads drawing the chunks over, whatever the world's size (each frame draws its
    /// share, at least one chunk), so the loading bar moves and a recorded run builds in the same frames again.
    /// </summary>
    public int buildDrawFrames = 4;

    /// <summary>How far in from the world's edge the fog begins to close in (0: the world ends in a hard edge).</summary>
    public float edgeFogWidth = 24;

    /// <summary>In an endless world: how far around the player, in blocks, the ground must be in before play starts.</summary>
    public float playableRadius = 32;

    /// <summary>In an endless world: the threads it streams with; nothing for as many as the machine offers, 0 to do all on the main thread.</summary>
    public int? streamThreads;

    private int processCount;
    private ChunkGrid? grid;
    private ChunkStreamer? streamer;
    private bool viewFilledTold;
    private double streamStartSeconds;
    private double playableSeconds;
    private int minuteGen2 = -1;
    private double memoryReadAt;
    private readonly WorldBuildFigures figures = new();

    protected override void OnCreate() => Singleton.Claim(this);

    protected override void OnRemove()
    {
        streamer?.Dispose();
        streamer = null;
        Singleton.Release(this);
    }

    protected override void OnFirstFrame()
    {
        var report = Runtime.Service<RunReport>();
        bool endless = Runtime.Service<WorldShape>().IsEndless;
        report.SetText("worldKind", endless ? "endless" : "classic");
        if (endless)
        {
            StartStreaming();
            return;
        }
        var files = BeginBuild(size ?? WorldDimensions.For(Runtime));
        figures.FillStarts();
        Prefill(files);
        var p = PlayerPosition();
        int cs = grid.ChunkSize;
        BuildChunkAt((int)(p.X / cs), (int)(p.Y / cs), (int)(p.Z / cs));
        figures.FillPauses();

        StartRoutine(BuildWorld());
        StartRoutine(DrawChunks());
    }

    /// <summary>The streamer of an endless world; nothing in a classic one.</summary>
    public ChunkStreamer? Streamer => streamer;

    /// <summary>The view distance an endless world streams and is seen to, in blocks.</summary>
    private int StreamDistance() => WorldShape.ViewDistanceOf(Runtime.Service<RenderQualitySettings>());

    // what both kinds of world do first: game time stands still behind the loading panel, the loose objects
    // are set on the terrain, and the grid and the chunk files are made ready
    [MemberNotNull(nameof(grid))]
    private ChunkFiles BeginBuild(WorldSize dimensions)
    {
        figures.Started(Time.FrameCount);
        SetActiveObjectsPositions();
        Time.TimeScale = 0;
        Runtime.FastFrames = true;
        loadingPanel?.SetActive(true);
        entities?.SetActive(false);
        grid = new ChunkGrid(dimensions, BlockChanged, ChunkChanged);
        Transform.Position = Vector3.Zero;
        Transform.Rotation = Quaternion.Identity;
        var files = ChunkFiles.Of(Runtime);
        files.Refresh();
        return files;
    }

    // an endless world starts with the ground around the player, the rest streams in while playing
    private void StartStreaming()
    {
        streamStartSeconds = RealClock.Seconds;
        var s = size ?? WorldDimensions.For(Runtime);
        // a streamed world has no square of columns: the radius in its chunk files' names is 0
        var files = BeginBuild(new WorldSize(s.ChunkSize, 0, s.ColumnHeight));
        int view = StreamDistance();
        streamer = new ChunkStreamer(grid, textureAtlas!, Transform, files, Runtime.Service<SeededTerrain>(), view, streamThreads ?? StreamWorkers.DefaultCount);
        SetDistanceFog(view);
        Runtime.Service<RunReport>().Set("viewDistance", view);
        EditWarmUp.Run(grid, textureAtlas!, Transform);
        if (loadingBar is not null) loadingBar.MaxValue = 1;
    }

    protected override void OnLateFrameStep()
    {
        var s = streamer;
        if (s is null) return;
        int view = StreamDistance();
        if (view != s.ViewDistance)
        {
            s.ViewDistance = view;
            SetDistanceFog(view);
            Runtime.Service<RunReport>().Set("viewDistance", view);
        }
        var p = PlayerPosition();
        var forward = player is null || player.IsRemoved ? Vector3.UnitZ : player.Transform.Forward;
        // before play nothing else runs, so the build takes what it needs
        s.Update(p, forward, Built ? ChunkStreamer.FrameBudgetMs : 40, Time.DeltaTime);
        var report = Runtime.Service<RunReport>();
        report.Set("columnsLoaded", s.ColumnsLoaded);
        report.Set("chunksMeshed", s.ChunksMeshed);
        report.Set("chunksMade", s.ChunksMade);
        report.Set("chunks", grid!.Count);
        if (!Built)
        {
            if (!s.ReadyWithin(playableRadius)) return;
            s.ResetFigures();
            playableSeconds = Time.UnscaledTime;
            if (loadingBar is not null) loadingBar.Value = 1;
            Release();
            return;
        }
        report.Set("streamMainThreadMsMax", s.MainThreadMsMax);
        report.Set("streamCallsOver4Ms", s.CallsOver4Ms);
        MinuteFigures(report);
        if (!viewFilledTold && s.ViewFilled)
        {
            viewFilledTold = true;
            report.Set("secondsToViewFilled", RealClock.Seconds - streamStartSeconds);
        }
    }

    // from a minute after play starts: the memory then, and the full collections since (travel should need none).
    // Reading the memory makes a little garbage itself (the system's status file, the collector's figures), so the
    // figures of now are taken about every ten seconds.
    private void MinuteFigures(RunReport report)
    {
        if (Time.FrameCount % 30 != 0) return;
        if (RealClock.Seconds >= memoryReadAt)
        {
            memoryReadAt = RealClock.Seconds + 10;
            report.Set("gcCommittedMBNow", Math.Round(GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0, 1));
            report.Set("workingSetMBNow", Math.Round(Environment.WorkingSet / 1048576.0, 1));
        }
        if (minuteGen2 < 0)
        {
            // loop time, so a headless run that goes faster than the clock counts its minute the same
            if (Time.UnscaledTime - playableSeconds < 60) return;
            minuteGen2 = GC.CollectionCount(2);
            report.Set("workingSetMBAtMinute", Math.Round(Environment.WorkingSet / 1048576.0, 1));
        }
        report.Set("gen2AfterMinute", GC.CollectionCount(2) - minuteGen2);
    }

    // the fog closes at the view distance, wherever the player is; the world has no edge to fade out
    private void SetDistanceFog(int view)
    {
        var settings = SceneObject.Scene.RenderSettings;
        settings.FogBounds = null;
        settings.FogEnd = view;
        settings.FogStart = view * 0.55f;
    }

    /// <summary>The chunks of this world; nothing before the build starts.</summary>
    public ChunkGrid? Grid => grid;

    /// <summary>The dimensions this world is built (or is about to be built) with.</summary>
    public WorldSize Size => grid?.Size ?? size ?? WorldDimensions.For(Runtime);

    /// <summary>The dimensions of the running world of <paramref name="runtime"/>, or of the next one it builds.</summary>
    public static WorldSize SizeIn(Engine.Runtime runtime)
    {
        var w = instance;
        return w.IsAlive() && w!.Runtime == runtime ? w.Size : WorldDimensions.For(runtime);
    }

    /// <summary>Raised once, in the frame the build ends, after game time is released (the start-up advert listens).</summary>
    public EventList WorldBuilt { get; } = new();

    /// <summary>Raised after a block of this world changed kind (placed, broken, or set).</summary>
    public EventList<Block> BlockChanged { get; } = new();

    /// <summary>Raised after a chunk of this world was drawn again.</summary>
    public EventList<Chunk> ChunkChanged { get; } = new();

    /// <summary>Starts another build routine; bound to a control where one is wanted.</summary>
    public void StartBuild() => StartRoutine(BuildWorld());

    /// <summary>The registry key of the chunk whose origin is <paramref name="v"/>: "x_y_z", each cut toward zero.</summary>
    public static string BuildChunkName(Vector3 v) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{(int)v.X}_{(int)v.Y}_{(int)v.Z}");

    /// <summary>The block whose cube holds the world position, or nothing where no chunk is registered.</summary>
    public Block? GetWorldBlock(Vector3 pos) => grid?.GetBlock(pos);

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
        var g = grid!;
        if (g.TryGet(new ChunkCoord(x, y, z), out var existing)) return existing;
        int cs = g.ChunkSize;
        var c = new Chunk(new Vector3(x * cs, y * cs, z * cs), textureAtlas!, g.Size);
        c.chunk.Transform.SetParent(Transform, keepWorld: true);
        g.TryAdd(c);
        return c;
    }

    // the build's columns: x0 and z0 of the player's column, rounded down
    private (int x0, int z0) BuildCentre()
    {
        var p = PlayerPosition();
        int cs = grid!.ChunkSize;
        return ((int)MathF.Floor(p.X / cs), (int)MathF.Floor(p.Z / cs));
    }

    // works out, on worker threads, the terrain of every chunk this build is about to make
    private void Prefill(ChunkFiles files)
    {
        var s = grid!.Size;
        int cs = s.ChunkSize;
        var origins = new List<Vector3>(s.BuildCount + 1);
        var p = PlayerPosition();
        origins.Add(new Vector3((int)(p.X / cs) * cs, (int)(p.Y / cs) * cs, (int)(p.Z / cs) * cs));
        var (x0, z0) = BuildCentre();
        for (int dz = -s.Radius; dz <= s.Radius; dz++)
        {
            for (int dx = -s.Radius; dx <= s.Radius; dx++)
            {
                for (int y = 0; y < s.ColumnHeight; y++) origins.Add(new Vector3((x0 + dx) * cs, y * cs, (z0 + dz) * cs));
            }
        }
        // chunks that may come from a file are left to their file (and filled on the spot if it is refused)
        origins.RemoveAll(o => files.MayHave(s.FileNameOf(o)));
        Runtime.Service<TerrainCache>().Prefill(origins, cs, Runtime.Service<SeededTerrain>());
    }

    private IEnumerator BuildWorld()
    {
        var g = grid!;
        var s = g.Size;
        var (x0, z0) = BuildCentre();
        processCount = 0;
        float barMax = (2f * s.Radius + 1) * (2f * s.Radius + 1) * s.ColumnHeight * 2;
        if (loadingBar is not null) loadingBar.MaxValue = barMax;
        WorldBuildFigures.BarMax(Runtime, barMax);

        figures.FillResumes();
        for (int dz = -s.Radius; dz <= s.Radius; dz++)
        {
            for (int dx = -s.Radius; dx <= s.Radius; dx++)
            {
                // the player's chunk is already there when it lies in the square; it is counted all the same
                for (int y = 0; y < s.ColumnHeight; y++) BuildChunkAt(x0 + dx, y, z0 + dz);
                processCount += s.ColumnHeight;
            }
        }
        figures.FillPauses();
        Runtime.Service<TerrainCache>().Clear();
        figures.Filled(Runtime, g.Count);
        SetEdgeFog(x0, z0, s);
        EditWarmUp.Run(g, textureAtlas!, Transform);

        // the registry's own order; chunks registered while this walks are drawn by nobody (none are)
        var all = g.Chunks;
        int n = all.Count;
        int share = Math.Max(1, (n + Math.Max(1, buildDrawFrames) - 1) / Math.Max(1, buildDrawFrames));
        for (int i = 0; i < n;)
        {
            for (int end = Math.Min(n, i + share); i < end; i++)
            {
                all[i].DrawChunk();
                processCount++;
            }
            if (loadingBar is not null) loadingBar.Value = processCount;
            WorldBuildFigures.BarValue(Runtime, processCount);
            yield return null;
        }

        Release();
        yield return null;
    }

    // the world is there: play starts
    private void Release()
    {
        loadingPanel?.SetActive(false);
        entities?.SetActive(true);
        Time.TimeScale = 1;
        Runtime.FastFrames = false;
        figures.Playable(Runtime, Time.FrameCount);
        Built = true;
        WorldBuilt.Invoke();
    }

    // the fog closes in over the last stretch before the sides of the square of columns, so the island fades out
    private void SetEdgeFog(int x0, int z0, WorldSize s)
    {
        var settings = SceneObject.Scene.RenderSettings;
        int cs = s.ChunkSize;
        // blocks are centred on whole numbers, so the ground ends half a block before the next chunk's origin
        var min = new Vector3((x0 - s.Radius) * cs - 0.5f, -0.5f, (z0 - s.Radius) * cs - 0.5f);
        var max = new Vector3((x0 + s.Radius + 1) * cs - 0.5f, s.ColumnHeight * cs - 0.5f, (z0 + s.Radius + 1) * cs - 0.5f);
        settings.FogBounds = new Bounds(min, max);
        settings.EdgeFogWidth = edgeFogWidth;
    }

    private IEnumerator DrawChunks()
    {
        var all = grid!.Chunks;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i].status == Chunk.ChunkStatus.DRAW) all[i].DrawChunk();
            yield return null;
        }
    }

    /// <summary>How far the build has come: the count the loading bar shows.</summary>
    internal int ProcessCount => processCount;

    /// <summary>True once the build has drawn every chunk and released game time.</summary>
    public bool Built { get; private set; }
}
