using System.Numerics;
using Mesh = Blockhold.Engine.Rendering.Mesh;

namespace Blockhold.Desktop.Backend;

/// <summary>
/// How a mesh's vertices lie in its GPU buffer, all of a vertex together. <see cref="Compact"/> keeps
/// positions and texture coordinates as half floats and normals as bytes, in 24 bytes where
/// <see cref="Full"/> takes 44; it is used only when every value comes through unchanged, as terrain's whole
/// and half block positions, atlas coordinates and axis normals do, so the picture is the same either way.
/// </summary>
internal enum VertexLayout
{
    Full,
    Compact,
}

internal static class VertexLayouts
{
    public const int GlByte = 0x1400;
    public const int GlUnsignedByte = 0x1401;
    public const int GlFloat = 0x1406;
    public const int GlHalfFloat = 0x140B;

    public static int Stride(this VertexLayout layout) => layout == VertexLayout.Compact ? 24 : 44;

    /// <summary>An attribute's place in a vertex: its slot in the shaders, its components, their type and byte offset.</summary>
    public readonly record struct Attribute(int Location, int Components, int Type, bool Normalized, int Offset);

    public static Attribute[] Attributes(this VertexLayout layout) => layout == VertexLayout.Compact ? compact : full;

    private static readonly Attribute[] full =
    [
        new(RaylibMeshCache.PositionAttribute, 3, GlFloat, false, 0),
        new(RaylibMeshCache.UvAttribute, 2, GlFloat, false, 12),
        new(RaylibMeshCache.NormalAttribute, 3, GlFloat, false, 20),
        new(RaylibMeshCache.Uv2Attribute, 2, GlFloat, false, 32),
        new(RaylibMeshCache.ColorAttribute, 4, GlUnsignedByte, true, 40),
    ];

    private static readonly Attribute[] compact =
    [
        new(RaylibMeshCache.PositionAttribute, 3, GlHalfFloat, false, 0),
        new(RaylibMeshCache.UvAttribute, 2, GlHalfFloat, false, 8),
        new(RaylibMeshCache.Uv2Attribute, 2, GlHalfFloat, false, 12),
        new(RaylibMeshCache.NormalAttribute, 3, GlByte, true, 16),
        new(RaylibMeshCache.ColorAttribute, 4, GlUnsignedByte, true, 20),
    ];

    /// <summary>The smallest layout that carries every vertex the order names exactly.</summary>
    public static VertexLayout For(Mesh mesh, ReadOnlySpan<ushort> order)
    {
        var positions = mesh.Positions;
        var normals = mesh.Normals;
        var uv = mesh.Uv;
        var uv2 = mesh.Uv2;
        foreach (int v in order)
        {
            if (!Half3(positions[v]) || !Half2(uv[v]) || !Half2(uv2[v]) || !Unit(normals[v].X) || !Unit(normals[v].Y) || !Unit(normals[v].Z))
            {
                return VertexLayout.Full;
            }
        }
        return VertexLayout.Compact;
    }

    // a normalised signed byte reads back as c / 127: only -1, 0 and 1 come through exactly
    private static bool Unit(float c) => c == 0 || c == 1 || c == -1;

    private static bool Half1(float f) => (float)(Half)f == f;

    private static bool Half2(Vector2 v) => Half1(v.X) && Half1(v.Y);

    private static bool Half3(Vector3 v) => Half1(v.X) && Half1(v.Y) && Half1(v.Z);

    /// <summary>Writes the vertices the order names, in that order, into <paramref name="into"/> in the layout.</summary>
    public static unsafe void Write(VertexLayout layout, Mesh mesh, ReadOnlySpan<ushort> order, Span<byte> into)
    {
        int stride = layout.Stride();
        if (into.Length < order.Length * stride) throw new ArgumentException("the buffer is too small for the vertices", nameof(into));
        var positions = mesh.Positions;
        var normals = mesh.Normals;
        var uv = mesh.Uv;
        var uv2 = mesh.Uv2;
        var colors = mesh.Colors;
        fixed (byte* start = into)
        {
            byte* o = start;
            foreach (int v in order)
            {
                if (layout == VertexLayout.Compact)
                {
                    var h = (Half*)o;
                    h[0] = (Half)positions[v].X;
                    h[1] = (Half)positions[v].Y;
                    h[2] = (Half)positions[v].Z;
                    h[3] = default;
                    h[4] = (Half)uv[v].X;
                    h[5] = (Half)uv[v].Y;
                    h[6] = (Half)uv2[v].X;
                    h[7] = (Half)uv2[v].Y;
                    var n = (sbyte*)(o + 16);
                    n[0] = (sbyte)(normals[v].X * 127);
                    n[1] = (sbyte)(normals[v].Y * 127);
                    n[2] = (sbyte)(normals[v].Z * 127);
                    n[3] = 0;
                    *(uint*)(o + 20) = colors[v];
                }
                else
                {
                    var f = (float*)o;
                    *(Vector3*)f = positions[v];
                    *(Vector2*)(f + 3) = uv[v];
                    *(Vector3*)(f + 5) = normals[v];
                    *(Vector2*)(f + 8) = uv2[v];
                    *(uint*)(f + 10) = colors[v];
                }
                o += stride;
            }
        }
    }
}
