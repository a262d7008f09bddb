using System.Numerics;
using Blockhold.Game.Voxels;

namespace Blockhold.Game.Players;

/// <summary>
/// After a block changed, redraws the chunks that share a face with it, so faces on chunk borders appear or
/// disappear: x first, then y, then z, the lower neighbour before the upper.
/// </summary>
internal static class NeighbourRedraw
{
    public static void AroundBlock(Block block)
    {
        var c = block.owner.chunk.Transform.Position;
        var b = block.position;
        float cs = World.chunkSize;
        RedrawIf(b.X == 0, c - new Vector3(cs, 0, 0));
        RedrawIf(b.X == cs - 1, c + new Vector3(cs, 0, 0));
        RedrawIf(b.Y == 0, c - new Vector3(0, cs, 0));
        RedrawIf(b.Y == cs - 1, c + new Vector3(0, cs, 0));
        RedrawIf(b.Z == 0, c - new Vector3(0, 0, cs));
        RedrawIf(b.Z == cs - 1, c + new Vector3(0, 0, cs));
    }

    private static void RedrawIf(bool touches, Vector3 origin)
    {
        if (!touches) return;
        if (World.chunks is { } chunks && chunks.TryGetValue(World.BuildChunkName(origin), out var neighbour)) neighbour.Redraw();
    }
}
