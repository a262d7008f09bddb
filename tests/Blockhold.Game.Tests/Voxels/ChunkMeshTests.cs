/*
 * Checks the meshes built from chunk cells: which faces are drawn, their tiles and winding, the
 * shading of their corners, and the collision shape that rays hit. Outside the ray test, cells are
 * edited through chunkData and a Redraw then brings the mesh up to date, because the assertions
 * read the mesh and not the cells. Where two chunks touch, both are filled before either is
 * redrawn, since border faces depend on the neighbour's cells. FaceStarts, DrawnFaces and Openness
 * turn a mesh back into faces and cells, relying on four consecutive vertices per face.
 */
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

    /// <summary>The vertices of every face with this normal, four at a time in mesh order.</summary>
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
        // One cube alone gives 6 faces × 4 vertices = 24, and two triangles per face give 6 × 6 =
        // 36 indices.
        Assert.Equal(24, m.VertexCount);
        Assert.Equal(36, m.IndexCount);

        int v = Assert.Single(FaceStarts(m, Vector3.UnitY));
        var at = new Vector3(4, 4, 4);
        // Positions are local to the chunk and a cell is centred on its whole-number coordinates,
        // so the top of cell (4, 4, 4) lies at y = 4.5 and runs from 3.5 to 4.5 along x and z.
        Assert.Equal(
            [at + new Vector3(-0.5f, 0.5f, -0.5f), at + new Vector3(0.5f, 0.5f, -0.5f), at + new Vector3(0.5f, 0.5f, 0.5f), at + new Vector3(-0.5f, 0.5f, 0.5f)],
            m.Positions[v..(v + 4)]);
        // A tile is 0.0625 = 1/16 wide: the stone tile is column 0, row 14 counted from v = 0 (14
        // / 16 = 0.875), and the crack tile in Uv2 is column 11, row 0 (11 / 16 = 0.6875).
        Assert.Equal([new Vector2(0.0625f, 0.9375f), new Vector2(0, 0.9375f), new Vector2(0, 0.875f), new Vector2(0.0625f, 0.875f)], m.Uv[v..(v + 4)]);
        Assert.Equal([new Vector2(0.75f, 0.0625f), new Vector2(0.6875f, 0.0625f), new Vector2(0.6875f, 0), new Vector2(0.75f, 0)], m.Uv2[v..(v + 4)]);
        // The face's indices are found by their first entry, v + 3, which belongs to this face
        // alone. Their order fixes the winding of both triangles, (3, 1, 0) and (3, 2, 1);
        // reversed, they would face the other way.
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
        // vertex 2 of a face carries the lower left corner of its tile
        Vector2 LowerLeft(Vector3 n) => m.Uv[Assert.Single(FaceStarts(m, n)) + 2];
        // In sixteenths, the top tile starts at (2, 6), the underside at (2, 15) and the four
        // sides at (3, 15).
        Assert.Equal(new Vector2(0.125f, 0.375f), LowerLeft(Vector3.UnitY));
        Assert.Equal(new Vector2(0.125f, 0.9375f), LowerLeft(-Vector3.UnitY));
        foreach (var side in (Vector3[])[Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ])
        {
            Assert.Equal(new Vector2(0.1875f, 0.9375f), LowerLeft(side));
        }
    }

    [Fact]
    public void Faces_between_solid_cells_are_not_drawn_even_across_chunks()
    {
        using var w = new WorldScene();
        w.Host.StepFrame();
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
        // This stone touches one in the next chunk, so it draws 5 faces instead of 6 and the mesh
        // holds 54 + 5 = 59 faces, or 236 vertices.
        c.chunkData[9, 4, 4].SetType(BlockType.STONE);
        east.chunkData[0, 4, 4].SetType(BlockType.STONE);
        // The neighbour is not redrawn, so its cell data alone has to hide the shared face, which
        // would lie at x = 9 + 0.5.
        c.Redraw();
        Assert.Equal((54 + 5) * 4, c.Mesh!.VertexCount);
        Assert.DoesNotContain(FaceStarts(c.Mesh, Vector3.UnitX), v => c.Mesh.Positions[v].X == 9.5f);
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

    public static TheoryData<int, int, int> Directions => new() { { 1, 0, 0 }, { -1, 0, 0 }, { 0, 1, 0 }, { 0, -1, 0 }, { 0, 0, 1 }, { 0, 0, -1 } };

    [Theory]
    [MemberData(nameof(Directions))]
    public void Over_random_fills_of_two_neighbours_the_faces_drawn_are_the_solid_air_pairs(int dx, int dy, int dz)
    {
        using var w = new WorldScene();
        w.Host.StepFrame();
        var grid = w.World.Grid!;
        // The expected list counts cells outside the pair as empty, so terrain left in the
        // surrounding chunks would hide faces on the pair's outer sides and fail the comparison.
        foreach (var c in grid.Values) Clear(c);
        // The first chunk sits at y = 1 so that the neighbour below it, at y = 0, is in the grid
        // too.
        var pair = new[] { grid.At(new ChunkCoord(0, 1, 0))!, grid.At(new ChunkCoord(dx, 1 + dy, dz))! };
        // The seed depends on the direction alone, so a failing fill comes back the same on the
        // next run.
        var random = new Random(17 + dx * 3 + dy * 5 + dz * 7);
        foreach (double density in (double[])[0.2, 0.5, 0.8])
        {
            var solid = new HashSet<(int, int, int)>();
            foreach (var c in pair)
            {
                var o = c.chunk.Transform.Position;
                for (int i = 0; i < 1000; i++)
                {
                    // Unpacks i with x running fastest: 347 gives x = 7, y = 4, z = 3.
                    int x = i % 10, y = i / 10 % 10, z = i / 100;
                    bool filled = random.NextDouble() < density;
                    c.chunkData[x, y, z].SetType(filled ? BlockType.STONE : BlockType.AIR);
                    if (filled) solid.Add(((int)o.X + x, (int)o.Y + y, (int)o.Z + z));
                }
            }
            // Redrawn only after both are filled, as each mesh depends on the other chunk's border
            // cells.
            foreach (var c in pair) c.Redraw();

            // every solid cell shows a face toward each empty cell beside it, and no other
            var expected = new List<(int, int, int, int, int, int)>();
            foreach (var (x, y, z) in solid)
            {
                foreach (var n in CubeNormals)
                {
                    if (!solid.Contains((x + n.x, y + n.y, z + n.z))) expected.Add((x, y, z, n.x, n.y, n.z));
                }
            }
            var drawn = pair.SelectMany(DrawnFaces).ToList();
            // The hash set and the meshes list their faces in different orders, hence the sorting.
            // Both sides stay lists, so a face drawn twice fails as well.
            expected.Sort();
            drawn.Sort();
            Assert.Equal(expected, drawn);
        }
    }

    private static readonly (int x, int y, int z)[] CubeNormals = [(1, 0, 0), (-1, 0, 0), (0, 1, 0), (0, -1, 0), (0, 0, 1), (0, 0, -1)];

    // each face of a chunk's mesh as the world cell it belongs to and the way it faces
    private static IEnumerable<(int, int, int, int, int, int)> DrawnFaces(Chunk c)
    {
        var m = c.Mesh!;
        var o = c.chunk.Transform.Position;
        for (int v = 0; v < m.VertexCount; v += 4)
        {
            // The mean of the four corners is the face's centre, and half a normal back from it is
            // the cell's centre. With the chunk at (0, 10, 0), the top of cell (4, 4, 4) has its
            // centre at (4, 14.5, 4) and leads to world cell (4, 14, 4).
            var centre = (m.Positions[v] + m.Positions[v + 1] + m.Positions[v + 2] + m.Positions[v + 3]) / 4 + o;
            var n = m.Normals[v];
            var cell = centre - n / 2;
            yield return ((int)MathF.Round(cell.X), (int)MathF.Round(cell.Y), (int)MathF.Round(cell.Z), (int)n.X, (int)n.Y, (int)n.Z);
        }
    }

    /// <summary>How open the top face of a cell is at one of its corners (-1 or +1 along x and z), 0 (darkest) to 3, read back from its colour.</summary>
    private static int Openness(Chunk c, int x, int y, int z, int cornerX, int cornerZ)
    {
        var m = c.Mesh!;
        var corner = new Vector3(x + cornerX * 0.5f, y + 0.5f, z + cornerZ * 0.5f);
        for (int v = 0; v < m.VertexCount; v += 4)
        {
            var centre = (m.Positions[v] + m.Positions[v + 1] + m.Positions[v + 2] + m.Positions[v + 3]) / 4;
            // Exact comparison works here because these coordinates are multiples of one half,
            // which a float holds without rounding.
            if (m.Normals[v] != Vector3.UnitY || centre != new Vector3(x, y + 0.5f, z)) continue;
            for (int j = v; j < v + 4; j++)
            {
                // The lowest byte of the colour is looked up in the shade table and its index is
                // the level; a shade missing from the table gives -1, which matches no expected
                // level.
                if (m.Positions[j] == corner) return ChunkMesher.OcclusionShade.ToList().IndexOf((byte)(m.Colors[j] & 0xFF));
            }
        }
        throw new Xunit.Sdk.XunitException($"cell ({x}, {y}, {z}) of {c} shows no top face");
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
        // Only the east block touches this corner, so 3 - 1 = 2; the next corner has only the west
        // block, and the last has neither.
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
