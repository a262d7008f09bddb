/*
 * Checks that Mesh.TakeFrom hands one mesh's geometry to another without leaving the two sharing
 * arrays: the source is rewritten after the transfer, and the taker must still hold the first
 * quad. Both pooled and plain arrays are tried.
 */
using System.Numerics;
using Blockhold.Engine.Rendering;

namespace Blockhold.Engine.Tests.Rendering;

public class MeshTests
{
    /// <summary>
    /// The corners come from the bits of i: i = 3 gives (x + 1, 1, 0), and i = 0 gives x itself,
    /// which the test reads back.
    /// </summary>
    private static void WriteQuadAt(Mesh m, float x)
    {
        m.Reserve(4, 6);
        for (int i = 0; i < 4; i++) m.Positions[i] = new Vector3(x + (i & 1), i >> 1, 0);
        ushort[] quad = [0, 1, 2, 2, 1, 3];
        quad.CopyTo(m.Indices, 0);
        m.Commit(4, 6);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_mesh_taken_from_another_keeps_its_triangles_when_the_other_is_written_again(bool pooled)
    {
        var shown = new Mesh("shown") { UsesArrayPool = pooled };
        var built = new Mesh("built") { UsesArrayPool = pooled };
        WriteQuadAt(shown, 100);
        WriteQuadAt(built, 0);
        int heard = 0;
        shown.changed.Add(() => heard++);
        int version = shown.Version;

        shown.TakeFrom(built);
        WriteQuadAt(built, 50);

        Assert.Equal((4, 6), (shown.VertexCount, shown.IndexCount));
        Assert.Equal(new Vector3(0, 0, 0), shown.Bounds.Min);
        Assert.Equal(0, shown.Positions[0].X);
        Assert.NotSame(shown.Positions, built.Positions);
        Assert.True(shown.Version > version);
        Assert.Equal(1, heard);
        Assert.Equal(50, built.Positions[0].X);
    }
}
