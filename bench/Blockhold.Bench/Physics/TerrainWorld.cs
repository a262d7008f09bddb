/*
 * Fills one grid of solid cells from a height function and a cave function, then cuts it into
 * chunk objects that each carry a mesh, a mesh collider and, on request, a voxel shape. Everything
 * happens in the constructor: the grid is filled first, each chunk is meshed from it, and the host
 * is stepped at the end. The benchmarks then cast and move against World, or pick a chunk out of
 * Colliders. Two coordinate systems meet here: array indices from 0, and world cells shifted by
 * MinX and MinZ.
 */
using System.Numerics;
using Blockhold.Engine.Physics;
using Blockhold.Engine.Platform;
using Blockhold.Engine.Rendering;
using Blockhold.Engine.Scenes;

namespace Blockhold.Bench.Physics;

/// <summary>
/// A world shaped like the game's: 13 × 13 columns of 5 chunks of 10³ blocks, rolling hills from a height
/// function with small caves under them, one scene object per chunk at its origin with a mesh of its visible faces
/// in chunk-local coordinates and a mesh collider (optionally with its solid cells as a voxel shape).
/// </summary>
internal sealed class TerrainWorld
{
    public const int ChunkSize = 10;
    public const int Columns = 13;
    public const int Layers = 5;
    public const int MinX = -60;
    public const int MinZ = -60;
    public const int SizeX = Columns * ChunkSize;
    public const int SizeY = Layers * ChunkSize;
    public const int SizeZ = Columns * ChunkSize;

    /// <summary>
    /// Blocks are centred on whole coordinates, so block y fills y - 0.5 to y + 0.5 and a column
    /// whose top block is 14 has its surface at 14.5.
    /// </summary>
    private static readonly Vector3[] Corner =
    {
        new(-0.5f, -0.5f, 0.5f), new(0.5f, -0.5f, 0.5f), new(0.5f, -0.5f, -0.5f), new(-0.5f, -0.5f, -0.5f),
        new(-0.5f, 0.5f, 0.5f), new(0.5f, 0.5f, 0.5f), new(0.5f, 0.5f, -0.5f), new(-0.5f, 0.5f, -0.5f),
    };

    /// <summary>
    /// Each entry pairs the step to the neighbour that would hide the face with its four corners in
    /// ring order. BuildMesh's index pattern relies on that order to turn both triangles outwards.
    /// </summary>
    private static readonly (int dx, int dy, int dz, int[] corners)[] Faces =
    {
        (0, 0, 1, new[] { 4, 5, 1, 0 }),
        (0, 0, -1, new[] { 6, 7, 3, 2 }),
        (0, 1, 0, new[] { 7, 6, 5, 4 }),
        (0, -1, 0, new[] { 0, 1, 2, 3 }),
        (-1, 0, 0, new[] { 7, 4, 0, 3 }),
        (1, 0, 0, new[] { 5, 6, 2, 1 }),
    };

    /// <summary>
    /// Indexed from 0 on each axis: world cell x = -60 is index 0 and x = 69 is index 129.
    /// </summary>
    private readonly bool[,,] solid = new bool[SizeX, SizeY, SizeZ];

    public TerrainWorld(bool voxels)
    {
        Host = new HeadlessHost();
        Host.LoadScene(0, "Terrain", _ => { });
        for (int x = 0; x < SizeX; x++)
        {
            for (int z = 0; z < SizeZ; z++)
            {
                float h = Height(x + MinX, z + MinZ);
                // The whole grid must be filled before any chunk is meshed, because BuildMesh
                // looks across chunk borders to drop hidden faces.
                for (int y = 0; y < SizeY; y++) solid[x, y, z] = y <= h && !Cave(x + MinX, y, z + MinZ);
            }
        }

        // Both lists are reused for all 845 chunks; BuildMesh clears them and hands each mesh its
        // own arrays.
        var positions = new List<Vector3>();
        var indices = new List<ushort>();
        for (int cx = 0; cx < Columns; cx++)
        {
            for (int cy = 0; cy < Layers; cy++)
            {
                for (int cz = 0; cz < Columns; cz++)
                {
                    // The chunk gets array offsets while its object is placed in world cells: cx =
                    // 0 means offset 0 but position -60.
                    var chunk = new Chunk(this, cx * ChunkSize, cy * ChunkSize, cz * ChunkSize);
                    var obj = new SceneObject($"Chunk_{cx * ChunkSize + MinX}_{cy * ChunkSize}_{cz * ChunkSize + MinZ}");
                    obj.Transform.Position = new Vector3(cx * ChunkSize + MinX, cy * ChunkSize, cz * ChunkSize + MinZ);
                    var mesh = new Mesh(obj.Name);
                    BuildMesh(mesh, chunk, positions, indices);
                    Triangles += mesh.IndexCount / 3;
                    obj.AddComponent<MeshComponent>().Mesh = mesh;
                    var collider = obj.AddComponent<MeshCollider>();
                    // Chunks without a face get a collider too. Height stays under 23.5, so the
                    // layers from y = 30 upwards have empty meshes.
                    collider.Mesh = mesh;
                    if (voxels) collider.VoxelShape = chunk;
                    Colliders.Add(collider);
                }
            }
        }
        // long enough for the chunks to settle in the broad phase, as they have in play
        Host.StepFrames(30);
    }

    public HeadlessHost Host { get; }

    public PhysicsWorld World => Host.Runtime.Service<PhysicsWorld>();

    public List<MeshCollider> Colliders { get; } = new();

    public int Triangles { get; }

    /// <summary>
    /// The three waves add at most 9.5 either way, so the result lies between 4.5 and 23.5, well
    /// inside the 50 rows. Height(0, 0) is 14, which makes rows 0 to 14 solid there.
    /// </summary>
    public static float Height(int x, int z) =>
        14 + 5 * MathF.Sin(x * 0.09f) * MathF.Cos(z * 0.11f) + 3 * MathF.Sin((x - z) * 0.05f) + 1.5f * MathF.Sin(x * 0.31f + z * 0.17f);

    /// <summary>
    /// Rows 0 to 2 are never hollowed out, so each column keeps a solid bottom.
    /// </summary>
    private static bool Cave(int x, int y, int z) =>
        y > 2 && MathF.Sin(x * 0.37f) * MathF.Sin(y * 0.41f) * MathF.Sin(z * 0.33f) > 0.55f;

    /// <summary>Solid at world cell coordinates; outside the world nothing is.</summary>
    public bool IsSolid(int x, int y, int z)
    {
        x -= MinX;
        z -= MinZ;
        // The cast turns a negative index into a huge number, so one comparison checks both ends:
        // world x = -61 becomes -1, then 4294967295, and is refused.
        if ((uint)x >= SizeX || (uint)y >= SizeY || (uint)z >= SizeZ) return false;
        return solid[x, y, z];
    }

    private void BuildMesh(Mesh mesh, Chunk chunk, List<Vector3> positions, List<ushort> indices)
    {
        positions.Clear();
        indices.Clear();
        int ox = chunk.Ox + MinX, oy = chunk.Oy, oz = chunk.Oz + MinZ;
        for (int z = 0; z < ChunkSize; z++)
        {
            for (int y = 0; y < ChunkSize; y++)
            {
                for (int x = 0; x < ChunkSize; x++)
                {
                    if (!IsSolid(ox + x, oy + y, oz + z)) continue;
                    foreach (var (dx, dy, dz, corners) in Faces)
                    {
                        // Outside the world counts as not solid, so the world's sides and
                        // underside get faces as well.
                        if (IsSolid(ox + x + dx, oy + y + dy, oz + z + dz)) continue;
                        int first = positions.Count;
                        foreach (int k in corners) positions.Add(new Vector3(x, y, z) + Corner[k]);
                        // The quad is split into (3, 1, 0) and (3, 2, 1), which share the edge
                        // from 3 to 1. The casts to ushort cannot overflow: even 1000 blocks with
                        // 6 faces of 4 corners give only 24,000 vertices.
                        indices.Add((ushort)(first + 3));
                        indices.Add((ushort)(first + 1));
                        indices.Add((ushort)first);
                        indices.Add((ushort)(first + 3));
                        indices.Add((ushort)(first + 2));
                        indices.Add((ushort)(first + 1));
                    }
                }
            }
        }
        var p = positions.ToArray();
        // Normals and texture coordinates stay zero and only match the vertex count.
        mesh.Set(p, new Vector3[p.Length], new Vector2[p.Length], null, indices.ToArray());
    }

    private sealed class Chunk : IVoxelShape
    {
        private readonly TerrainWorld world;

        public Chunk(TerrainWorld world, int ox, int oy, int oz)
        {
            this.world = world;
            Ox = ox;
            Oy = oy;
            Oz = oz;
        }

        public int Ox { get; }

        public int Oy { get; }

        public int Oz { get; }

        public int CellsX => ChunkSize;

        public int CellsY => ChunkSize;

        public int CellsZ => ChunkSize;

        /// <summary>
        /// Puts the low corner of cell 0 at -0.5, so the cells line up with the mesh's block faces.
        /// </summary>
        public Vector3 CellOrigin => new(-0.5f);

        public float CellSize => 1;

        /// <summary>
        /// Takes chunk-local cells from 0 to 9 and does no range check, unlike the world's IsSolid;
        /// a cell beyond that reads a neighbouring chunk or throws at the grid's edge.
        /// </summary>
        public bool IsSolid(int x, int y, int z) => world.solid[Ox + x, Oy + y, Oz + z];
    }
}
