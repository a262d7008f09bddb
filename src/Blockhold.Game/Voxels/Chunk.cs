using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Blockhold.Engine.Core;
using Blockhold.Engine.Physics;
using Blockhold.Engine.Rendering;
using Blockhold.Engine.Scenes;

namespace Blockhold.Game.Voxels;

/// <summary>
/// A cube of chunkSize blocks per edge with its own scene object. It fills its cells when built (from its
/// chunk file, else from the terrain rule), and draws them as one mesh of the visible faces with the atlas
/// material and a collision shape of the same mesh.
/// </summary>
public sealed class Chunk : IVoxelShape
{
    public enum ChunkStatus
    {
        DRAW = 0,
        DONE = 1,
        KEEP = 2,
    }

    public Material cubeMaterial;

    /// <summary>The blocks, [x, y, z]; the block at [x, y, z] has position (x, y, z).</summary>
    public BlockGrid chunkData;

    /// <summary>The chunk's scene object: its name is the registry key, its position the chunk's origin.</summary>
    public SceneObject chunk;

    public ChunkStatus status;

    public ChunkMB mb;

    /// <summary>Set by block editing when the content changed since the last save; cleared by the save tick.</summary>
    public bool changed;

    private BlockData? bd;

    internal readonly int size;

    // the cells, [x + size·(y + size·z)]: kinds, and (only once something was struck) crack stages and strikes taken
    internal byte[] kinds = null!;
    // the cells are one array shared by every streamed chunk of one kind throughout (the air above the ground,
    // mostly), never written: the chunk takes cells of its own before its first change
    private bool sharedKinds;
    private byte[]? cracks;
    private sbyte[]? damage;

    private MeshComponent? meshComponent;
    private MeshRenderer? meshRenderer;
    private MeshCollider? collider;
    private Mesh? mesh;

    // the world this chunk was built for (set when it is added to its grid)
    internal ChunkGrid? grid;
    internal int gridSlot = -1;
    private readonly WorldSize worldSize;
    private ChunkMesher? ownMesher;
    private Func<string>? nameOfPlace;

    // grows with every change of a cell and every drawing on the main thread: a mesh worked out elsewhere from
    // an older copy of the cells is thrown away when it comes back
    internal int epoch;
    // the epoch the mesh shown was made at
    internal int meshedEpoch = -1;
    // grows each time the chunk is taken for another place, so work started for its old place is dropped
    internal int generation;
    // a mesh for it is on its way from the workers
    internal bool remeshing;
    // the mesh shown was made with its corner shades (a streamed chunk far away goes without)
    internal bool meshShaded = true;
    // the epoch at which the cells were the terrain's own, untouched and not read from a file (-1: never)
    internal int madeEpoch = -1;
    // the mesh shown was made with the caves closed (a streamed chunk far away, as the terrain made it)
    internal bool meshClosed;

    /// <summary>The cells are still just as the terrain made them: nobody changed them and none came from a file.</summary>
    internal bool AsMade => epoch == madeEpoch;

    /// <summary>Part of a world streamed around the player: its own streamer saves it and switches its parts.</summary>
    internal bool streamed;

    /// <summary>Builds the chunk whose origin is <paramref name="position"/> in a world of the shared dimensions and fills its cells.</summary>
    public Chunk(Vector3 position, Material c)
        : this(position, c, WorldSize.Shared)
    {
    }

    /// <summary>Builds the chunk whose origin is <paramref name="position"/> in a world of <paramref name="world"/> and fills its cells.</summary>
    [SuppressMessage("Style", "IDE0290:Use primary constructor", Justification = "the steps run in a fixed order")]
    public Chunk(Vector3 position, Material c, WorldSize world)
        : this(position, null, c, world, null)
    {
        BuildChunk();
    }

    // what every chunk has: its place, its cells' handles, its scene object (under parent, or at the scene's top) and component
    private Chunk(Vector3 position, ChunkCoord? at, Material c, WorldSize world, Transform? parent)
    {
        worldSize = world;
        size = world.ChunkSize;
        Coord = at ?? new ChunkCoord((int)position.X / size, (int)position.Y / size, (int)position.Z / size);
        chunkData = new BlockGrid(this);
        string name = World.BuildChunkName(position);
        chunk = parent is null ? new SceneObject(name) : new SceneObject(name, parent);
        chunk.Transform.Position = position;
        mb = chunk.AddComponent<ChunkMB>();
        mb.SetOwner(this);
        cubeMaterial = c;
    }

    /// <summary>The chunk's place in the grid of its world.</summary>
    public ChunkCoord Coord { get; private set; }

    /// <summary>The world the chunk belongs to once it is registered; nothing for a chunk built on its own.</summary>
    public ChunkGrid? Grid => grid;

    /// <summary>The combined mesh of the visible faces, once drawn.</summary>
    public Mesh? Mesh => mesh;

    internal MeshCollider? Collider => collider;

    internal MeshRenderer? Renderer => meshRenderer;

    /// <summary>
    /// A chunk of a streamed world at <paramref name="at"/>, with cells already filled, under
    /// <paramref name="parent"/>; it is drawn once its mesh comes.
    /// </summary>
    internal Chunk(ChunkCoord at, Material c, WorldSize world, byte[] cells, Transform parent)
        : this(at.Origin(world.ChunkSize), at, c, world, parent)
    {
        streamed = true;
        mb.BeStreamed();
        kinds = cells;
        status = ChunkStatus.DRAW;
    }

    /// <summary>
    /// Takes a streamed chunk that was let go for the place <paramref name="at"/>, with the cells of that place;
    /// hands back the cells it held (nothing when they were shared). Its mesh stays empty until the next one comes.
    /// </summary>
    internal byte[]? Reuse(ChunkCoord at, byte[] cells)
    {
        var old = sharedKinds ? null : kinds;
        sharedKinds = false;
        generation++;
        epoch++;
        meshedEpoch = -1;
        meshClosed = false;
        remeshing = false;
        Coord = at;
        kinds = cells;
        cracks = null;
        damage = null;
        bd = null;
        changed = false;
        chunkData.Clear();
        mb.StopAllRoutines();
        var position = at.Origin(size);
        // the name is made only if something asks for it: most places are passed through unnamed
        chunk.NameBy(nameOfPlace ??= () => World.BuildChunkName(Coord.Origin(size)));
        chunk.Transform.Position = position;
        mesh?.Clear();
        status = ChunkStatus.DRAW;
        return old;
    }

    /// <summary>
    /// When every cell is of one kind, the chunk takes the array of that kind in <paramref name="shared"/> (made
    /// there the first time) in place of its own, which goes to <paramref name="spare"/>.
    /// </summary>
    internal void ShareIfUniform(byte[]?[] shared, Stack<byte[]> spare)
    {
        if (sharedKinds) return;
        byte kind = kinds[0];
        if (kinds.AsSpan().IndexOfAnyExcept(kind) >= 0) return;
        if (shared[kind] is not { } one)
        {
            one = new byte[kinds.Length];
            Array.Fill(one, kind);
            shared[kind] = one;
        }
        spare.Push(kinds);
        kinds = one;
        sharedKinds = true;
    }

    // the chunk's first change after it shared its cells gives it cells of its own
    private void OwnCells()
    {
        if (!sharedKinds) return;
        kinds = (byte[])kinds.Clone();
        sharedKinds = false;
    }

    /// <summary>A streamed chunk let go: its mesh arrays go back to the pool while it waits to be used again.</summary>
    internal void Park()
    {
        SetCollider(false);
        Unmesh();
    }

    /// <summary>A streamed chunk far behind the view draws nothing until it is meshed again; its cells stay.</summary>
    internal void Unmesh()
    {
        mesh?.Free();
        meshedEpoch = -1;
        status = ChunkStatus.DRAW;
    }

    /// <summary>Fills <paramref name="into"/> from the chunk file of <paramref name="origin"/>, if a sound one exists.</summary>
    internal static bool TryLoad(ChunkFiles files, WorldSize world, Vector3 origin, byte[] into)
    {
        Span<char> name = stackalloc char[WorldSize.MaxFileNameLength];
        name = name[..world.WriteFileName(origin, name)];
        if (!files.MayHave(name)) return false;
        var data = files.Load(new string(name), world.ChunkSize);
        if (data?.matrix is null) return false;
        data.CopyTo(into, world.ChunkSize);
        return true;
    }

    /// <summary>
    /// Shows a mesh worked out elsewhere (its arrays traded into the chunk's own mesh, so the one shown changes
    /// in one step; <paramref name="built"/> is left empty), with the collision shape when the chunk has one.
    /// An empty mesh for a chunk that never had one makes no mesh.
    /// </summary>
    internal void ShowMesh(Mesh built, int madeAt, bool keepCopy)
    {
        if (built.VertexCount == 0 && mesh is null)
        {
            // nothing to show (solid through, deep under the ground) and nothing shown before: the chunk goes
            // without a mesh and its parts until it has something to draw
            meshedEpoch = madeAt;
            status = ChunkStatus.DONE;
            return;
        }
        var m = MeshParts();
        m.KeepCpuCopy(keepCopy);
        m.TakeFrom(built);
        ShapeFollowsMesh();
        meshedEpoch = madeAt;
        status = ChunkStatus.DONE;
    }

    /// <summary>Gives the chunk its collision shape, or takes it away (bodies meet its cells; rays, its faces while it keeps its arrays).</summary>
    internal void SetCollider(bool on)
    {
        if (!on)
        {
            if (collider.IsAlive()) collider!.Enabled = false;
            return;
        }
        if (!collider.IsAlive()) MakeCollider();
        collider!.Enabled = true;
        if (!ReferenceEquals(collider.Mesh, mesh)) collider.Mesh = mesh;
    }

    /// <summary>
    /// Says whether the mesh's arrays are to be kept after the upload. True when that is so now: false when they
    /// are wanted but were let go, so the mesh must be made again to have them back.
    /// </summary>
    internal bool KeepMeshCopy(bool keep)
    {
        if (mesh is null) return true;
        mesh.KeepCpuCopy(keep);
        return !keep || mesh.HasCpuCopy;
    }

    /// <summary>True once the chunk shows the cells it holds now (no newer change waits for a drawing).</summary>
    internal bool MeshIsCurrent => meshedEpoch == epoch;

    private void BuildChunk()
    {
        bool fromFile = Load();
        var origin = chunk.Transform.Position;
        int n = size * size * size;
        if (fromFile)
        {
            kinds = new byte[n];
            bd!.CopyTo(kinds, size);
        }
        else
        {
            var cache = chunk.Runtime.Service<TerrainCache>();
            if (!cache.TryTake(origin, size, out kinds))
            {
                kinds = new byte[n];
                chunk.Runtime.Service<SeededTerrain>().FillChunk(origin, size, kinds);
            }
        }
        cracks = null;
        damage = null;
        status = ChunkStatus.DRAW;
    }

    /// <summary>Builds the mesh, renderer and collision shape from the cells; the world draws each chunk once.</summary>
    public void DrawChunk()
    {
        epoch++;
        CombineQuads();
        meshedEpoch = epoch;
        // a streamed chunk far from the player goes without a collision shape until it comes near
        if (!streamed && !collider.IsAlive()) MakeCollider();
        ShapeFollowsMesh();
        status = ChunkStatus.DONE;
        grid?.ChunkChanged.Invoke(this);
    }

    /// <summary>
    /// Draws the chunk again after a change. The mesh is rebuilt in place inside the chunk's one mesh,
    /// renderer and collision component, which is what removing and adding them again would leave.
    /// </summary>
    public void Redraw() => DrawChunk();

    /// <summary>Meshes the visible faces into the chunk's one mesh, drawn with the atlas.</summary>
    public void CombineQuads() => (grid?.Mesher ?? (ownMesher ??= new ChunkMesher(size))).Draw(this, MeshParts());

    // the mesh holder, the one mesh (its arrays from the shared pool in a streamed world) and the renderer
    private Mesh MeshParts()
    {
        if (!meshComponent.IsAlive())
        {
            meshComponent = chunk.AddComponent<MeshComponent>();
            // a streamed chunk keeps its mesh between places; a built one starts a new mesh with a new holder
            if (!streamed) mesh = null;
        }
        mesh ??= new Mesh(chunk.Name) { UsesArrayPool = streamed };
        meshComponent!.Mesh = mesh;
        if (!meshRenderer.IsAlive()) meshRenderer = chunk.AddComponent<MeshRenderer>();
        meshRenderer!.Material = cubeMaterial;
        return mesh;
    }

    // bodies meet the solid cells as boxes; rays still hit the faces
    private void MakeCollider()
    {
        collider = chunk.AddComponent<MeshCollider>();
        collider.VoxelShape = this;
    }

    // a collision shape, if the chunk has one, takes the mesh as it now is
    private void ShapeFollowsMesh()
    {
        if (!collider.IsAlive()) return;
        if (!ReferenceEquals(collider!.Mesh, mesh)) collider.Mesh = mesh;
        else collider.MarkChanged();
    }

    // ---- chunk files ----

    private string BuildChunkFileName(Vector3 v, bool withPath)
    {
        string name = worldSize.FileNameOf(v);
        if (!withPath) return name;
        return ChunkFiles.Of(chunk.Runtime).SavePath(name);
    }

    /// <summary>The chunk's file name, bare (a resource name) or as the path it is saved to.</summary>
    internal string FileName(bool withPath) => BuildChunkFileName(chunk.Transform.Position, withPath);

    private bool Load()
    {
        var files = ChunkFiles.Of(chunk.Runtime);
        string name = BuildChunkFileName(chunk.Transform.Position, false);
        if (!files.MayHave(name)) return false;
        var data = files.Load(name, size);
        if (data is null) return false;
        bd = data;
        return true;
    }

    /// <summary>Writes the kinds of the cells to the chunk's file under the data folder, on the file writer.</summary>
    public void Save()
    {
        string path = BuildChunkFileName(chunk.Transform.Position, true);
        var record = new BlockData(kinds, size);
        // a write that fails later marks the chunk changed again, so the next tick tries again (unless a
        // streamed world has let the chunk go and taken it for another place since)
        int savedAs = generation;
        ChunkFiles.Of(chunk.Runtime).Save(path, record, () =>
        {
            if (generation == savedAs) changed = true;
        });
        bd = record;
    }

    // ---- cells, for Block ----

    internal void SetCell(int i, BlockType b)
    {
        OwnCells();
        epoch++;
        kinds[i] = (byte)b;
        if (cracks is not null) cracks[i] = 0;
        if (damage is not null) damage[i] = 0;
    }

    internal void SetKindKeepStrikes(int i, BlockType b)
    {
        int left = StrikesLeft(i);
        OwnCells();
        epoch++;
        kinds[i] = (byte)b;
        SetStrikesLeft(i, left);
    }

    /// <summary>Copies the crack stages into <paramref name="to"/>; false (and all 0) when nothing is cracked.</summary>
    internal bool CopyCracks(byte[] to)
    {
        if (cracks is null || cracks.AsSpan().IndexOfAnyExcept((byte)0) < 0)
        {
            to.AsSpan().Clear();
            return false;
        }
        cracks.CopyTo(to, 0);
        return true;
    }

    internal BlockType CrackOf(int i) => cracks is null ? BlockType.NOCRACK : (BlockType)(BlockType.NOCRACK + cracks[i]);

    /// <summary>The crack stage of a cell, 0 (whole) to 4.</summary>
    internal int CrackStage(int i) => cracks is null ? 0 : cracks[i];

    internal void SetCrack(int i, BlockType stage)
    {
        int s = Math.Clamp((int)stage - (int)BlockType.NOCRACK, 0, 4);
        if (s == 0 && cracks is null) return;
        epoch++;
        cracks ??= new byte[kinds.Length];
        cracks[i] = (byte)s;
    }

    internal int StrikesLeft(int i) => BlockKinds.StrikesOf(kinds[i]) - (damage is null ? 0 : damage[i]);

    internal void SetStrikesLeft(int i, int left)
    {
        int taken = BlockKinds.StrikesOf(kinds[i]) - left;
        if (taken == 0 && damage is null) return;
        damage ??= new sbyte[kinds.Length];
        damage[i] = (sbyte)taken;
    }

    // ---- the solid cells, for the collider ----

    int IVoxelShape.CellsX => size;

    int IVoxelShape.CellsY => size;

    int IVoxelShape.CellsZ => size;

    Vector3 IVoxelShape.CellOrigin => new(-0.5f, -0.5f, -0.5f);

    float IVoxelShape.CellSize => 1f;

    bool IVoxelShape.IsSolid(int x, int y, int z) => BlockKinds.IsSolid(kinds[x + size * (y + size * z)]);

    // ---- neighbours ----

    /// <summary>
    /// The registered chunk at this offset (each -1, 0 or 1) in the grid, or nothing. Looked up each time: in a
    /// streamed world the grid changes every few frames, and a table of neighbours per chunk would cost more
    /// to keep than the lookups it saves.
    /// </summary>
    internal Chunk? Neighbour(int dx, int dy, int dz) => grid?.At(Coord.Offset(dx, dy, dz));

    public override string ToString() => chunk.Name;
}
