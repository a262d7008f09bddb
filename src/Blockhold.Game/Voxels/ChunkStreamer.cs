using System.Numerics;
using Blockhold.Engine.Rendering;
using Blockhold.Engine.Scenes;
using Blockhold.Engine.Timing;

namespace Blockhold.Game.Voxels;

/// <summary>
/// Keeps the columns of an endless world around a point: the nearest first, and those ahead of where the
/// player looks before those behind. Cells are filled and chunks meshed on worker threads; the main thread
/// only takes finished work in, within a budget of time per call, and gives collision shapes to the chunks
/// the player can reach. A column is meshed once its eight neighbours are filled (a ring one column wider than
/// the view is filled for that), so its faces toward them are right from the start and never redrawn for them.
/// Columns well past the view are let go, a changed chunk saved first; their chunks and arrays wait to be
/// used again, so memory stays flat however far the player goes. Used on the main thread only.
/// </summary>
public sealed class ChunkStreamer : IDisposable
{
    /// <summary>About how long one call may take on the main thread once the world is playable, in milliseconds.</summary>
    public const double FrameBudgetMs = 3;

    /// <summary>How far from the player, in blocks, chunks have collision shapes: beyond where far objects are switched off.</summary>
    public const float ColliderRadius = 112;

    /// <summary>
    /// How far from the player, in blocks, chunks keep their mesh arrays, for the rays cast at their faces (aim,
    /// sight, wheels, the camera); beyond it only the renderer's copy is kept.
    /// </summary>
    public const float CopyRadius = 48;

    /// <summary>
    /// How far from the player, in blocks, terrain is meshed with its corner shades and its caves. Farther, deep
    /// in the fog where they would hardly show, faces of a tile merge without shades into a fraction of the
    /// vertices, which software GL stores and shades; and a chunk just as the terrain made it is meshed with its
    /// caves closed (<see cref="SeededTerrain.CloseHollows"/>), their walls being most of the faces of the ground
    /// and none of them in sight from out there (the mouth of one is level ground, for the eye and for the
    /// shapes of the far enemies and vehicles, which stand on the surface). A column is meshed again with both
    /// as it comes this near.
    /// </summary>
    public const float DefaultShadeRadius = 64;

    /// <summary>See <see cref="DefaultShadeRadius"/>; a column meshed with its shades keeps them until it is two columns farther.</summary>
    internal float ShadeRadius { get; set; } = DefaultShadeRadius;

    private readonly ChunkGrid grid;
    private readonly WorldSize size;
    private readonly Material material;
    private readonly Transform parent;
    private readonly ChunkFiles files;
    private readonly SeededTerrain terrain;
    private readonly StreamWorkers workers;
    private readonly int cs;
    private readonly int columnHeight;
    private readonly int worldEnd;

    private readonly Dictionary<long, Column> columns = new();
    // chunks let go, by their height in the column: a chunk is taken again at the height it had, where it most
    // likely holds what it held before (air high up, ground lower down), so the parts a chunk makes to be drawn
    // are made by as few chunks as the ground needs
    private readonly Stack<Chunk>[] parked;
    private readonly Stack<Column> spareColumns = new();
    private readonly Stack<byte[]> spareCells = new();
    // by kind, the cells of a chunk of that kind throughout, shared by all such chunks
    private readonly byte[]?[] uniformCells = new byte[]?[256];
    private readonly Stack<FillJob> fillJobs = new();
    private readonly Stack<MeshJob> meshJobs = new();
    private readonly List<Wanted> wanted = new();
    private readonly List<Column> leaving = new();
    private readonly List<Chunk> redraw = new();
    private readonly List<Chunk> rebuilds = new();
    private readonly Comparison<Wanted> byScore = static (a, b) => a.Score.CompareTo(b.Score);

    private int viewDistance;
    private int centreX = int.MinValue, centreZ = int.MinValue;
    private Vector2 facing = new(0, 1);
    private int cursor;
    private int inFlight;
    private int maxInFlight;
    private float saveClock;
    private bool disposed;

    public ChunkStreamer(ChunkGrid grid, Material material, Transform parent, ChunkFiles files, SeededTerrain terrain, int viewDistance, int workerThreads, int worldEnd = WorldShape.WorldEnd)
    {
        this.grid = grid;
        size = grid.Size;
        cs = size.ChunkSize;
        columnHeight = size.ColumnHeight;
        this.material = material;
        this.parent = parent;
        this.files = files;
        this.terrain = terrain;
        this.worldEnd = worldEnd;
        workers = new StreamWorkers(workerThreads, cs);
        parked = new Stack<Chunk>[columnHeight];
        for (int y = 0; y < columnHeight; y++) parked[y] = new Stack<Chunk>();
        // enough work out at once that the threads never wait between two frames' hand-outs
        maxInFlight = Math.Max(4, workers.Threads * 8);
        ViewDistance = viewDistance;
    }

    /// <summary>How far columns are meshed and shown, in blocks; a change takes effect at the next call.</summary>
    public int ViewDistance
    {
        get => viewDistance;
        set
        {
            int v = Math.Max(cs, value);
            if (v == viewDistance) return;
            viewDistance = v;
            centreX = int.MinValue;
        }
    }

    /// <summary>Columns whose cells are in.</summary>
    public int ColumnsLoaded { get; private set; }

    /// <summary>Meshes made on the worker threads and shown, since the start.</summary>
    public int ChunksMeshed { get; private set; }

    /// <summary>The longest a call took on the main thread, in milliseconds (calls before <see cref="ResetFigures"/> left out).</summary>
    public double MainThreadMsMax { get; private set; }

    /// <summary>Chunks made new (not taken again from those let go).</summary>
    public int ChunksMade { get; private set; }

    /// <summary>True when every column within the view is meshed, as of the last call.</summary>
    public bool ViewFilled { get; private set; }

    /// <summary>Calls that took more than 4 ms on the main thread (a collection or a first call landing in one, mostly).</summary>
    public int CallsOver4Ms { get; private set; }

    /// <summary>Forgets the longest call so far and the count of long ones (the build's calls have no budget).</summary>
    public void ResetFigures()
    {
        MainThreadMsMax = 0;
        CallsOver4Ms = 0;
    }

    /// <summary>
    /// One step: takes in finished work, hands out the next, lets far columns go and moves collision shapes
    /// with the player at <paramref name="at"/>, who looks along <paramref name="forward"/>. Stops handing out
    /// and taking in once <paramref name="budgetMs"/> is spent.
    /// </summary>
    public void Update(Vector3 at, Vector3 forward, double budgetMs, float gameDelta)
    {
        long start = RealClock.Ticks;
        long deadline = start + RealClock.MsToTicks(budgetMs);
        Reorder(at, forward);
        TakeFinished(deadline);
        HandOut(deadline);
        LetGo(deadline);
        SaveChanged(gameDelta);
        double ms = RealClock.TicksToMs(RealClock.Ticks - start);
        if (ms > MainThreadMsMax) MainThreadMsMax = ms;
        if (ms > 4) CallsOver4Ms++;
    }

    /// <summary>
    /// True when every column within <paramref name="radius"/> blocks of the player (as of the last call) is
    /// meshed and, within reach, has its collision shapes.
    /// </summary>
    public bool ReadyWithin(float radius)
    {
        for (int i = 0; i < wanted.Count; i++)
        {
            var w = wanted[i];
            if (w.Distance > radius) continue;
            if (!columns.TryGetValue(w.Key, out var c) || !c.Meshed || !c.Colliders) return false;
        }
        return wanted.Count > 0;
    }

    /// <summary>True when the column holding <paramref name="at"/> is in, drawn, and solid to bodies.</summary>
    public bool GroundReady(Vector3 at)
    {
        int x = (int)MathF.Floor((at.X + 0.5f) / cs), z = (int)MathF.Floor((at.Z + 0.5f) / cs);
        return columns.TryGetValue(Key(x, z), out var c) && c.Meshed && c.Colliders;
    }

    /// <summary>Saves every changed chunk that is in now (leaving the world, or the save tick), and tries again the saves that failed.</summary>
    public void SaveAll()
    {
        files.RetryUnsaved();
        foreach (var c in columns.Values)
        {
            if (!c.Loaded) continue;
            foreach (var ch in c.Chunks!)
            {
                if (ch.changed) ch.mb.SaveProgress();
            }
        }
    }

    /// <summary>Works out the chunk's mesh again on the worker threads; the one shown stays until the new one is in.</summary>
    public void Rebuild(Chunk c)
    {
        if (c.grid != grid) return;
        if (inFlight >= maxInFlight) rebuilds.Add(c);
        else SubmitMesh(c);
    }

    /// <summary>The columns wanted as of the last call, in the order they are handed out.</summary>
    internal IEnumerable<(int X, int Z)> WantedOrder()
    {
        foreach (var w in wanted) yield return (w.X, w.Z);
    }

    /// <summary>Whether the column is in (its cells filled), as of now.</summary>
    internal bool IsLoaded(int x, int z) => columns.TryGetValue(Key(x, z), out var c) && c.Loaded;

    // ---- what is wanted, in order ----

    private void Reorder(Vector3 at, Vector3 forward)
    {
        int x = (int)MathF.Floor((at.X + 0.5f) / cs), z = (int)MathF.Floor((at.Z + 0.5f) / cs);
        var look = new Vector2(forward.X, forward.Z);
        look = look.LengthSquared() > 1e-6f ? Vector2.Normalize(look) : facing;
        bool moved = x != centreX || z != centreZ;
        if (!moved && Vector2.Dot(look, facing) > 0.9f) return;
        facing = look;
        centreX = x;
        centreZ = z;
        wanted.Clear();
        // a ring one column wider than the view is filled, never meshed, so every meshed column has its neighbours
        // (a diagonal one lies up to 1.42 columns farther out)
        float meshRadius = viewDistance + cs * 0.5f;
        float fillRadius = meshRadius + cs * 1.5f;
        int reach = (int)(fillRadius / cs) + 1;
        for (int dz = -reach; dz <= reach; dz++)
        {
            for (int dx = -reach; dx <= reach; dx++)
            {
                int cx = x + dx, cz = z + dz;
                if (!InsideWorld(cx, cz)) continue;
                float d = MathF.Sqrt(dx * dx + dz * dz) * cs;
                if (d > fillRadius) continue;
                // nearest first; of two as near, the one ahead (up to half as far again behind)
                float cos = d > 0 ? (dx * look.X + dz * look.Y) * cs / d : 1;
                float score = d <= cs * 1.5f ? d : d * (1.25f - 0.25f * cos);
                wanted.Add(new Wanted(Key(cx, cz), cx, cz, d, d <= meshRadius, score));
            }
        }
        wanted.Sort(byScore);
        cursor = 0;
        if (moved) MoveEdges();
    }

    // columns that fell out of reach are to go (a few each call); those left behind the view lose their meshes
    // first; colliders follow the player
    private void MoveEdges()
    {
        leaving.Clear();
        foreach (var c in columns.Values)
        {
            float d = DistanceTo(c.X, c.Z);
            if (d > UnloadDistance && !c.Filling) leaving.Add(c);
            else if (d > UnmeshDistance && c.MeshQueued) Unmesh(c);
            else if (c.Meshed)
            {
                c.WantColliders = d <= ColliderRadius;
                c.WantCopies = d <= CopyRadius;
                c.WantShades = d <= ShadeRadius + (c.Shaded ? cs * 2 : 0);
            }
        }
    }

    private float UnloadDistance => viewDistance + cs * 4f;

    // a column behind the fog keeps its cells (it may well come back) but not what draws it: its meshes are made
    // again should it come into view, so a player going one way holds no ring of meshes behind them
    private float UnmeshDistance => viewDistance + cs * 1.5f;

    private void Unmesh(Column c)
    {
        foreach (var ch in c.Chunks!)
        {
            // a mesh on its way would be shown when it comes back: such a column goes at a later step
            if (ch.remeshing) return;
        }
        foreach (var ch in c.Chunks)
        {
            ch.SetCollider(false);
            ch.Unmesh();
        }
        c.MeshQueued = c.Meshed = c.Colliders = c.WantColliders = c.Copies = c.WantCopies = false;
        c.MeshesPending = 0;
    }

    private void LetGo(long deadline)
    {
        // at least one a call, so a far walk never piles them up
        while (leaving.Count > 0)
        {
            var c = leaving[^1];
            leaving.RemoveAt(leaving.Count - 1);
            if (DistanceTo(c.X, c.Z) > UnloadDistance && columns.TryGetValue(Key(c.X, c.Z), out var held) && ReferenceEquals(held, c)) Unload(c);
            if (RealClock.Ticks > deadline) break;
        }
    }

    private float DistanceTo(int x, int z)
    {
        int dx = x - centreX, dz = z - centreZ;
        return MathF.Sqrt(dx * dx + dz * dz) * cs;
    }

    private bool InsideWorld(int cx, int cz)
    {
        if (worldEnd <= 0) return true;
        // the wall itself is in; what lies past it is never made
        int lo = -worldEnd - cs, hi = worldEnd + cs;
        return cx * cs >= lo && cx * cs <= hi && cz * cs >= lo && cz * cs <= hi;
    }

    private static long Key(int x, int z) => (long)x << 32 | (uint)z;

    // ---- handing out ----

    private void HandOut(long deadline)
    {
        // edited chunks whose mesh from a worker came back stale go first
        for (int i = redraw.Count - 1; i >= 0 && inFlight < maxInFlight; i--)
        {
            var ch = redraw[i];
            redraw.RemoveAt(i);
            if (ch.grid == grid && !ch.MeshIsCurrent) SubmitMesh(ch);
        }
        for (int i = rebuilds.Count - 1; i >= 0 && inFlight < maxInFlight; i--)
        {
            var ch = rebuilds[i];
            rebuilds.RemoveAt(i);
            if (ch.grid == grid) SubmitMesh(ch);
        }
        bool allDone = true;
        for (int i = cursor; i < wanted.Count; i++)
        {
            if (inFlight >= maxInFlight || RealClock.Ticks > deadline)
            {
                allDone = false;
                break;
            }
            var w = wanted[i];
            if (!columns.TryGetValue(w.Key, out var c))
            {
                c = spareColumns.Count > 0 ? spareColumns.Pop() : new Column();
                c.Take(w.X, w.Z);
                columns.Add(w.Key, c);
                SubmitFill(c);
                allDone = false;
                continue;
            }
            if (c.Filling)
            {
                allDone = false;
                continue;
            }
            if (w.Meshed && !c.MeshQueued)
            {
                if (!NeighboursFilled(c))
                {
                    allDone = false;
                    continue;
                }
                QueueMeshes(c);
            }
            if (w.Meshed && (!c.Meshed || c.WantColliders != c.Colliders || c.WantCopies != c.Copies || c.WantShades != c.Shaded))
            {
                if (c.Meshed)
                {
                    if (c.WantColliders != c.Colliders) SetColliders(c, c.WantColliders);
                    if (c.WantCopies != c.Copies) SetCopies(c, c.WantCopies);
                    if (c.WantShades != c.Shaded) SetShades(c);
                }
                if (!c.Meshed || c.WantCopies != c.Copies || c.WantShades != c.Shaded) allDone = false;
            }
            // everything before this one is done: the next call starts after it
            if (allDone) cursor = i + 1;
        }
        ViewFilled = allDone && cursor >= wanted.Count && redraw.Count == 0 && rebuilds.Count == 0;
    }

    private bool NeighboursFilled(Column c)
    {
        for (int dz = -1; dz <= 1; dz++)
        {
            for (int dx = -1; dx <= 1; dx++)
            {
                if (dx == 0 && dz == 0) continue;
                if (!InsideWorld(c.X + dx, c.Z + dz)) continue;
                if (!columns.TryGetValue(Key(c.X + dx, c.Z + dz), out var n) || n.Filling) return false;
            }
        }
        return true;
    }

    private void SubmitFill(Column c)
    {
        var job = fillJobs.Count > 0 ? fillJobs.Pop() : new FillJob(columnHeight, cs);
        for (int y = 0; y < columnHeight; y++) job.Cells[y] = spareCells.Count > 0 ? spareCells.Pop() : new byte[cs * cs * cs];
        job.X = c.X;
        job.Z = c.Z;
        job.Terrain = terrain;
        job.WorldEnd = worldEnd;
        c.Job = job;
        inFlight++;
        workers.Submit(job);
    }

    private void QueueMeshes(Column c)
    {
        c.MeshQueued = true;
        c.WantShades = c.Shaded = DistanceTo(c.X, c.Z) <= ShadeRadius;
        c.MeshesPending = 0;
        foreach (var ch in c.Chunks!)
        {
            if (ch.MeshIsCurrent) continue;
            if (ch.kinds.AsSpan().IndexOfAnyExcept((byte)BlockType.AIR) < 0)
            {
                // nothing to draw and nothing to meet: no mesh, no components
                ch.meshedEpoch = ch.epoch;
                ch.status = Chunk.ChunkStatus.DONE;
                continue;
            }
            c.MeshesPending++;
            SubmitMesh(ch);
        }
        if (c.MeshesPending == 0) ColumnMeshed(c);
    }

    private void SubmitMesh(Chunk ch)
    {
        var job = meshJobs.Count > 0 ? meshJobs.Pop() : new MeshJob(cs);
        job.Copy.CopyFrom(ch);
        job.Chunk = ch;
        Column? c = null;
        bool own = ch.grid == grid && columns.TryGetValue(Key(ch.Coord.X, ch.Coord.Z), out c);
        job.CornerShades = !own || c!.WantShades;
        job.CloseHollowsOf = own && Closes(ch, c!) ? terrain : null;
        job.Origin = ch.Coord.Origin(cs);
        job.Epoch = ch.epoch;
        job.Generation = ch.generation;
        ch.remeshing = true;
        inFlight++;
        workers.Submit(job);
    }

    // ---- taking in ----

    private void TakeFinished(long deadline)
    {
        while (RealClock.Ticks <= deadline && workers.TryTake(out var job))
        {
            inFlight--;
            if (job is FillJob fill) Filled(fill);
            else if (job is MeshJob mesh) Meshed(mesh);
        }
    }

    private void Filled(FillJob job)
    {
        if (job.Error is not null) throw new InvalidOperationException($"The terrain of column ({job.X}, {job.Z}) could not be made", job.Error);
        var c = columns.GetValueOrDefault(Key(job.X, job.Z));
        if (c is null || !ReferenceEquals(c.Job, job))
        {
            // let go while it was being filled
            Recycle(job);
            return;
        }
        c.Job = null;
        c.Loaded = true;
        c.Chunks ??= new Chunk[columnHeight];
        for (int y = 0; y < columnHeight; y++)
        {
            var at = new ChunkCoord(c.X, y, c.Z);
            var cells = job.Cells[y];
            job.Cells[y] = null!;
            var ch = TakeParked(y);
            if (ch is not null)
            {
                if (ch.Reuse(at, cells) is { } old) spareCells.Push(old);
                ch.chunk.SetActive(true);
            }
            else
            {
                ch = new Chunk(at, material, size, cells, parent);
                ChunksMade++;
            }
            // what the player changed here before comes back from its file
            bool changedBefore = Chunk.TryLoad(files, size, at.Origin(cs), ch.kinds);
            ch.madeEpoch = changedBefore ? -1 : ch.epoch;
            // most of the air above the ground is whole chunks of it, which need no cells of their own
            ch.ShareIfUniform(uniformCells, spareCells);
            grid.TryAdd(ch);
            c.Chunks[y] = ch;
        }
        fillJobs.Push(job);
        ColumnsLoaded++;
    }

    private void Meshed(MeshJob job)
    {
        var ch = job.Chunk;
        job.Chunk = null!;
        meshJobs.Push(job);
        if (ch.generation == job.Generation) ch.remeshing = false;
        if (job.Error is not null) throw new InvalidOperationException($"Chunk {ch} could not be meshed", job.Error);
        var c = ch.grid == grid ? columns.GetValueOrDefault(Key(ch.Coord.X, ch.Coord.Z)) : null;
        if (c is null || ch.generation != job.Generation) return;
        if (ch.epoch == job.Epoch)
        {
            // near chunks keep their mesh arrays, for the rays cast at them
            bool near = DistanceTo(c.X, c.Z) <= CopyRadius + cs;
            ch.ShowMesh(job.Built, job.Epoch, keepCopy: near || c.WantCopies);
            ch.meshShaded = job.CornerShades;
            ch.meshClosed = job.CloseHollowsOf is not null;
            if (c.WantColliders && ch.Mesh is { VertexCount: > 0 }) ch.SetCollider(true);
            ChunksMeshed++;
        }
        else if (!ch.MeshIsCurrent)
        {
            // changed since the copy and not drawn since: once more, from the cells as they are now
            redraw.Add(ch);
        }
        if (c.MeshQueued && !c.Meshed && --c.MeshesPending <= 0) ColumnMeshed(c);
    }

    private void ColumnMeshed(Column c)
    {
        c.Meshed = true;
        float d = DistanceTo(c.X, c.Z);
        c.WantColliders = d <= ColliderRadius;
        c.WantCopies = d <= CopyRadius;
        if (c.WantColliders) SetColliders(c, true);
        SetCopies(c, c.WantCopies);
    }

    private static void SetColliders(Column c, bool on)
    {
        foreach (var ch in c.Chunks!)
        {
            if (!on) ch.SetCollider(false);
            else if (ch.Mesh is { VertexCount: > 0 }) ch.SetCollider(true);
        }
        c.Colliders = on;
    }

    // far, a chunk just as the terrain made it is meshed with its caves closed
    private bool Closes(Chunk ch, Column c) => !c.WantShades && ch.AsMade && terrain.Seed is not null;

    // a chunk whose mesh was made with or without shades and caves other than its column now wants (one with no
    // faces needs nothing, unless it was closed: underground, its caves have some)
    private bool MeshedOtherWay(Chunk ch, Column c) =>
        (ch.Mesh is { VertexCount: > 0 } || ch.meshClosed) && (ch.meshShaded != c.WantShades || ch.meshClosed != Closes(ch, c));

    // a chunk whose mesh arrays were let go (it was far) is meshed again to have them back
    private void SetCopies(Column c, bool on)
    {
        bool all = true;
        foreach (var ch in c.Chunks!)
        {
            if (ch.KeepMeshCopy(on)) continue;
            all = false;
            if (!ch.remeshing && !rebuilds.Contains(ch)) Rebuild(ch);
        }
        c.Copies = on && all;
    }

    // a column that came near (or went far) is meshed again with (or without) its corner shades and its caves;
    // the meshes shown stay until the new ones are in
    private void SetShades(Column c)
    {
        bool all = true;
        foreach (var ch in c.Chunks!)
        {
            if (!MeshedOtherWay(ch, c) || rebuilds.Contains(ch)) continue;
            // one already on its way was asked for the old way: this column is looked at again next call
            if (ch.remeshing) all = false;
            else Rebuild(ch);
        }
        if (all) c.Shaded = c.WantShades;
    }

    // ---- letting go ----

    private void Unload(Column c)
    {
        if (c.Loaded)
        {
            foreach (var ch in c.Chunks!)
            {
                if (ch.changed) ch.mb.SaveProgress();
                // a save that could not even be handed over keeps the column in, so the change is not lost
                if (ch.changed) return;
            }
            foreach (var ch in c.Chunks)
            {
                grid.Remove(ch);
                ch.Park();
                ch.chunk.SetActive(false);
                parked[ch.Coord.Y].Push(ch);
            }
            ColumnsLoaded--;
        }
        columns.Remove(Key(c.X, c.Z));
        spareColumns.Push(c);
    }

    // a chunk let go at this height, else at any other, else nothing
    private Chunk? TakeParked(int y)
    {
        if (parked[y].Count > 0) return parked[y].Pop();
        foreach (var stack in parked)
        {
            if (stack.Count > 0) return stack.Pop();
        }
        return null;
    }

    private void Recycle(FillJob job)
    {
        for (int y = 0; y < job.Cells.Length; y++)
        {
            if (job.Cells[y] is { } cells) spareCells.Push(cells);
            job.Cells[y] = null!;
        }
        fillJobs.Push(job);
    }

    // the streamed chunks have no save tick of their own: one walk every 3 seconds of game time saves the changed
    private void SaveChanged(float gameDelta)
    {
        saveClock += gameDelta;
        if (saveClock < 3f) return;
        saveClock = 0;
        SaveAll();
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        workers.Dispose();
    }

    private readonly record struct Wanted(long Key, int X, int Z, float Distance, bool Meshed, float Score);

    private sealed class Column
    {
        public int X, Z;
        public Chunk[]? Chunks;
        public FillJob? Job;

        // its cells are being worked out on a thread
        public bool Filling => Job is not null;
        public bool MeshQueued;
        public bool Meshed;
        public int MeshesPending;
        public bool Colliders;
        public bool WantColliders;
        public bool Copies;
        public bool WantCopies;
        public bool Shaded;
        public bool WantShades;
        public bool Loaded;

        public void Take(int x, int z)
        {
            X = x;
            Z = z;
            Loaded = false;
            Job = null;
            MeshQueued = Meshed = Colliders = WantColliders = Copies = WantCopies = Shaded = WantShades = false;
            MeshesPending = 0;
        }
    }
}
