using System.Numerics;
using Blockhold.Engine.Rendering;

namespace Blockhold.Desktop.Backend;

/// <summary>
/// Sorts a mesh's triangles by the side they face, so a draw can leave out the sides the camera cannot see.
/// Groups are +y, +x, +z, -x, -z, -y and then every triangle whose normal is not along an axis. Each axis group
/// keeps the smallest distance of its faces along its direction: a camera no further out than that sees none
/// of them, since every face of the group then has its back to it.
/// </summary>
internal static class MeshSides
{
    public const int Groups = 7;
    public const int Other = 6;

    public static readonly Vector3[] Directions =
    {
        Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitX, -Vector3.UnitZ, -Vector3.UnitY,
    };

    /// <summary>
    /// Writes the mesh's triangles into <paramref name="grouped"/> group by group (a triangle's side is its first
    /// corner's normal), with each group's first index, index count and nearest plane.
    /// </summary>
    public static void Group(Mesh mesh, ushort[] grouped, byte[] sides, Span<int> start, Span<int> count, Span<float> plane)
    {
        int triangles = mesh.IndexCount / 3;
        Span<int> perGroup = stackalloc int[Groups];
        perGroup.Clear();
        plane.Fill(float.PositiveInfinity);
        var idx = mesh.Indices;
        for (int t = 0; t < triangles; t++)
        {
            int side = SideOf(mesh.Normals[idx[t * 3]]);
            sides[t] = (byte)side;
            perGroup[side]++;
            if (side == Other) continue;
            var dir = Directions[side];
            for (int k = 0; k < 3; k++) plane[side] = MathF.Min(plane[side], Vector3.Dot(mesh.Positions[idx[t * 3 + k]], dir));
        }
        int at = 0;
        for (int g = 0; g < Groups; g++)
        {
            start[g] = at;
            count[g] = perGroup[g] * 3;
            at += perGroup[g] * 3;
        }
        Span<int> next = stackalloc int[Groups];
        start.CopyTo(next);
        for (int t = 0; t < triangles; t++)
        {
            int o = next[sides[t]];
            grouped[o] = idx[t * 3];
            grouped[o + 1] = idx[t * 3 + 1];
            grouped[o + 2] = idx[t * 3 + 2];
            next[sides[t]] = o + 3;
        }
    }

    /// <summary>Whether a camera at <paramref name="eye"/>, in the mesh's own space, may see any face of a group.</summary>
    public static bool MaySee(Vector3 eye, int group, float plane) =>
        group == Other || Vector3.Dot(eye, Directions[group]) > plane - 1e-4f;

    private static int SideOf(Vector3 n)
    {
        const float along = 0.999f;
        for (int g = 0; g < Directions.Length; g++)
        {
            if (Vector3.Dot(n, Directions[g]) >= along) return g;
        }
        return Other;
    }
}
