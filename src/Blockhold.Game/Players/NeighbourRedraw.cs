using Blockhold.Game.Voxels;

namespace Blockhold.Game.Players;

/// <summary>
/// After a block changed, redraws the chunks that share a face with it, so faces on chunk borders appear or
/// disappear: x first, then y, then z, the lower neighbour before the upper.
/// </summary>
internal static class NeighbourRedraw
{
    public static void AroundBlock(Block block) => block.owner.Grid?.RedrawAround(block);
}
