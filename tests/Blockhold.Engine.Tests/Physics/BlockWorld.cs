using System.Numerics;
using Blockhold.Engine.Physics;
using Blockhold.Engine.Platform;
using Blockhold.Engine.Rendering;
using Blockhold.Engine.Scenes;

namespace Blockhold.Engine.Tests.Physics;

/// <summary>
/// A tiny world of unit blocks for physics tests, built the way the game builds chunks: blocks centred on
/// whole numbers, one scene object per chunk at its origin, and one mesh per chunk in chunk-local coordinates
/// holding a face wherever a solid block meets a cell that is not solid (across chunk borders too).
/// </summary>
internal sealed class BlockWorld
{
    // the cube's corners and the four corners of each face, as the game's block faces use them
    private static readonly Vector3[] Corner =
    {
        new(-0.5f, -0.5f, 0.5f), new(0.5f, -0.5f, 0.5f), new(0.5f, -0.5f, -0.5f), new(-0.5f, -0.5f, -0.5f),
        new(-0.5f, 0.5f, 0.5f), new(0.5f, 0.5f, 0.5f), new(0.5f, 0.5f, -0.5f), new(-0.5f, 0.5f, -0.5f),
    };

    // front, back, top, bottom, left, right: neighbour offset, corners 0..3, normal
    private static readonly (int dx, int dy, int dz, int[] corners)[] Faces =
    {
        (0, 0, 1, new[] { 4, 5, 1, 0 }),
        (0, 0, -1, new[] { 6, 7, 3, 2 }),
        (0, 1, 0, new[] { 7, 6, 5, 4 }),
        (0, -1, 0, new[] { 0, 1, 2, 3 }),
        (-1, 0, 0, new[] { 7, 4, 0, 3 }),
        (1, 0, 0, new[] { 5, 6, 2, 1 }),
    };

    private static readonly ushort[] QuadTriangles = { 3, 1, 0, 3, 2, 1 };

    private readonly HashSet<(int x, int y, int z)> solid = new();
    private readonly Dictionary<(int x, int y, int z), Chunk> chunks = new();

    public BlockWorld(int chunkSize = 10, bool voxels = false)
    {
        ChunkSize = chunkSize;
        UseVoxels = voxels;
        Host = new HeadlessHost();
        Host.LoadScene(0, "Physics", _ => { });
    }

    public int ChunkSize { get; }

    public bool UseVoxels { get; }

    public HeadlessHost Host { get; }

    public Runtime Runtime => Host.Runtime;

    public PhysicsWorld World => Runtime.Service<PhysicsWorld>();

    public IReadOnlyDictionary<(int x, int y, int z), Chunk> Chunks => chunks;

    public bool IsSolid(int x, int y, int z) => solid.Contains((x, y, z));

    public BlockWorld Set(int x, int y, int z, bool on = true)
    {
        if (on) solid.Add((x, y, z));
        else solid.Remove((x, y, z));
        return this;
    }

    /// <summary>Blocks in the box of cells from (x0, y0, z0) to (x1, y1, z1), both included.</summary>
    public BlockWorld Fill(int x0, int y0, int z0, int x1, int y1, int z1, bool on = true)
    {
        for (int x = x0; x <= x1; x++)
        {
            for (int y = y0; y <= y1; y++)
            {
                for (int z = z0; z <= z1; z++) Set(x, y, z, on);
            }
        }
        return this;
    }

    /// <summary>Makes (or redraws) the chunk objects, meshes and colliders for every chunk that holds a block.</summary>
    public BlockWorld Build()
    {
        foreach (var (x, y, z) in solid) GetChunk(Floor(x), Floor(y), Floor(z));
        foreach (var c in chunks.Values) c.Redraw();
        return this;
    }

    private int Floor(int v) => (int)MathF.Floor(v / (float)ChunkSize);

    private Chunk GetChunk(int cx, int cy, int cz)
    {
        if (chunks.TryGetValue((cx, cy, cz), out var c)) return c;
        c = new Chunk(this, cx * ChunkSize, cy * ChunkSize, cz * ChunkSize);
        chunks[(cx, cy, cz)] = c;
        return c;
    }

    public Chunk ChunkAt(int cx, int cy, int cz) => chunks[(cx, cy, cz)];

    /// <summary>Builds a mesh of the visible faces of the given blocks, relative to a chunk origin.</summary>
    public static void BuildMesh(Mesh mesh, int ox, int oy, int oz, int size, Func<int, int, int, bool> isSolid)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<ushort>();
        for (int z = 0; z < size; z++)
        {
            for (int y = 0; y < size; y++)
            {
                for (int x = 0; x < size; x++)
                {
                    if (!isSolid(ox + x, oy + y, oz + z)) continue;
                    foreach (var (dx, dy, dz, corners) in Faces)
                    {
                        if (isSolid(ox + x + dx, oy + y + dy, oz + z + dz)) continue;
                        int first = positions.Count;
                        foreach (int k in corners)
                        {
                            positions.Add(new Vector3(x, y, z) + Corner[k]);
                            normals.Add(new Vector3(dx, dy, dz));
                        }
                        foreach (var i in QuadTriangles) indices.Add((ushort)(first + i));
                    }
                }
            }
        }
        var uv = new Vector2[positions.Count];
        mesh.Set(positions.ToArray(), normals.ToArray(), uv, null, indices.ToArray());
    }

    internal sealed class Chunk : IVoxelShape
    {
        private readonly BlockWorld owner;

        public Chunk(BlockWorld owner, int ox, int oy, int oz)
        {
            this.owner = owner;
            Origin = (ox, oy, oz);
            Object = new SceneObject($"Chunk_{ox}_{oy}_{oz}");
            Object.Transform.Position = new Vector3(ox, oy, oz);
            Mesh = new Mesh(Object.Name);
            Object.AddComponent<MeshComponent>().Mesh = Mesh;
        }

        public (int x, int y, int z) Origin { get; }

        public SceneObject Object { get; }

        public Mesh Mesh { get; }

        public MeshCollider? Collider { get; private set; }

        public int CellsX => owner.ChunkSize;

        public int CellsY => owner.ChunkSize;

        public int CellsZ => owner.ChunkSize;

        public Vector3 CellOrigin => new(-0.5f);

        public float CellSize => 1f;

        public bool IsSolid(int x, int y, int z) => owner.IsSolid(Origin.x + x, Origin.y + y, Origin.z + z);

        /// <summary>Rebuilds the mesh in place; the collider is made on the first draw and sees the new version after.</summary>
        public void Redraw()
        {
            BuildMesh(Mesh, Origin.x, Origin.y, Origin.z, owner.ChunkSize, owner.IsSolid);
            if (Collider is null)
            {
                Collider = Object.AddComponent<MeshCollider>();
                Collider.Mesh = Mesh;
                if (owner.UseVoxels) Collider.VoxelShape = this;
            }
            else
            {
                Collider.MarkChanged();
            }
        }
    }
}
