using System.Numerics;
using Blockhold.Engine.Rendering;

namespace Blockhold.Game.Voxels;

/// <summary>
/// Turns a chunk's cells into its mesh. The chunk is first copied with a one-cell border from its 26
/// neighbours into a padded block of cells (<see cref="PaddedCells"/>; a missing neighbour gives air), so every cell meets its neighbours
/// the same way whether or not it lies at a border. A face is drawn exactly where the cell beyond it is not
/// solid, with the kind's atlas tile in the first texture coordinates and its crack tile in the second, and a
/// vertex colour that darkens corners and creases by the solid cells around the vertex (ambient occlusion).
/// One mesher serves a world; it keeps its scratch between chunks, so a redraw allocates nothing once the
/// mesh has room.
/// </summary>
public sealed class ChunkMesher
{
    // the order a cell's faces are written in
    private static readonly int[] faceOrder =
    [
        (int)Block.Cubeside.FRONT, (int)Block.Cubeside.BACK, (int)Block.Cubeside.TOP, (int)Block.Cubeside.BOTTOM, (int)Block.Cubeside.LEFT, (int)Block.Cubeside.RIGHT,
    ];

    /// <summary>Brightness of a vertex by how open it is: 0 (in a corner of three solids) to 3 (open).</summary>
    public static IReadOnlyList<byte> OcclusionShade { get; } = [140, 178, 217, 255];

    private static readonly uint[] shadeColours = OcclusionShade.Select(v => Mesh.PackColor(v, v, v)).ToArray();

    // by kind and face: where the four texture coordinates of the face start in tileUVs
    private static readonly Vector2[] tileUVs = BuildTileUVs(out kindFaceStart);
    private static readonly int[] kindFaceStart;
    private static readonly Vector2[] crackUVs = BuildCrackUVs();

    // the cube's faces flattened: the four corners of face s at 4s to 4s + 3, and its normal
    private static readonly Vector3[] cornerOf = CubeFaces.FaceCorners.SelectMany(c => c).ToArray();
    private static readonly Vector3[] normalOf = CubeFaces.Normals.ToArray();

    private readonly int cs;
    private readonly int p;
    // the padded copy's solidity: 1 where the cell is solid, 0 where it is not
    private readonly byte[] full;
    private readonly byte[] faces;
    private readonly byte[] solidByte = new byte[256];
    private PaddedCells? own;

    // by face (Cubeside): the step to the cell beyond the face, and for each of its four vertices the steps to
    // the two cells beside the vertex and the one across the corner, all in the layer beyond the face
    private readonly int[] outward = new int[6];
    private readonly int[] aroundVertex = new int[6 * 4 * 3];

    public ChunkMesher(int chunkSize)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(chunkSize, 1);
        cs = chunkSize;
        p = cs + 2;
        full = new byte[p * p * p];
        faces = new byte[cs * cs * cs];
        for (int k = 0; k < 256; k++) solidByte[k] = BlockKinds.IsSolid(k) ? (byte)1 : (byte)0;
        for (int side = 0; side < 6; side++)
        {
            var n = CubeFaces.Normals[side];
            outward[side] = Step(n);
            for (int j = 0; j < 4; j++)
            {
                var q = CubeFaces.FaceCorners[side][j];
                // the corner's own direction along the two axes the face lies in
                var a = n.X != 0 ? new Vector3(0, MathF.Sign(q.Y), 0) : new Vector3(MathF.Sign(q.X), 0, 0);
                var b = n.Z != 0 ? new Vector3(0, MathF.Sign(q.Y), 0) : new Vector3(0, 0, MathF.Sign(q.Z));
                int at = (side * 4 + j) * 3;
                aroundVertex[at] = Step(n + a);
                aroundVertex[at + 1] = Step(n + b);
                aroundVertex[at + 2] = Step(n + a + b);
            }
        }
    }

    public int ChunkSize => cs;

    private int Step(Vector3 d) => (int)d.X + p * ((int)d.Y + p * (int)d.Z);

    private int Padded(int x, int y, int z) => x + 1 + p * (y + 1 + p * (z + 1));

    /// <summary>Draws <paramref name="c"/> into <paramref name="mesh"/>, in chunk-local coordinates (main thread).</summary>
    public void Draw(Chunk c, Mesh mesh)
    {
        if (c.size != cs) throw new ArgumentException($"this mesher draws chunks of {cs}, not {c.size}", nameof(c));
        own ??= new PaddedCells(cs);
        own.CopyFrom(c);
        Draw(own, mesh);
    }

    /// <summary>
    /// Draws a copy of a chunk's cells into <paramref name="mesh"/>. Touches nothing but the copy, the mesh and
    /// this mesher's scratch, so a worker thread with a mesher of its own may run it.
    /// </summary>
    public void Draw(PaddedCells cells, Mesh mesh)
    {
        if (cells.ChunkSize != cs) throw new ArgumentException($"this mesher draws chunks of {cs}, not {cells.ChunkSize}", nameof(cells));
        if (cells.AllAir)
        {
            // a chunk of air has no faces, whatever lies around it
            mesh.Clear();
            return;
        }
        var k = cells.Kinds;
        var f = full;
        var solid = solidByte;
        for (int i = 0; i < f.Length; i++) f[i] = solid[k[i]];
        int count = MarkFaces();
        Write(cells, mesh, count);
    }

    private int MarkFaces()
    {
        var f = full;
        int count = 0;
        int up = outward[(int)Block.Cubeside.TOP], front = outward[(int)Block.Cubeside.FRONT];
        for (int z = 0; z < cs; z++)
        {
            for (int y = 0; y < cs; y++)
            {
                int i = cs * (y + cs * z);
                int q = Padded(0, y, z);
                for (int x = 0; x < cs; x++, i++, q++)
                {
                    if (f[q] == 0)
                    {
                        faces[i] = 0;
                        continue;
                    }
                    int bits = (f[q - up] ^ 1) << (int)Block.Cubeside.BOTTOM
                        | (f[q + up] ^ 1) << (int)Block.Cubeside.TOP
                        | (f[q - 1] ^ 1) << (int)Block.Cubeside.LEFT
                        | (f[q + 1] ^ 1) << (int)Block.Cubeside.RIGHT
                        | (f[q + front] ^ 1) << (int)Block.Cubeside.FRONT
                        | (f[q - front] ^ 1) << (int)Block.Cubeside.BACK;
                    faces[i] = (byte)bits;
                    count += BitOperations.PopCount((uint)bits);
                }
            }
        }
        return count;
    }

    private void Write(PaddedCells cells, Mesh mesh, int faceCount)
    {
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
        var col = mesh.Colors;
        var idx = mesh.Indices;
        var f = full;
        var around = aroundVertex;
        byte[] k = cells.Kinds;
        byte[]? cracks = cells.HasCracks ? cells.Cracks : null;
        int v = 0, t = 0;
        for (int z = 0; z < cs; z++)
        {
            for (int y = 0; y < cs; y++)
            {
                for (int x = 0; x < cs; x++)
                {
                    int i = x + cs * (y + cs * z);
                    int bits = faces[i];
                    if (bits == 0) continue;
                    var at = new Vector3(x, y, z);
                    int q = Padded(x, y, z);
                    int kind = k[q];
                    int crack = cracks is null ? 0 : cracks[i] * 4;
                    for (int o = 0; o < 6; o++)
                    {
                        int side = faceOrder[o];
                        if ((bits & (1 << side)) == 0) continue;
                        int tile = kindFaceStart[kind * 6 + side];
                        int a = side * 12;
                        int o0 = Openness(f, q, around, a), o1 = Openness(f, q, around, a + 3);
                        int o2 = Openness(f, q, around, a + 6), o3 = Openness(f, q, around, a + 9);
                        var n = normalOf[side];
                        var corner = cornerOf.AsSpan(side * 4, 4);
                        var tileUv = tileUVs.AsSpan(tile, 4);
                        var crackUv = crackUVs.AsSpan(crack, 4);
                        var p4 = pos.AsSpan(v, 4);
                        var n4 = nrm.AsSpan(v, 4);
                        var u4 = uv.AsSpan(v, 4);
                        var w4 = uv2.AsSpan(v, 4);
                        var c4 = col.AsSpan(v, 4);
                        p4[0] = at + corner[0];
                        p4[1] = at + corner[1];
                        p4[2] = at + corner[2];
                        p4[3] = at + corner[3];
                        n4.Fill(n);
                        tileUv.CopyTo(u4);
                        crackUv.CopyTo(w4);
                        c4[0] = shadeColours[o0];
                        c4[1] = shadeColours[o1];
                        c4[2] = shadeColours[o2];
                        c4[3] = shadeColours[o3];
                        var i6 = idx.AsSpan(t, 6);
                        ushort v0 = (ushort)v, v1 = (ushort)(v + 1), v2 = (ushort)(v + 2), v3 = (ushort)(v + 3);
                        if (o0 + o2 > o1 + o3)
                        {
                            // split along the brighter diagonal, so a dark corner does not smear along the other
                            i6[0] = v2;
                            i6[1] = v1;
                            i6[2] = v0;
                            i6[3] = v3;
                            i6[4] = v2;
                            i6[5] = v0;
                        }
                        else
                        {
                            i6[0] = v3;
                            i6[1] = v1;
                            i6[2] = v0;
                            i6[3] = v3;
                            i6[4] = v2;
                            i6[5] = v1;
                        }
                        v += 4;
                        t += 6;
                    }
                }
            }
        }
        mesh.Commit(v, t);
    }

    // how open a vertex is (0 to 3) from the two cells beside it and the one across its corner, in the layer beyond its face
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static int Openness(byte[] full, int q, int[] around, int a)
    {
        int s1 = full[q + around[a]], s2 = full[q + around[a + 1]];
        return (s1 & s2) != 0 ? 0 : 3 - s1 - s2 - full[q + around[a + 2]];
    }

    // a face's texture coordinates, vertex by vertex: the upper right, upper left, lower left and lower right of its tile
    private static void PutTile(Vector2[] to, int at, AtlasTile tile)
    {
        to[at] = tile.Corner(3);
        to[at + 1] = tile.Corner(2);
        to[at + 2] = tile.Corner(0);
        to[at + 3] = tile.Corner(1);
    }

    private static Vector2[] BuildTileUVs(out int[] start)
    {
        var kinds = BlockKinds.All;
        start = new int[256 * 6];
        var uvs = new Vector2[kinds.Count * 6 * 4];
        for (int r = 0; r < kinds.Count; r++)
        {
            var kind = kinds[r];
            for (int side = 0; side < 6; side++)
            {
                int at = (r * 6 + side) * 4;
                start[(int)kind.Type * 6 + side] = at;
                PutTile(uvs, at, kind.TileOn((Block.Cubeside)side));
            }
        }
        return uvs;
    }

    private static Vector2[] BuildCrackUVs()
    {
        var tiles = BlockKinds.CrackTiles;
        var uvs = new Vector2[tiles.Count * 4];
        for (int s = 0; s < tiles.Count; s++) PutTile(uvs, s * 4, tiles[s]);
        return uvs;
    }
}
