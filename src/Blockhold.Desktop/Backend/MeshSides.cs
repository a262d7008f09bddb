using System.Numerics;
using Blockhold.Engine.Rendering;

namespace Blockhold.Desktop.Backend;

/// <summary>
/// Sorts a mesh's triangles by the side they face, so a draw can leave out the sides the camera cannot see.
/// Groups are +y, +x, +z, -x, -z, -y and then every triangle whose normal is not along an axis. Each axis group
/// keeps the smallest distance of its faces along its direction: a camera no further out than that sees none
/// of them, since every face of the group then has its back to it.
/// <para>
/// The vertices are sorted the same way, each going with the first triangle that uses it, so a group's
/// triangles use a short stretch of vertices of their own: software GL shades every vertex between the
/// lowest and the highest index a draw uses, and a draw of one side would otherwise shade the whole mesh.
/// </para>
/// </summary>
internal static class MeshSides
{
    public const int Groups = 7;
    public const int Other = 6;

    private const byte Unused = byte.MaxValue;

    public static readonly Vector3[] Directions =
    {
        Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitX, -Vector3.UnitZ, -Vector3.UnitY,
    };

    /// <summary>What a grouping writes: the triangles' indices group by group, and the order of the vertices.</summary>
    public sealed class Scratch
    {
        /// <summary>The triangles' indices, into the sorted vertices.</summary>
        public ushort[] Grouped = new ushort[1024];

        /// <summary>By sorted place, the vertex of the mesh that goes there.</summary>
        public ushort[] Order = new ushort[512];

        internal byte[] TriangleSide = new byte[512];
        internal byte[] VertexSide = new byte[512];
        internal ushort[] NewIndex = new ushort[512];

        internal void Fit(int vertices, int indices)
        {
            if (Grouped.Length < indices) Grouped = new ushort[indices + indices / 4];
            if (TriangleSide.Length < indices / 3) TriangleSide = new byte[indices / 3 + indices / 12];
            if (Order.Length < vertices)
            {
                int n = vertices + vertices / 4;
                Order = new ushort[n];
                VertexSide = new byte[n];
                NewIndex = new ushort[n];
            }
        }
    }

    /// <summary>
    /// Sorts the mesh's triangles group by group into <see cref="Scratch.Grouped"/> (a triangle's side is its first
    /// corner's normal), with each group's first index, index count and nearest plane, and its vertices into
    /// <see cref="Scratch.Order"/>. Returns how many vertices the triangles use: those come first in the order,
    /// and the rest are left out.
    /// </summary>
    public static int Group(Mesh mesh, Scratch s, Span<int> start, Span<int> count, Span<float> plane)
    {
        int triangles = mesh.IndexCount / 3;
        int vertices = mesh.VertexCount;
        s.Fit(vertices, mesh.IndexCount);
        var sides = s.TriangleSide;
        var vertexSide = s.VertexSide;
        Span<int> perGroup = stackalloc int[Groups];
        Span<int> verticesPerGroup = stackalloc int[Groups];
        perGroup.Clear();
        verticesPerGroup.Clear();
        plane.Fill(float.PositiveInfinity);
        vertexSide.AsSpan(0, vertices).Fill(Unused);
        var idx = mesh.Indices;
        for (int t = 0; t < triangles; t++)
        {
            int side = SideOf(mesh.Normals[idx[t * 3]]);
            sides[t] = (byte)side;
            perGroup[side]++;
            for (int k = 0; k < 3; k++)
            {
                int v = idx[t * 3 + k];
                if (vertexSide[v] != Unused) continue;
                vertexSide[v] = (byte)side;
                verticesPerGroup[side]++;
            }
            if (side == Other) continue;
            var dir = Directions[side];
            for (int k = 0; k < 3; k++) plane[side] = MathF.Min(plane[side], Vector3.Dot(mesh.Positions[idx[t * 3 + k]], dir));
        }

        Span<int> nextVertex = stackalloc int[Groups];
        int used = 0;
        for (int g = 0; g < Groups; g++)
        {
            nextVertex[g] = used;
            used += verticesPerGroup[g];
        }
        var order = s.Order;
        var newIndex = s.NewIndex;
        for (int v = 0; v < vertices; v++)
        {
            int g = vertexSide[v];
            if (g == Unused) continue;
            int at = nextVertex[g]++;
            order[at] = (ushort)v;
            newIndex[v] = (ushort)at;
        }

        int from = 0;
        for (int g = 0; g < Groups; g++)
        {
            start[g] = from;
            count[g] = perGroup[g] * 3;
            from += perGroup[g] * 3;
        }
        Span<int> next = stackalloc int[Groups];
        start.CopyTo(next);
        var grouped = s.Grouped;
        for (int t = 0; t < triangles; t++)
        {
            int o = next[sides[t]];
            grouped[o] = newIndex[idx[t * 3]];
            grouped[o + 1] = newIndex[idx[t * 3 + 1]];
            grouped[o + 2] = newIndex[idx[t * 3 + 2]];
            next[sides[t]] = o + 3;
        }
        return used;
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
