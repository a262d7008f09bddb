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

    /// <summary>
    /// Writes the vertices the order names, in that order, into <paramref name="into"/> (at least
    /// <see cref="Stride"/> of <see cref="VertexLayout.Full"/> bytes a vertex) in the smallest layout that carries
    /// every one of them exactly, and returns that layout.
    /// </summary>
    public static VertexLayout Write(Mesh mesh, ReadOnlySpan<ushort> order, Span<byte> into)
    {
        if (into.Length < order.Length * VertexLayout.Full.Stride()) throw new ArgumentException("the buffer is too small for the vertices", nameof(into));
        if (WriteCompact(mesh, order, into)) return VertexLayout.Compact;
        WriteFull(mesh, order, into);
        return VertexLayout.Full;
    }

    private static unsafe bool WriteCompact(Mesh mesh, ReadOnlySpan<ushort> order, Span<byte> into)
    {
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
                var h = (ushort*)o;
                var p = positions[v];
                var n = normals[v];
                if (!Half(p.X, out h[0]) || !Half(p.Y, out h[1]) || !Half(p.Z, out h[2]) ||
                    !Half(uv[v].X, out h[4]) || !Half(uv[v].Y, out h[5]) || !Half(uv2[v].X, out h[6]) || !Half(uv2[v].Y, out h[7]) ||
                    !Unit(n.X) || !Unit(n.Y) || !Unit(n.Z))
                {
                    return false;
                }
                h[3] = 0;
                var b = (sbyte*)(o + 16);
                b[0] = (sbyte)(n.X * 127);
                b[1] = (sbyte)(n.Y * 127);
                b[2] = (sbyte)(n.Z * 127);
                b[3] = 0;
                *(uint*)(o + 20) = colors[v];
                o += 24;
            }
        }
        return true;
    }

    private static unsafe void WriteFull(Mesh mesh, ReadOnlySpan<ushort> order, Span<byte> into)
    {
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
                var f = (float*)o;
                *(Vector3*)f = positions[v];
                *(Vector2*)(f + 3) = uv[v];
                *(Vector3*)(f + 5) = normals[v];
                *(Vector2*)(f + 8) = uv2[v];
                *(uint*)(f + 10) = colors[v];
                o += 44;
            }
        }
    }

    // a normalised signed byte reads back as c / 127: only -1, 0 and 1 come through exactly
    private static bool Unit(float c) => c == 0 || c == 1 || c == -1;

    /// <summary>
    /// The half float of <paramref name="f"/> when it has one that is exactly the same number: zero, or a normal
    /// half (2^-14 to 65504) whose lowest 13 bits of a float's fraction are zero. The few numbers that only a
    /// subnormal half holds are refused, which costs a little room and never a change.
    /// </summary>
    public static bool Half(float f, out ushort half)
    {
        uint bits = BitConverter.SingleToUInt32Bits(f);
        uint sign = (bits >> 16) & 0x8000;
        int exponent = (int)((bits >> 23) & 0xFF);
        uint fraction = bits & 0x7FFFFF;
        if (exponent == 0 && fraction == 0)
        {
            half = (ushort)sign;
            return true;
        }
        if (exponent < 127 - 14 || exponent > 127 + 15 || (fraction & 0x1FFF) != 0)
        {
            half = 0;
            return false;
        }
        half = (ushort)(sign | (uint)(exponent - 112) << 10 | fraction >> 13);
        return true;
    }
}
