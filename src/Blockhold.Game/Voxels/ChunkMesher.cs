using System.Numerics;
using Blockhold.Engine.Rendering;

namespace Blockhold.Game.Voxels;

/// <summary>
/// Turns a chunk's cells into its mesh: a face is drawn exactly where the cell beyond it is not solid
/// (across a chunk border, in the registered neighbour; no neighbour counts as empty), with the block's atlas
/// tile in the first texture coordinates and its crack tile in the second. The faces are marked first, then
/// written straight into the chunk's mesh, so a redraw allocates nothing once the mesh has room.
/// </summary>
internal static class ChunkMesher
{
    // face bits, in the order a block tests its neighbours
    private const int Front = 1, Back = 2, Top = 4, Bottom = 8, Left = 16, Right = 32;

    private const byte Air = (byte)BlockType.AIR;

    private static readonly Block.Cubeside[] sideOfBit =
    [
        Block.Cubeside.FRONT, Block.Cubeside.BACK, Block.Cubeside.TOP, Block.Cubeside.BOTTOM, Block.Cubeside.LEFT, Block.Cubeside.RIGHT,
    ];

    // by Cubeside: the four corners of the face, relative to the block's position, and its normal
    private static readonly Vector3[][] corners = CubeFaces.FaceCorners;

    private static readonly Vector3[] normals = CubeFaces.Normals;

    // by atlas row: the corner pattern every face uses (upper right, upper left, lower left, lower right)
    private static readonly Vector2[] rowUVs = BuildRowUVs();

    private static byte[] mask = Array.Empty<byte>();
    private static Chunk? marking;
    private static int faceCount;

    /// <summary>Starts a new set of faces for <paramref name="c"/>.</summary>
    public static void Begin(Chunk c)
    {
        int n = c.kinds.Length;
        if (mask.Length < n) mask = new byte[n];
        else Array.Clear(mask, 0, n);
        marking = c;
        faceCount = 0;
    }

    /// <summary>Marks the visible faces of every cell.</summary>
    public static void MarkAll(Chunk c)
    {
        if (marking != c) Begin(c);
        int cs = c.size, cs2 = cs * cs;
        byte[] k = c.kinds;
        Neighbours(c, out var front, out var back, out var top, out var bottom, out var left, out var right);
        int faces = 0;
        var m = mask;
        for (int z = 0; z < cs; z++)
        {
            for (int y = 0; y < cs; y++)
            {
                int row = cs * (y + cs * z);
                for (int x = 0; x < cs; x++)
                {
                    int i = row + x;
                    if (k[i] == Air) continue;
                    int bits = 0;
                    if (z + 1 < cs ? k[i + cs2] == Air : front is null || front[x + cs * y] == Air) bits |= Front;
                    if (z > 0 ? k[i - cs2] == Air : back is null || back[x + cs * (y + cs * (cs - 1))] == Air) bits |= Back;
                    if (y + 1 < cs ? k[i + cs] == Air : top is null || top[x + cs2 * z] == Air) bits |= Top;
                    if (y > 0 ? k[i - cs] == Air : bottom is null || bottom[x + cs * (cs - 1 + cs * z)] == Air) bits |= Bottom;
                    if (x > 0 ? k[i - 1] == Air : left is null || left[cs - 1 + cs * (y + cs * z)] == Air) bits |= Left;
                    if (x + 1 < cs ? k[i + 1] == Air : right is null || right[cs * (y + cs * z)] == Air) bits |= Right;
                    m[i] = (byte)bits;
                    faces += System.Numerics.BitOperations.PopCount((uint)bits);
                }
            }
        }
        faceCount = faces;
    }

    /// <summary>Marks the visible faces of one cell, the way a single block draws itself.</summary>
    public static void DrawSingle(Chunk c, int i)
    {
        if (marking != c) Begin(c);
        if (c.kinds[i] == Air) return;
        var b = c.chunkData[i % c.size, i / c.size % c.size, i / (c.size * c.size)];
        int x = (int)b.position.X, y = (int)b.position.Y, z = (int)b.position.Z;
        int bits = 0;
        if (!b.HasSolidNeighbour(x, y, z + 1)) bits |= Front;
        if (!b.HasSolidNeighbour(x, y, z - 1)) bits |= Back;
        if (!b.HasSolidNeighbour(x, y + 1, z)) bits |= Top;
        if (!b.HasSolidNeighbour(x, y - 1, z)) bits |= Bottom;
        if (!b.HasSolidNeighbour(x - 1, y, z)) bits |= Left;
        if (!b.HasSolidNeighbour(x + 1, y, z)) bits |= Right;
        faceCount += System.Numerics.BitOperations.PopCount((uint)(bits & ~mask[i]));
        mask[i] |= (byte)bits;
    }

    /// <summary>Writes the marked faces into <paramref name="mesh"/> in chunk-local coordinates, then forgets them.</summary>
    public static void Write(Chunk c, Mesh mesh)
    {
        if (marking != c)
        {
            mesh.Clear();
            return;
        }
        int vertices = faceCount * 4, indices = faceCount * 6;
        if (mesh.Positions.Length < vertices || mesh.Indices.Length < indices)
        {
            // room to grow a little, so a few broken or placed blocks do not reallocate
            int room = Math.Min(Mesh.MaxVertices / 4 * 4, vertices + vertices / 4 + 64);
            mesh.Reserve(room, room / 4 * 6);
        }
        var pos = mesh.Positions;
        var nrm = mesh.Normals;
        var uv = mesh.Uv;
        var uv2 = mesh.Uv2;
        var idx = mesh.Indices;
        int cs = c.size;
        byte[] k = c.kinds;
        var m = mask;
        int v = 0, t = 0;
        for (int z = 0; z < cs; z++)
        {
            for (int y = 0; y < cs; y++)
            {
                for (int x = 0; x < cs; x++)
                {
                    int i = x + cs * (y + cs * z);
                    int bits = m[i];
                    if (bits == 0) continue;
                    var at = new Vector3(x, y, z);
                    int kind = k[i];
                    int crackRow = c.CrackRow(i);
                    for (int f = 0; f < 6; f++)
                    {
                        if ((bits & (1 << f)) == 0) continue;
                        int side = (int)sideOfBit[f];
                        int tileRow = kind + 1;
                        if (kind == (int)BlockType.GRASS)
                        {
                            if (side == (int)Block.Cubeside.TOP) tileRow = 0;
                            else if (side == (int)Block.Cubeside.BOTTOM) tileRow = 2;
                        }
                        var q = corners[side];
                        var n = normals[side];
                        for (int j = 0; j < 4; j++)
                        {
                            pos[v + j] = at + q[j];
                            nrm[v + j] = n;
                            uv[v + j] = rowUVs[tileRow * 4 + j];
                            uv2[v + j] = rowUVs[crackRow * 4 + j];
                        }
                        idx[t] = (ushort)(v + 3);
                        idx[t + 1] = (ushort)(v + 1);
                        idx[t + 2] = (ushort)v;
                        idx[t + 3] = (ushort)(v + 3);
                        idx[t + 4] = (ushort)(v + 2);
                        idx[t + 5] = (ushort)(v + 1);
                        v += 4;
                        t += 6;
                    }
                }
            }
        }
        mesh.Commit(v, t);
        marking = null;
        faceCount = 0;
    }

    private static void Neighbours(Chunk c, out byte[]? front, out byte[]? back, out byte[]? top, out byte[]? bottom, out byte[]? left, out byte[]? right)
    {
        var names = c.neighbourNames ??= NeighbourNames(c);
        var registry = World.chunks;
        front = Kinds(registry, names[0], c.size);
        back = Kinds(registry, names[1], c.size);
        top = Kinds(registry, names[2], c.size);
        bottom = Kinds(registry, names[3], c.size);
        left = Kinds(registry, names[4], c.size);
        right = Kinds(registry, names[5], c.size);
    }

    private static byte[]? Kinds(System.Collections.Concurrent.ConcurrentDictionary<string, Chunk>? registry, string name, int cs) =>
        registry is not null && registry.TryGetValue(name, out var n) && n.size == cs ? n.kinds : null;

    // the registry keys of the six face neighbours, made once per chunk so a draw builds no strings
    private static string[] NeighbourNames(Chunk c)
    {
        var o = c.chunk.Transform.Position;
        float s = c.size;
        return
        [
            World.BuildChunkName(o + new Vector3(0, 0, s)),
            World.BuildChunkName(o + new Vector3(0, 0, -s)),
            World.BuildChunkName(o + new Vector3(0, s, 0)),
            World.BuildChunkName(o + new Vector3(0, -s, 0)),
            World.BuildChunkName(o + new Vector3(-s, 0, 0)),
            World.BuildChunkName(o + new Vector3(s, 0, 0)),
        ];
    }

    private static Vector2[] BuildRowUVs()
    {
        var uvs = new Vector2[20 * 4];
        for (int r = 0; r < 20; r++)
        {
            uvs[r * 4] = Block.blockUVs[r, 3];
            uvs[r * 4 + 1] = Block.blockUVs[r, 2];
            uvs[r * 4 + 2] = Block.blockUVs[r, 0];
            uvs[r * 4 + 3] = Block.blockUVs[r, 1];
        }
        return uvs;
    }
}
