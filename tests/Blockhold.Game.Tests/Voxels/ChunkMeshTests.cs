using System.Numerics;
using Blockhold.Engine.Physics;
using Blockhold.Engine.Rendering;
using Blockhold.Game.Voxels;

namespace Blockhold.Game.Tests.Voxels;

public class ChunkMeshTests
{
    /// <summary>
    /// Empties the cells only; a caller still has to call Redraw before it reads the mesh.
    /// </summary>
    private static void Clear(Chunk c)
    {
        for (int z = 0; z < 10; z++)
        {
            for (int y = 0; y < 10; y++)
            {
                for (int x = 0; x < 10; x++) c.chunkData[x, y, z].SetType(BlockType.AIR);
            }
        }
    }

    /// <summary>The vertices of every quad with this normal, four at a time in mesh order.</summary>
    private static List<int> FaceStarts(Mesh m, Vector3 normal)
    {
        var starts = new List<int>();
        // Steps by four because a face owns four consecutive vertices with one normal, so looking
        // at the first of them is enough.
        for (int v = 0; v < m.VertexCount; v += 4)
        {
            if (m.Normals[v] == normal) starts.Add(v);
        }
        return starts;
    }

    // the atlas tile a vertex's texture coordinates fall in
    private static AtlasTile TileAt(Vector2 uv) => new((int)MathF.Floor(uv.X * AtlasTile.Tiles), (int)MathF.Floor(uv.Y * AtlasTile.Tiles));

    // a quad's vertices point at the upper right, upper left, lower left and lower right of its tile
    private static readonly (int, int)[] TileCorners = [(1, 1), (-1, 1), (-1, -1), (1, -1)];

    /// <summary>One block face as it looks on screen: its tile, its crack tile and its shade at each corner (by the corner's direction along x, y, z).</summary>
    private sealed record UnitFace(AtlasTile Tile, AtlasTile Crack, Dictionary<(int, int, int), int> Shades);

    /// <summary>
    /// The mesh's quads cut back into block faces, keyed by the world cell behind each face and the way it faces,
    /// with the shade each face shows at its corners as the quad's colours spread over it. A quad larger than one
    /// face must spread them evenly (its corner shades on one plane, as two triangles would show them either way)
    /// and carry the same texture coordinates at every vertex; no face may be covered twice.
    /// </summary>
    private static Dictionary<(int x, int y, int z, int nx, int ny, int nz), UnitFace> UnitFaces(Chunk c)
    {
        var m = c.Mesh!;
        var o = c.chunk.Transform.Position;
        var faces = new Dictionary<(int, int, int, int, int, int), UnitFace>();
        var levels = ChunkMesher.OcclusionShade.ToList();
        for (int v = 0; v < m.VertexCount; v += 4)
        {
            var n = m.Normals[v];
            var lo = Vector3.Min(Vector3.Min(m.Positions[v], m.Positions[v + 1]), Vector3.Min(m.Positions[v + 2], m.Positions[v + 3]));
            var hi = Vector3.Max(Vector3.Max(m.Positions[v], m.Positions[v + 1]), Vector3.Max(m.Positions[v + 2], m.Positions[v + 3]));
            Assert.True(Enumerable.Range(v, 4).All(j => m.Normals[j] == n && TileAt(m.Uv[j]) == TileAt(m.Uv[v]) && m.Uv2[j] == m.Uv2[v]), $"quad at vertex {v} is not one tile");
            var size = hi - lo;
            // its corners in the cube's face order, each pointing at its corner of the tile, as the atlas shader
            // takes them to turn the tile and to widen the quad a little
            var side = Array.IndexOf(CubeNormals, ((int)n.X, (int)n.Y, (int)n.Z));
            for (int j = 0; j < 4; j++)
            {
                var inTile = m.Uv[v + j] * AtlasTile.Tiles - new Vector2(TileAt(m.Uv[v + j]).Column, TileAt(m.Uv[v + j]).Row) - new Vector2(0.5f);
                Assert.True((MathF.Sign(inTile.X), MathF.Sign(inTile.Y)) == TileCorners[j], $"vertex {j} of the quad at vertex {v} points at the wrong corner of its tile");
                var way = (m.Positions[v + j] - (lo + hi) / 2) * (Vector3.One - Vector3.Abs(n));
                var faceWay = CubeFaces.FaceCorners[side][j] * (Vector3.One - Vector3.Abs(n));
                Assert.True((MathF.Sign(way.X), MathF.Sign(way.Y), MathF.Sign(way.Z)) == (MathF.Sign(faceWay.X), MathF.Sign(faceWay.Y), MathF.Sign(faceWay.Z)),
                    $"corner {j} of the quad at vertex {v} is not where the cube's face has it");
            }
            // the quad's brightness at a point of it, from its four corners
            var corner = new Dictionary<Vector3, float>();
            for (int j = v; j < v + 4; j++) corner[m.Positions[j]] = m.Colors[j] & 0xFF;
            Assert.Equal(4, corner.Count);
            var ends = corner.Keys.OrderBy(p => p.X + p.Y + p.Z).ToList();
            Assert.True(corner[ends[0]] + corner[ends[3]] == corner[ends[1]] + corner[ends[2]] || size.X + size.Y + size.Z <= 2,
                $"merged quad at vertex {v} has corner shades a triangle pair would not spread evenly");
            float ShadeAt(Vector3 p)
            {
                float sum = 0;
                foreach (var (q, shade) in corner)
                {
                    // bilinear: each corner weighs by how near the point is to it along each axis of the quad
                    float weight = 1;
                    for (int axis = 0; axis < 3; axis++)
                    {
                        float span = size[axis];
                        if (span == 0) continue;
                        float t = (p[axis] - lo[axis]) / span;
                        weight *= q[axis] == lo[axis] ? 1 - t : t;
                    }
                    sum += weight * shade;
                }
                return sum;
            }
            var plane = lo - n / 2 + o;
            var inPlane = Vector3.One - Vector3.Abs(n);
            int ex = Math.Max(1, (int)MathF.Round(size.X)), ey = Math.Max(1, (int)MathF.Round(size.Y)), ez = Math.Max(1, (int)MathF.Round(size.Z));
            for (int dx = 0; dx < ex; dx++)
            {
                for (int dy = 0; dy < ey; dy++)
                {
                    for (int dz = 0; dz < ez; dz++)
                    {
                        // the cell's centre: half a cell in from the quad's low corner along the face, half a cell behind it across
                        var step = new Vector3(dx, dy, dz);
                        var centre = plane + step + inPlane / 2;
                        var key = ((int)MathF.Round(centre.X), (int)MathF.Round(centre.Y), (int)MathF.Round(centre.Z), (int)n.X, (int)n.Y, (int)n.Z);
                        var shades = new Dictionary<(int, int, int), int>();
                        foreach (var sx in (int[])[-1, 1])
                        {
                            foreach (var sy in (int[])[-1, 1])
                            {
                                foreach (var sz in (int[])[-1, 1])
                                {
                                    var d = new Vector3(sx, sy, sz) * inPlane;
                                    var at = lo + step + inPlane / 2 + d / 2;
                                    shades[(sx * (int)inPlane.X, sy * (int)inPlane.Y, sz * (int)inPlane.Z)] = levels.IndexOf((byte)MathF.Round(ShadeAt(at)));
                                }
                            }
                        }
                        Assert.True(faces.TryAdd(key, new UnitFace(TileAt(m.Uv[v]), TileAt(m.Uv2[v]), shades)), $"the face {key} is drawn twice");
                    }
                }
            }
        }
        return faces;
    }

    [Fact]
    public void A_lone_stone_draws_six_faces_with_the_atlas_and_crack_tiles()
    {
        using var w = new WorldScene();
        w.Host.StepFrame();
        var c = w.Chunk("0_10_0");
        Clear(c);
        c.chunkData[4, 4, 4].SetType(BlockType.STONE);
        c.Redraw();
        var m = c.Mesh!;
        Assert.Equal(24, m.VertexCount);
        Assert.Equal(36, m.IndexCount);

        int v = Assert.Single(FaceStarts(m, Vector3.UnitY));
        var at = new Vector3(4, 4, 4);
        Assert.Equal(
            [at + new Vector3(-0.5f, 0.5f, -0.5f), at + new Vector3(0.5f, 0.5f, -0.5f), at + new Vector3(0.5f, 0.5f, 0.5f), at + new Vector3(-0.5f, 0.5f, 0.5f)],
            m.Positions[v..(v + 4)]);
        // every vertex names the tile (the shader places the texels by position) by a point a quarter of a tile
        // from its middle toward the vertex's corner of it: upper right, upper left, lower left, lower right of stone
        Assert.Equal([new Vector2(0.046875f, 0.921875f), new Vector2(0.015625f, 0.921875f), new Vector2(0.015625f, 0.890625f), new Vector2(0.046875f, 0.890625f)], m.Uv[v..(v + 4)]);
        // and the crack tile by its middle: no crack
        Assert.All(m.Uv2[v..(v + 4)], uv => Assert.Equal(new Vector2(0.71875f, 0.03125f), uv));
        int t = Array.IndexOf(m.Indices, (ushort)(v + 3), 0, m.IndexCount);
        Assert.Equal([(ushort)(v + 3), (ushort)(v + 1), (ushort)v, (ushort)(v + 3), (ushort)(v + 2), (ushort)(v + 1)], m.Indices[t..(t + 6)]);
    }

    [Fact]
    public void Grass_shows_its_top_its_soil_underneath_and_its_sides()
    {
        using var w = new WorldScene();
        w.Host.StepFrame();
        var c = w.Chunk("0_10_0");
        Clear(c);
        c.chunkData[4, 4, 4].SetType(BlockType.GRASS);
        c.Redraw();
        var m = c.Mesh!;
        AtlasTile Tile(Vector3 n) => TileAt(m.Uv[Assert.Single(FaceStarts(m, n))]);
        Assert.Equal(new AtlasTile(2, 6), Tile(Vector3.UnitY));
        Assert.Equal(new AtlasTile(2, 15), Tile(-Vector3.UnitY));
        foreach (var side in (Vector3[])[Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ])
        {
            Assert.Equal(new AtlasTile(3, 15), Tile(side));
        }
    }

    [Fact]
    public void Faces_between_solid_cells_are_not_drawn_even_across_chunks()
    {
        using var w = new WorldScene();
        w.Built();
        // the chunks settle into place first
        w.Host.RunFor(2);
        var c = w.Chunk("0_10_0");
        var east = w.Chunk("10_10_0");
        Clear(c);
        Clear(east);
        // a 3 × 3 × 3 cube shows only its outside: 9 faces on each of six sides, nothing of the middle block
        for (int x = 3; x < 6; x++)
        {
            for (int y = 3; y < 6; y++)
            {
                for (int z = 3; z < 6; z++) c.chunkData[x, y, z].SetType(BlockType.STONE);
            }
        }
        c.chunkData[9, 4, 4].SetType(BlockType.STONE);
        east.chunkData[0, 4, 4].SetType(BlockType.STONE);
        c.Redraw();
        var faces = UnitFaces(c);
        Assert.Equal(54 + 5, faces.Count);
        Assert.DoesNotContain(faces.Keys, f => f is (9, 14, 4, 1, 0, 0));
        // each side of the cube is one quad, as is each face of the block at the border
        Assert.Equal((6 + 5) * 4, c.Mesh!.VertexCount);

        // a ray at the middle of the cube's side, or at a block edge across it, names the block it meets
        foreach (float z in (float[])[4f, 3.2f, 4.45f, 5.3f])
        {
            Assert.True(PhysicsSpace.Raycast(new Vector3(0.2f, 14.2f, z), Vector3.UnitX, 20, out var hit), "the cube's side stops a ray");
            Assert.Equal(-Vector3.UnitX, hit.Normal);
            var block = w.World.GetWorldBlock(hit.Point - hit.Normal / 2)!;
            Assert.Equal(new Vector3(3, 4, MathF.Round(z)), block.position);
        }
    }

    [Fact]
    public void Faces_toward_unregistered_chunks_close_the_world()
    {
        using var w = new WorldScene();
        w.Host.StepFrame();
        var c = w.Chunk("-10_10_0");
        Clear(c);
        // The first cell hides the west face of the second, so the single face left must be that
        // of cell 0, at x = -0.5 on the chunk's outer side.
        c.chunkData[0, 4, 4].SetType(BlockType.DIRT);
        c.chunkData[1, 4, 4].SetType(BlockType.DIRT);
        c.Redraw();
        int v = Assert.Single(FaceStarts(c.Mesh!, -Vector3.UnitX));
        Assert.Equal(-0.5f, c.Mesh!.Positions[v].X);
    }

    /// <summary>
    /// Repeated redraws must reuse the components on the chunk's object, not add more. The last
    /// redraw is of an emptied chunk, so the mesh shared with the collider has to drop to 0
    /// vertices and keep no old faces.
    /// </summary>
    [Fact]
    public void Redraw_keeps_one_mesh_one_renderer_and_one_collision_shape()
    {
        using var w = new WorldScene();
        w.Built();
        var c = w.Chunk("0_0_0");
        c.Redraw();
        c.Redraw();
        Clear(c);
        c.Redraw();
        var obj = c.chunk;
        var mesh = Assert.Single(obj.GetComponents<MeshComponent>()).Mesh;
        var renderer = Assert.Single(obj.GetComponents<MeshRenderer>());
        var collider = Assert.Single(obj.GetComponents<MeshCollider>());
        Assert.Same(mesh, collider.Mesh);
        Assert.Same(c.cubeMaterial, renderer.Material);
        Assert.Equal(0, mesh!.VertexCount);
        Assert.Empty(obj.Transform.Children);
    }

    [Fact]
    public void A_ray_from_above_stops_on_the_top_block_and_goes_deeper_once_it_is_broken()
    {
        using var w = new WorldScene().Built();
        w.Host.RunFor(0.5);
        // Cells are centred on whole numbers, so x = 3.2 and z = 4.3 fall in column (3, 4), the
        // one checked below.
        var from = new Vector3(3.2f, 60, 4.3f);
        Assert.True(PhysicsSpace.Raycast(from, -Vector3.UnitY, 100, out var hit), "the terrain stops a ray from the sky");
        Assert.Contains(hit.SceneObject.Name, World.chunks!.Keys);
        Assert.Equal(Vector3.UnitY, hit.Normal);
        // Half a cell against the normal leads from the surface to the centre of the block that
        // was hit; on the surface itself the lookup would sit on the boundary between two cells.
        var top = w.World.GetWorldBlock(hit.Point - hit.Normal / 2)!;
        Assert.True(top.isSolid);
        // Looks for solid cells higher up in the same chunk: a top at y = 6 gives Range(7, 3),
        // that is 7, 8 and 9, and a top at y = 9 leaves nothing to check.
        Assert.Null(Enumerable.Range((int)top.position.Y + 1, 9 - (int)top.position.Y).Select(y => top.owner.chunkData[3, y, 4]).FirstOrDefault(b => b.isSolid));

        top.BuildBlock(BlockType.AIR);
        // the cell below may lie in the chunk underneath, which block editing redraws as a neighbour
        w.World.GetWorldBlock(top.owner.chunk.Transform.Position + top.position - Vector3.UnitY)!.owner.Redraw();
        Assert.True(PhysicsSpace.Raycast(from, -Vector3.UnitY, 100, out var deeper));
        Assert.True(deeper.Point.Y < hit.Point.Y, "the broken block no longer stops the ray");
    }

    // a 6 × 6 floor: what is on it, the most quads its top may take, and the faces its top shows
    public static TheoryData<string, int, int> Floors => new()
    {
        { "plain", 1, 36 },
        { "half dirt", 2, 36 },
        { "a struck block in a corner", 3, 36 },
        // the row along the wall is darker toward it, evenly but for its two ends: one strip and two faces
        { "a wall along one side", 4, 30 },
        { "a block standing in the middle", 12, 35 },
    };

    [Theory]
    [MemberData(nameof(Floors))]
    public void A_floor_is_drawn_in_few_quads_split_only_where_its_faces_look_different(string floor, int mostQuads, int topFaces)
    {
        using var w = new WorldScene();
        w.Host.StepFrame();
        var c = w.Chunk("0_10_0");
        Clear(c);
        for (int x = 2; x < 8; x++)
        {
            for (int z = 2; z < 8; z++) c.chunkData[x, 4, z].SetType(floor == "half dirt" && x >= 5 ? BlockType.DIRT : BlockType.STONE);
            if (floor == "a wall along one side") c.chunkData[x, 5, 2].SetType(BlockType.STONE);
        }
        if (floor == "a struck block in a corner") c.chunkData[2, 4, 2].health = BlockType.CRACK2;
        if (floor == "a block standing in the middle") c.chunkData[4, 5, 4].SetType(BlockType.STONE);
        c.Redraw();
        var m = c.Mesh!;
        int top = FaceStarts(m, Vector3.UnitY).Count(v => m.Positions[v].Y == 4.5f);
        Assert.InRange(top, 1, mostQuads);
        // what it looks like is checked face by face over random fills; here only that it is all there
        var faces = UnitFaces(c);
        Assert.Equal(topFaces, faces.Keys.Count(f => f is (_, 14, _, 0, 1, 0)));
        if (floor == "a struck block in a corner") Assert.Equal(BlockKinds.CrackTiles[2], faces[(2, 14, 2, 0, 1, 0)].Crack);
        if (floor == "a wall along one side")
        {
            // a face of the strip: dark on the wall's side (z low), open on the other
            var shade = faces[(4, 14, 3, 0, 1, 0)].Shades;
            Assert.Equal((1, 1, 3, 3), (shade[(-1, 0, -1)], shade[(1, 0, -1)], shade[(-1, 0, 1)], shade[(1, 0, 1)]));
        }
    }

    public static TheoryData<int, int, int> Directions => new() { { 1, 0, 0 }, { -1, 0, 0 }, { 0, 1, 0 }, { 0, -1, 0 }, { 0, 0, 1 }, { 0, 0, -1 } };

    // the kinds of the random fills: dirt's bottom and grass's bottom share a tile, stone shares none
    private static readonly BlockType[] FillKinds = [BlockType.STONE, BlockType.DIRT, BlockType.GRASS];

    [Theory]
    [MemberData(nameof(Directions))]
    public void Over_random_fills_of_two_neighbours_the_faces_drawn_are_the_solid_air_pairs_and_look_as_each_face_should(int dx, int dy, int dz)
    {
        using var w = new WorldScene();
        w.Host.StepFrame();
        var grid = w.World.Grid!;
        foreach (var c in grid.Values) Clear(c);
        var pair = new[] { grid.At(new ChunkCoord(0, 1, 0))!, grid.At(new ChunkCoord(dx, 1 + dy, dz))! };
        var random = new Random(17 + dx * 3 + dy * 5 + dz * 7);
        foreach (double density in (double[])[0.2, 0.5, 0.8, 0.97])
        {
            var solid = new Dictionary<(int, int, int), (BlockType kind, int crack)>();
            foreach (var c in pair)
            {
                var o = c.chunk.Transform.Position;
                for (int i = 0; i < 1000; i++)
                {
                    int x = i % 10, y = i / 10 % 10, z = i / 100;
                    bool filled = random.NextDouble() < density;
                    var kind = FillKinds[random.Next(FillKinds.Length)];
                    c.chunkData[x, y, z].SetType(filled ? kind : BlockType.AIR);
                    // now and then a struck block
                    int crack = filled && random.Next(40) == 0 ? 1 + random.Next(4) : 0;
                    c.chunkData[x, y, z].health = BlockType.NOCRACK + crack;
                    if (filled) solid.Add(((int)o.X + x, (int)o.Y + y, (int)o.Z + z), (kind, crack));
                }
            }
            foreach (var c in pair) c.Redraw();

            // every solid cell shows a face toward each empty cell beside it, and no other
            var drawn = pair.SelectMany(c => UnitFaces(c)).ToDictionary();
            var expected = new List<(int, int, int, int, int, int)>();
            foreach (var ((x, y, z), _) in solid)
            {
                foreach (var n in CubeNormals)
                {
                    if (!solid.ContainsKey((x + n.x, y + n.y, z + n.z))) expected.Add((x, y, z, n.x, n.y, n.z));
                }
            }
            expected.Sort();
            Assert.Equal(expected, drawn.Keys.Order().ToList());

            // and each face looks as it would on its own: its kind's tile on that side, its crack, and at each
            // corner the shade of the two cells beside the corner and the one across it, in the layer in front
            bool Solid(int x, int y, int z) => solid.ContainsKey((x, y, z));
            foreach (var ((x, y, z, nx, ny, nz), face) in drawn)
            {
                var (kind, crack) = solid[(x, y, z)];
                var side = (Block.Cubeside)Array.IndexOf(CubeNormals, (nx, ny, nz));
                Assert.Equal(BlockKinds.Of(kind).TileOn(side), face.Tile);
                Assert.Equal(BlockKinds.CrackTiles[crack], face.Crack);
                foreach (var ((cx, cy, cz), shade) in face.Shades)
                {
                    // the corner's own direction along the face's two axes (nothing along the normal)
                    var (ax, ay, az) = nx != 0 ? (0, cy, 0) : (cx, 0, 0);
                    var (bx, by, bz) = nz != 0 ? (0, cy, 0) : (0, 0, cz);
                    int fx = x + nx, fy = y + ny, fz = z + nz;
                    int s1 = Solid(fx + ax, fy + ay, fz + az) ? 1 : 0, s2 = Solid(fx + bx, fy + by, fz + bz) ? 1 : 0;
                    int s3 = Solid(fx + ax + bx, fy + ay + by, fz + az + bz) ? 1 : 0;
                    int open = s1 == 1 && s2 == 1 ? 0 : 3 - s1 - s2 - s3;
                    Assert.True(open == shade, $"the face of {kind} at ({x}, {y}, {z}) toward ({nx}, {ny}, {nz}) has shade {shade} at corner ({cx}, {cy}, {cz}), not {open}");
                }
            }
        }
    }

    // the sides in Block.Cubeside's order: bottom, top, left, right, front, back
    private static readonly (int x, int y, int z)[] CubeNormals = [(0, -1, 0), (0, 1, 0), (-1, 0, 0), (1, 0, 0), (0, 0, 1), (0, 0, -1)];

    /// <summary>How open the top face of a cell is at one of its corners (-1 or +1 along x and z), 0 (darkest) to 3, read back from its colour.</summary>
    private static int Openness(Chunk c, int x, int y, int z, int cornerX, int cornerZ)
    {
        var o = c.chunk.Transform.Position;
        if (!UnitFaces(c).TryGetValue(((int)o.X + x, (int)o.Y + y, (int)o.Z + z, 0, 1, 0), out var face))
        {
            throw new Xunit.Sdk.XunitException($"cell ({x}, {y}, {z}) of {c} shows no top face");
        }
        return face.Shades[(cornerX, 0, cornerZ)];
    }
    [Fact]
    public void Corners_and_creases_are_darker_by_the_solid_cells_around_each_vertex_even_across_a_border()
    {
        using var w = new WorldScene();
        w.Host.StepFrame();
        var west = w.Chunk("0_10_0");
        var east = w.Chunk("10_10_0");
        Clear(west);
        Clear(east);
        // a floor across the border, a block standing on it on each side of the border
        for (int z = 3; z <= 5; z++)
        {
            for (int x = 7; x <= 9; x++) west.chunkData[x, 4, z].SetType(BlockType.STONE);
            for (int x = 0; x <= 2; x++) east.chunkData[x, 4, z].SetType(BlockType.STONE);
        }
        east.chunkData[0, 5, 4].SetType(BlockType.STONE);
        west.chunkData[9, 5, 5].SetType(BlockType.STONE);
        west.Redraw();
        east.Redraw();

        // the top of the floor cell (9, 4, 4) of the west chunk: its corner between both blocks is the darkest
        Assert.Equal(0, Openness(west, 9, 4, 4, 1, 1));
        Assert.Equal(2, Openness(west, 9, 4, 4, 1, -1));
        Assert.Equal(2, Openness(west, 9, 4, 4, -1, 1));
        Assert.Equal(3, Openness(west, 9, 4, 4, -1, -1));
        // the same corner seen from the east chunk's floor cell (0, 4, 5), both its blocks across or beside the border
        Assert.Equal(0, Openness(east, 0, 4, 5, -1, -1));
        // a vertex with only the cell across its corner solid is a little darker
        Assert.Equal(2, Openness(west, 8, 4, 4, 1, 1));
        Assert.Equal(2, Openness(east, 1, 4, 5, -1, -1));
        // faces in the open are not darkened: the standing block's own top
        Assert.Equal(3, Openness(east, 0, 5, 4, 1, 1));
    }
}
