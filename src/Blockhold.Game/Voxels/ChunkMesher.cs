using System.Numerics;
using Blockhold.Engine.Rendering;

namespace Blockhold.Game.Voxels;

/// <summary>
/// Turns a chunk's cells into its mesh. The chunk is first copied with a one-cell border from its 26
/// neighbours into a padded block of cells (<see cref="PaddedCells"/>; a missing neighbour gives air), so every cell meets its neighbours
/// the same way whether or not it lies at a border. A face is drawn exactly where the cell beyond it is not
/// solid, with a vertex colour that darkens corners and creases by the solid cells around the vertex (ambient
/// occlusion). Neighbouring faces of a layer that look alike (the same tile, no crack, corner shades a larger
/// quad shows just as the faces would) are drawn as one larger quad, so open ground costs a few vertices instead
/// of four a block. The first texture coordinates name the kind's atlas tile (a point inside it, toward the
/// vertex's corner), the second its crack tile; the atlas shader takes the place within the tile from the
/// position, once per block.
/// One mesher serves a world; it keeps its scratch between chunks, so a redraw allocates nothing once the
/// mesh has room.
/// </summary>
public sealed class ChunkMesher
{
    // the order the sides' quads are written in
    private static readonly int[] faceOrder =
    [
        (int)Block.Cubeside.FRONT, (int)Block.Cubeside.BACK, (int)Block.Cubeside.TOP, (int)Block.Cubeside.BOTTOM, (int)Block.Cubeside.LEFT, (int)Block.Cubeside.RIGHT,
    ];

    /// <summary>Brightness of a vertex by how open it is: 0 (in a corner of three solids) to 3 (open).</summary>
    public static IReadOnlyList<byte> OcclusionShade { get; } = [140, 178, 217, 255];

    private static readonly uint[] shadeColours = OcclusionShade.Select(v => Mesh.PackColor(v, v, v)).ToArray();

    // by kind and face: the atlas tile, numbered column + 16 · row; and by tile and by crack stage, the middle of
    // the tile, which names it to the shader (it finds the place within the tile from the position, so the tile
    // repeats once per block however large the quad)
    private static readonly byte[] tileOf = BuildTileOf();
    private static readonly Vector2[] tileCentres = Enumerable.Range(0, AtlasTile.Tiles * AtlasTile.Tiles)
        .Select(t => Centre(new AtlasTile(t % AtlasTile.Tiles, t / AtlasTile.Tiles))).ToArray();
    private static readonly Vector2[] crackCentres = BlockKinds.CrackTiles.Select(Centre).ToArray();

    // by vertex of a quad: a quarter of a tile from its middle toward the vertex's own corner of the tile (upper
    // right, upper left, lower left, lower right), which tells the shader which way the quad's edges lie
    private static readonly Vector2[] towardCorner =
        [new(AtlasTile.Size / 4, AtlasTile.Size / 4), new(-AtlasTile.Size / 4, AtlasTile.Size / 4), new(-AtlasTile.Size / 4, -AtlasTile.Size / 4), new(AtlasTile.Size / 4, -AtlasTile.Size / 4)];

    // the cube's faces flattened: the four corners of face s at 4s to 4s + 3, which of them move out (1 along
    // x, y, z) when the face grows into a larger quad, and its normal
    private static readonly Vector3[] cornerOf = CubeFaces.FaceCorners.SelectMany(c => c).ToArray();
    private static readonly Vector3[] growOf = cornerOf.Select(c => new Vector3(c.X > 0 ? 1 : 0, c.Y > 0 ? 1 : 0, c.Z > 0 ? 1 : 0)).ToArray();
    private static readonly Vector3[] normalOf = CubeFaces.Normals.ToArray();

    private readonly int cs;
    private readonly int p;
    // the padded copy's solidity: 1 where the cell is solid, 0 where it is not
    private readonly byte[] full;
    private readonly byte[] faces;
    private readonly byte[] solidByte = new byte[256];
    private PaddedCells? own;
    // the faces of one layer while they are merged: 0 for none (or one drawn on its own), else 1 + the tile (from
    // bit 10), the ways it may merge (bits 8 and 9) and its four shades by place (2 bits each)
    private readonly int[] mask;
    private readonly LayerAxes[] layerAxes = new LayerAxes[6];
    private readonly int padOrigin;
    private Quad[] quads = [];
    // the sides faces are drawn on, by layer: x from 0, y from cs, z from 2 cs (one bit per Cubeside)
    private readonly int[] sidesAt;
    // by side and vertex: where the vertex lies in its face, 0 to 3 for low u low v, high u low v, low u high v,
    // high u high v (u and v the layer's two axes)
    private readonly int[] cornerPlace = new int[6 * 4];

    // which ways a face may merge: along the layer's first axis, its second, or both
    private const int AlongU = 1, AlongV = 2;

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
        mask = new int[cs * cs];
        sidesAt = new int[3 * cs];
        padOrigin = Padded(0, 0, 0);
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
            // a layer's cells run first along x (y for the faces across x), then along z (y for the faces across z)
            var u = n.X != 0 ? Vector3.UnitY : Vector3.UnitX;
            var w = n.Z != 0 ? Vector3.UnitY : Vector3.UnitZ;
            var across = new Vector3(MathF.Abs(n.X), MathF.Abs(n.Y), MathF.Abs(n.Z));
            layerAxes[side] = new LayerAxes(u, w, CellStep(across), CellStep(u), CellStep(w), Step(across), Step(u), Step(w), n.X != 0 ? 0 : n.Y != 0 ? cs : 2 * cs);
            for (int j = 0; j < 4; j++)
            {
                var grow = growOf[side * 4 + j];
                cornerPlace[side * 4 + j] = (int)Vector3.Dot(grow, u) + 2 * (int)Vector3.Dot(grow, w);
            }
        }
    }

    private int CellStep(Vector3 d) => (int)d.X + cs * ((int)d.Y + cs * (int)d.Z);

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
    public void Draw(PaddedCells cells, Mesh mesh) => Draw(cells, mesh, cornerShades: true);

    /// <summary>
    /// As <see cref="Draw(PaddedCells, Mesh)"/>; without <paramref name="cornerShades"/> every vertex is open,
    /// so faces of a tile merge across a whole layer: for terrain far in the fog, where the shades would not show.
    /// </summary>
    public void Draw(PaddedCells cells, Mesh mesh, bool cornerShades)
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
        Write(mesh, GatherQuads(cells, count, cornerShades));
    }

    private int MarkFaces()
    {
        var f = full;
        int count = 0;
        Array.Clear(sidesAt);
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
                    sidesAt[x] |= bits;
                    sidesAt[cs + y] |= bits;
                    sidesAt[2 * cs + z] |= bits;
                }
            }
        }
        return count;
    }

    /// <summary>
    /// Gathers the quads to draw, side by side and layer by layer. Faces that look alike are merged greedily into
    /// rectangles: a run along the layer's first axis, grown along the second while every row matches. Alike
    /// means the same tile, no crack, and corner shades that a larger quad gives exactly as the faces would: one
    /// shade at all four corners (merged both ways), or shades that change only across the run (a floor along a
    /// wall, a wall above the ground: merged along the run only, one face deep). Any other face is a quad of its
    /// own, keeping its four corner shades and its crack. Returns the number of quads.
    /// </summary>
    private int GatherQuads(PaddedCells cells, int faceCount, bool cornerShades)
    {
        if (quads.Length < faceCount) quads = new Quad[Math.Max(faceCount, quads.Length * 2)];
        var f = full;
        var around = aroundVertex;
        var m = mask;
        var place = cornerPlace;
        byte[] k = cells.Kinds;
        byte[]? cracks = cells.HasCracks ? cells.Cracks : null;
        Span<int> shade = stackalloc int[4];
        int n = 0;
        for (int o = 0; o < 6; o++)
        {
            int side = faceOrder[o];
            int bit = 1 << side;
            int a = side * 12, c = side * 4;
            var axes = layerAxes[side];
            int sl = axes.LayerStep, su = axes.UStep, sv = axes.VStep;
            int pl = axes.PaddedLayerStep, pu = axes.PaddedUStep, pv = axes.PaddedVStep;
            int layers = axes.LayerSides;
            for (int l = 0; l < cs; l++)
            {
                // a layer with no face of this side has nothing to gather
                if ((sidesAt[layers + l] & bit) == 0) continue;
                int any = 0;
                for (int v = 0; v < cs; v++)
                {
                    int i = l * sl + v * sv;
                    int q = padOrigin + l * pl + v * pv;
                    int row = v * cs;
                    for (int u = 0; u < cs; u++, i += su, q += pu)
                    {
                        if ((faces[i] & bit) == 0)
                        {
                            m[row + u] = 0;
                            continue;
                        }
                        int o0 = 3, o1 = 3, o2 = 3, o3 = 3;
                        if (cornerShades)
                        {
                            o0 = Openness(f, q, around, a);
                            o1 = Openness(f, q, around, a + 3);
                            o2 = Openness(f, q, around, a + 6);
                            o3 = Openness(f, q, around, a + 9);
                        }
                        int tile = tileOf[k[q] * 6 + side];
                        int crack = cracks is null ? 0 : cracks[i];
                        m[row + u] = 0;
                        if (crack == 0)
                        {
                            // the shades by place in the layer: low u low v, high u low v, low u high v, high u high v
                            shade[place[c]] = o0;
                            shade[place[c + 1]] = o1;
                            shade[place[c + 2]] = o2;
                            shade[place[c + 3]] = o3;
                            int way = shade[0] == shade[1] && shade[2] == shade[3] ? AlongU : 0;
                            if (shade[0] == shade[2] && shade[1] == shade[3]) way |= AlongV;
                            if (way != 0)
                            {
                                m[row + u] = 1 + (tile << 10 | way << 8 | shade[0] | shade[1] << 2 | shade[2] << 4 | shade[3] << 6);
                                any = 1;
                                continue;
                            }
                        }
                        quads[n++] = new Quad(i, side, 1, 1, (byte)tile, (byte)(o0 | o1 << 2 | o2 << 4 | o3 << 6), (byte)crack);
                    }
                }
                if (any == 0) continue;
                for (int v = 0; v < cs; v++)
                {
                    int row = v * cs;
                    for (int u = 0; u < cs; u++)
                    {
                        int key = m[row + u];
                        if (key == 0) continue;
                        int way = (key - 1) >> 8 & 3;
                        int w = 1;
                        if ((way & AlongU) != 0)
                        {
                            while (u + w < cs && m[row + u + w] == key) w++;
                        }
                        int h = 1;
                        if ((way & AlongV) != 0)
                        {
                            while (v + h < cs && RunMatches(m, (v + h) * cs + u, w, key)) h++;
                        }
                        for (int r = 0; r < h; r++) m.AsSpan((v + r) * cs + u, w).Clear();
                        int s = key - 1;
                        int shades = 0;
                        for (int j = 0; j < 4; j++) shades |= (s >> (2 * place[c + j]) & 3) << (2 * j);
                        quads[n++] = new Quad(l * sl + u * su + v * sv, side, (byte)w, (byte)h, (byte)(s >> 10), (byte)shades, 0);
                        u += w - 1;
                    }
                }
            }
        }
        return n;
    }

    private static bool RunMatches(int[] m, int at, int w, int key)
    {
        for (int r = at, e = at + w; r < e; r++)
        {
            if (m[r] != key) return false;
        }
        return true;
    }

    private void Write(Mesh mesh, int quadCount)
    {
        int vertices = quadCount * 4, indices = quadCount * 6;
        if (mesh.Positions.Length < vertices || mesh.Indices.Length < indices)
        {
            // room to grow a little, so a few broken or placed blocks do not reallocate; pooled arrays come in
            // powers of two and go to the chunk that shows them, so they are asked for at the size needed
            int room = mesh.UsesArrayPool ? vertices : Math.Min(Mesh.MaxVertices / 4 * 4, vertices + vertices / 4 + 64);
            mesh.Reserve(room, room / 4 * 6);
        }
        var pos = mesh.Positions;
        var nrm = mesh.Normals;
        var uv = mesh.Uv;
        var uv2 = mesh.Uv2;
        var col = mesh.Colors;
        var idx = mesh.Indices;
        int v = 0, t = 0;
        for (int qi = 0; qi < quadCount; qi++)
        {
            ref readonly var quad = ref quads[qi];
            int side = quad.Side;
            int i = quad.Cell;
            var at = new Vector3(i % cs, i / cs % cs, i / (cs * cs));
            var axes = layerAxes[side];
            // how much further than one cell the quad reaches along x, y and z
            var more = axes.U * (quad.W - 1) + axes.V * (quad.H - 1);
            var corner = cornerOf.AsSpan(side * 4, 4);
            var grow = growOf.AsSpan(side * 4, 4);
            var p4 = pos.AsSpan(v, 4);
            p4[0] = at + corner[0] + grow[0] * more;
            p4[1] = at + corner[1] + grow[1] * more;
            p4[2] = at + corner[2] + grow[2] * more;
            p4[3] = at + corner[3] + grow[3] * more;
            nrm.AsSpan(v, 4).Fill(normalOf[side]);
            var centre = tileCentres[quad.Tile];
            var u4 = uv.AsSpan(v, 4);
            u4[0] = centre + towardCorner[0];
            u4[1] = centre + towardCorner[1];
            u4[2] = centre + towardCorner[2];
            u4[3] = centre + towardCorner[3];
            uv2.AsSpan(v, 4).Fill(crackCentres[quad.Crack]);
            int s = quad.Shades;
            int o0 = s & 3, o1 = s >> 2 & 3, o2 = s >> 4 & 3, o3 = s >> 6;
            var c4 = col.AsSpan(v, 4);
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
        mesh.Commit(v, t);
    }

    // how open a vertex is (0 to 3) from the two cells beside it and the one across its corner, in the layer beyond its face
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static int Openness(byte[] full, int q, int[] around, int a)
    {
        int s1 = full[q + around[a]], s2 = full[q + around[a + 1]];
        return (s1 & s2) != 0 ? 0 : 3 - s1 - s2 - full[q + around[a + 2]];
    }

    private static Vector2 Centre(AtlasTile tile) => tile.LowerLeft + new Vector2(AtlasTile.Size / 2);

    private static byte[] BuildTileOf()
    {
        var of = new byte[256 * 6];
        foreach (var kind in BlockKinds.All)
        {
            for (int side = 0; side < 6; side++)
            {
                var tile = kind.TileOn((Block.Cubeside)side);
                of[(int)kind.Type * 6 + side] = (byte)(tile.Column + AtlasTile.Tiles * tile.Row);
            }
        }
        return of;
    }

    // the cells of one side's layers: the unit steps along the layer's two axes, and the steps to the next layer,
    // along the two axes in the chunk's cells and in the padded copy; where its layers start in sidesAt
    private readonly record struct LayerAxes(Vector3 U, Vector3 V, int LayerStep, int UStep, int VStep, int PaddedLayerStep, int PaddedUStep, int PaddedVStep, int LayerSides);

    // one quad to draw: its first cell, its side, its cells along the layer's two axes, its tile, its corner
    // shades (2 bits each, vertex 0 lowest) and its crack stage
    private readonly record struct Quad(int Cell, int Side, byte W, byte H, byte Tile, byte Shades, byte Crack);
}
