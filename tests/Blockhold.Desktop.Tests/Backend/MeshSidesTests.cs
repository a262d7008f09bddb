/*
 * Checks how MeshSides sorts a mesh's triangles by the side they face, and which sides it lets an
 * eye see. Shape builds a mesh whose answers are known by hand, and Grouped runs MeshSides.Group
 * over it into fresh arrays. One test compares the grouped indices with the mesh's own; the other
 * hands each group's plane to MaySee for several eye positions.
 */
using System.Numerics;
using Blockhold.Desktop.Backend;
using Blockhold.Engine.Rendering;

namespace Blockhold.Desktop.Tests.Backend;

public class MeshSidesTests
{
    // a unit cube's six faces as quads, plus one slanted triangle that faces no axis
    private static Mesh Shape()
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<ushort>();
        foreach (var n in MeshSides.Directions)
        {
            // u only has to be perpendicular to n, so the two y faces take x and the others y.
            // With v = n × u, u × v gives n again, so every quad winds the same way seen from
            // outside. For +y, v is -z and the first corner is (-0.5, 0.5, 0.5).
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            int b = positions.Count;
            foreach (var (su, sv) in new[] { (-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f) })
            {
                positions.Add((n + u * su + v * sv) * 0.5f);
                // Faces share no vertices, because each corner carries its own face's normal: 24
                // vertices and 36 indices before the slanted triangle.
                normals.Add(n);
            }
            indices.AddRange(new[] { (ushort)b, (ushort)(b + 1), (ushort)(b + 2), (ushort)b, (ushort)(b + 2), (ushort)(b + 3) });
        }
        int s = positions.Count;
        positions.AddRange(new[] { new Vector3(2, 0, 0), new Vector3(3, 1, 0), new Vector3(2, 1, 1) });
        normals.AddRange(Enumerable.Repeat(Vector3.Normalize(new Vector3(1, 1, 1)), 3));
        indices.AddRange(new[] { (ushort)s, (ushort)(s + 1), (ushort)(s + 2) });
        var mesh = new Mesh("Shape");
        mesh.Set(positions.ToArray(), normals.ToArray(), new Vector2[positions.Count], null, indices.ToArray());
        return mesh;
    }

    private static (ushort[] grouped, int[] start, int[] count, float[] plane) Grouped(Mesh mesh)
    {
        var grouped = new ushort[mesh.IndexCount];
        var start = new int[MeshSides.Groups];
        var count = new int[MeshSides.Groups];
        var plane = new float[MeshSides.Groups];
        MeshSides.Group(mesh, grouped, new byte[mesh.IndexCount / 3], start, count, plane);
        return (grouped, start, count, plane);
    }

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
        var (grouped, start, count, plane) = Grouped(mesh);

        // Sorting whole triples lets triangles change places, but a lost, doubled or rotated one
        // still fails.
        Assert.Equal(Triangles(mesh.Indices.AsSpan(0, mesh.IndexCount)).OrderBy(t => t), Triangles(grouped).OrderBy(t => t));
        for (int g = 0; g < MeshSides.Other; g++)
        {
            Assert.True(count[g] == 6, $"side {MeshSides.Directions[g]} should hold its two triangles");
            // The plane is measured along the side's own direction, so -x gives 0.5 just as +x
            // does, not -0.5.
            Assert.Equal(0.5f, plane[g], 5);
            foreach (var i in grouped.AsSpan(start[g], count[g]).ToArray())
            {
                Assert.True(mesh.Normals[i] == MeshSides.Directions[g], $"a triangle facing {mesh.Normals[i]} landed with side {MeshSides.Directions[g]}");
            }
        }
        Assert.Equal(3, count[MeshSides.Other]);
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
        var (_, _, _, plane) = Grouped(Shape());
        // These have to follow the order of MeshSides.Directions, since g indexes both.
        var names = new[] { "+y", "+x", "+z", "-x", "-z", "-y" };
        var seen = new List<string>();
        for (int g = 0; g < MeshSides.Other; g++)
        {
            if (MeshSides.MaySee(eye, g, plane[g])) seen.Add(names[g]);
        }
        // Sorted by axis letter and then by sign, so the expected text does not depend on group
        // order.
        Assert.Equal(expected, string.Join(' ', seen.OrderBy(n => n[1]).ThenBy(n => n[0])));
        Assert.True(MeshSides.MaySee(eye, MeshSides.Other, plane[MeshSides.Other]), "a slanted face is never left out");
    }
}
