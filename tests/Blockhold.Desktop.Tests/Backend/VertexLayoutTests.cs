/*
 * Checks how mesh vertices are packed into bytes, by writing them with `VertexLayouts.Write` and
 * reading them back. `Quad` builds a small mesh, `Cases` says whether its values fit the compact
 * layout, and `ReadVector` decodes attributes by the offsets and types the chosen layout reports.
 * The comparisons are exact, so a packing that rounds a value fails. A second test holds the half
 * float conversion against .NET's own `Half`.
 */
using System.Numerics;
using Blockhold.Desktop.Backend;
using Blockhold.Engine.Rendering;

namespace Blockhold.Desktop.Tests.Backend;

public class VertexLayoutTests
{
    /// <summary>
    /// The four corners share one normal and one UV, so the arguments decide whether the compact
    /// layout fits. The second UV set is in sixteenths (0.3125 is 5/16), which halves hold exactly.
    /// </summary>
    private static Mesh Quad(Vector3 corner, Vector3 normal, Vector2 uv)
    {
        var positions = new[] { corner, corner + Vector3.UnitX, corner + new Vector3(1, 0, 1), corner + Vector3.UnitZ };
        var mesh = new Mesh("Quad");
        mesh.Set(positions, Enumerable.Repeat(normal, 4).ToArray(), Enumerable.Repeat(uv, 4).ToArray(),
            [new Vector2(0.25f, 0.5f), new Vector2(0.3125f, 0.5f), new Vector2(0.3125f, 0.5625f), new Vector2(0.25f, 0.5625f)], [0, 1, 2, 0, 2, 3]);
        mesh.Colors[1] = Mesh.PackColor(140, 140, 140);
        return mesh;
    }

    /// <summary>
    /// Between 2048 and 4096 neighbouring halves are 2 apart, so 4000.5 is lost. Each part of the
    /// slanted normal is about 0.577, and 0.577 × 127 is about 73.3, which is no whole byte.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector2, bool> Cases => new()
    {
        { new Vector3(9, 19.5f, -0.5f), -Vector3.UnitY, new Vector2(0.0625f, 0.9375f), true }, // terrain: whole and half blocks, atlas tiles
        { new Vector3(0.1f, 0, 0), Vector3.UnitY, new Vector2(0.0625f, 0), false },               // a tenth has no half float
        { new Vector3(4000.5f, 0, 0), Vector3.UnitY, Vector2.Zero, false },                      // too far out for halves' steps
        { Vector3.Zero, Vector3.Normalize(Vector3.One), Vector2.Zero, false },                     // a slanted normal has no byte
        { Vector3.Zero, Vector3.UnitZ, new Vector2(1f / 3, 0), false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_compact_layout_is_taken_only_when_every_value_comes_through_unchanged_and_reads_back_as_given(Vector3 corner, Vector3 normal, Vector2 uv, bool compact)
    {
        var mesh = Quad(corner, normal, uv);
        // Output vertex i comes from mesh vertex `order[i]`, so the first one written is vertex 2.
        // Copying in mesh order would fail the checks below.
        ushort[] order = [2, 0, 3, 1];
        // Sized by the full layout's stride, because the layout taken is known only once `Write`
        // returns.
        var bytes = new byte[order.Length * VertexLayout.Full.Stride()];
        var layout = VertexLayouts.Write(mesh, order, bytes);
        Assert.Equal(compact ? VertexLayout.Compact : VertexLayout.Full, layout);

        int stride = layout.Stride();
        var attributes = layout.Attributes();
        foreach (var a in attributes) Assert.True(a.Offset + a.Components * Size(a.Type) <= stride, $"attribute {a.Location} runs past the vertex");
        for (int i = 0; i < order.Length; i++)
        {
            int v = order[i];
            var at = bytes.AsSpan(i * stride, stride);
            Assert.Equal(mesh.Positions[v], ReadVector(at, attributes, RaylibMeshCache.PositionAttribute));
            Assert.Equal(mesh.Normals[v], ReadVector(at, attributes, RaylibMeshCache.NormalAttribute));
            Assert.Equal(new Vector3(mesh.Uv[v], 0), ReadVector(at, attributes, RaylibMeshCache.UvAttribute));
            Assert.Equal(new Vector3(mesh.Uv2[v], 0), ReadVector(at, attributes, RaylibMeshCache.Uv2Attribute));
            var color = attributes.Single(a => a.Location == RaylibMeshCache.ColorAttribute);
            Assert.Equal(mesh.Colors[v], BitConverter.ToUInt32(at[color.Offset..]));
        }
    }

    [Fact]
    public void A_half_float_is_taken_only_when_it_is_the_same_number_and_then_has_the_standard_bits()
    {
        // A fixed seed gives the same values on each run, so a failure can be repeated.
        var random = new Random(7);
        var values = new List<float> { 0f, -0f, 1f, -1f, 0.5f, 9.5f, 0.0625f, 0.9375f, 1f / 3, 0.1f, 2048f, 2049f, 4000.5f, 65504f, 65536f,
            MathF.Pow(2, -14), MathF.Pow(2, -15), float.NaN, float.PositiveInfinity, float.Epsilon };
        // A half holds 11 significant bits, so these quotients fall on both sides: 4094 (2047 × 2)
        // fits, 4095 needs 12 bits and does not.
        for (int i = 0; i < 2000; i++) values.Add(random.Next(-4096, 4096) / (float)(1 << random.Next(0, 12)));
        foreach (float f in values)
        {
            // subnormal halves and infinities are refused too: that costs room, never a change
            bool taken = (float)(Half)f == f && float.IsFinite(f) && (f == 0 || MathF.Abs(f) >= MathF.Pow(2, -14));
            Assert.True(VertexLayouts.Half(f, out ushort bits) == taken, $"{f} should {(taken ? "" : "not ")}be taken as a half");
            // Bits are compared, not values, so -0 has to keep its sign bit.
            if (taken) Assert.Equal(BitConverter.HalfToUInt16Bits((Half)f), bits);
        }
    }

    private static int Size(int type) => type switch
    {
        VertexLayouts.GlFloat => 4,
        VertexLayouts.GlHalfFloat => 2,
        _ => 1,
    };

    // reads an attribute back as GL would hand it to a shader
    private static Vector3 ReadVector(ReadOnlySpan<byte> vertex, VertexLayouts.Attribute[] attributes, int location)
    {
        var a = attributes.Single(x => x.Location == location);
        // The third value stays 0 for an attribute of two components, which the UV checks count
        // on.
        Span<float> c = stackalloc float[3];
        for (int k = 0; k < a.Components; k++)
        {
            var at = vertex[(a.Offset + k * Size(a.Type))..];
            // A signed byte is divided by 127, so 127 gives 1 and -127 gives -1; -128 is held at
            // -1.
            c[k] = a.Type switch
            {
                VertexLayouts.GlFloat => BitConverter.ToSingle(at),
                VertexLayouts.GlHalfFloat => (float)BitConverter.ToHalf(at),
                VertexLayouts.GlByte => Math.Max((sbyte)at[0] / 127f, -1f),
                _ => throw new InvalidOperationException($"type {a.Type}"),
            };
        }
        return new Vector3(c[0], c[1], c[2]);
    }
}
