/*
 * Checks how a mesh's triangles are sorted by the side they face, so that sides turned away from
 * the eye can be skipped when drawing. Shape builds one small mesh with known faces, and Grouped
 * runs the sort on it and translates the result back to the mesh's own vertex numbers. The tests
 * then check that triangles survive whole, that each group has its own run of vertices, and that
 * the visibility test picks the right sides for several eye positions.
 */
using System.Numerics;
using Blockhold.Desktop.Backend;
using Blockhold.Engine.Rendering;

namespace Blockhold.Desktop.Tests.Backend;

public class MeshSidesTests
{
    // a unit cube's six faces as quads, plus one slanted triangle that faces no axis and a vertex nothing uses
    private static Mesh Shape()
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<ushort>();
        foreach (var n in MeshSides.Directions)
        {
            // The helper axis must not be parallel to the normal, or the cross product would be
            // zero; only the two y faces need x instead of y.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            int b = positions.Count;
            foreach (var (su, sv) in new[] { (-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f) })
            {
                // For the normal +z, u is +y and v is -x, so the first corner (-1, -1) lands at
                // (0.5, -0.5, 0.5).
                positions.Add((n + u * su + v * sv) * 0.5f);
                normals.Add(n);
            }
            indices.AddRange(new[] { (ushort)b, (ushort)(b + 1), (ushort)(b + 2), (ushort)b, (ushort)(b + 2), (ushort)(b + 3) });
        }
        int s = positions.Count;
        positions.AddRange(new[] { new Vector3(2, 0, 0), new Vector3(3, 1, 0), new Vector3(2, 1, 1) });
        normals.AddRange(Enumerable.Repeat(Vector3.Normalize(new Vector3(1, 1, 1)), 3));
        indices.AddRange(new[] { (ushort)s, (ushort)(s + 1), (ushort)(s + 2) });
        positions.Add(new Vector3(9, 9, 9));
        normals.Add(Vector3.UnitY);
        // the faces' vertices interleaved, as a mesher writes them cell by cell, so the sort has work to do
        var shuffle = Enumerable.Range(0, positions.Count).OrderBy(i => (i % 4, i)).ToArray();
        // The inverse of shuffle, which gives the old number for each new place. With 28 vertices,
        // the first face's 0, 1, 2, 3 move to 0, 7, 14, 21, and the indices must follow them.
        var at = new int[shuffle.Length];
        for (int i = 0; i < shuffle.Length; i++) at[shuffle[i]] = i;
        var mesh = new Mesh("Shape");
        mesh.Set(shuffle.Select(i => positions[i]).ToArray(), shuffle.Select(i => normals[i]).ToArray(), new Vector2[positions.Count], null,
            indices.Select(i => (ushort)at[i]).ToArray());
        return mesh;
    }

    // the grouped triangles with their indices turned back into the mesh's own, and how many vertices are used
    private static (ushort[] grouped, int[] start, int[] count, float[] plane, ushort[] sortedIndices, int used) Grouped(Mesh mesh)
    {
        var scratch = new MeshSides.Scratch();
        var start = new int[MeshSides.Groups];
        var count = new int[MeshSides.Groups];
        var plane = new float[MeshSides.Groups];
        int used = MeshSides.Group(mesh, scratch, start, count, plane);
        var sorted = scratch.Grouped.AsSpan(0, mesh.IndexCount).ToArray();
        // Order turns a sorted vertex number back into the mesh's own, so the triangles can be
        // compared with the input.
        return (sorted.Select(i => scratch.Order[i]).ToArray(), start, count, plane, sorted, used);
    }

    /// <summary>
    /// Fills a list rather than yielding, since an iterator can't take a span as a parameter.
    /// </summary>
    private static IEnumerable<(ushort, ushort, ushort)> Triangles(ReadOnlySpan<ushort> idx)
    {
        var list = new List<(ushort, ushort, ushort)>();
        for (int i = 0; i + 2 < idx.Length; i += 3) list.Add((idx[i], idx[i + 1], idx[i + 2]));
        return list;
    }

    [Fact]
    public void Every_triangle_is_kept_whole_in_the_group_of_its_side()
    {
        var mesh = Shape();
        var (grouped, start, count, plane, _, _) = Grouped(mesh);

        // Sorting the triples forgives a new order of triangles but not of corners within one, so
        // a turned or flipped triangle fails.
        Assert.Equal(Triangles(mesh.Indices.AsSpan(0, mesh.IndexCount)).OrderBy(t => t), Triangles(grouped).OrderBy(t => t));
        for (int g = 0; g < MeshSides.Other; g++)
        {
            Assert.True(count[g] == 6, $"side {MeshSides.Directions[g]} should hold its two triangles");
            // The plane is measured along the side's own direction, so it is +0.5 for the negative
            // sides too.
            Assert.Equal(0.5f, plane[g], 5);
            foreach (var i in grouped.AsSpan(start[g], count[g]).ToArray())
            {
                Assert.True(mesh.Normals[i] == MeshSides.Directions[g], $"a triangle facing {mesh.Normals[i]} landed with side {MeshSides.Directions[g]}");
            }
        }
        Assert.Equal(3, count[MeshSides.Other]);
    }

    [Fact]
    public void Each_side_draws_from_a_stretch_of_vertices_of_its_own_and_unused_vertices_are_left_out()
    {
        var mesh = Shape();
        var (_, start, count, _, sorted, used) = Grouped(mesh);

        Assert.Equal(mesh.VertexCount - 1, used);
        // The runs must join without gaps: six sides of 4 vertices and the slanted triangle's 3
        // end at 27, one less than the mesh's 28.
        int end = 0;
        for (int g = 0; g < MeshSides.Groups; g++)
        {
            var stretch = sorted.AsSpan(start[g], count[g]).ToArray();
            Assert.True(stretch.Min() == end, $"group {g} should start its vertices where the one before ended");
            end = stretch.Max() + 1;
            Assert.True(end - stretch.Min() == (g == MeshSides.Other ? 3 : 4), $"group {g} should span only its own vertices");
        }
        Assert.Equal(used, end);
    }

    public static TheoryData<Vector3, string> Eyes => new()
    {
        { new Vector3(0, 0, 5), "+z" },
        { new Vector3(0, 0, -5), "-z" },
        { new Vector3(3, 3, 3), "+x +y +z" },
        { new Vector3(-3, -3, 3), "-x -y +z" },
        { new Vector3(0.5f, 0, 0), "+x" },     // on the +x face's own plane: kept, since drawing too much leaves no hole
        { new Vector3(0, 0, 0), "" },          // inside, every face has its back to the eye
    };

    [Theory]
    [MemberData(nameof(Eyes))]
    public void Only_the_sides_that_can_face_the_eye_are_drawn_and_the_others_always(Vector3 eye, string expected)
    {
        var (_, _, _, plane, _, _) = Grouped(Shape());
        // In the order of the side groups, as the index g picks both the name and the plane.
        var names = new[] { "+y", "+x", "+z", "-x", "-z", "-y" };
        var seen = new List<string>();
        for (int g = 0; g < MeshSides.Other; g++)
        {
            if (MeshSides.MaySee(eye, g, plane[g])) seen.Add(names[g]);
        }
        // Sorted by axis letter, then sign, to match the expected texts whatever the group order.
        Assert.Equal(expected, string.Join(' ', seen.OrderBy(n => n[1]).ThenBy(n => n[0])));
        Assert.True(MeshSides.MaySee(eye, MeshSides.Other, plane[MeshSides.Other]), "a slanted face is never left out");
    }
}
