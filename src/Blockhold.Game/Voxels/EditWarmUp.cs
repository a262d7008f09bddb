using System.Numerics;
using Blockhold.Engine.Rendering;
using Blockhold.Engine.Scenes;

namespace Blockhold.Game.Voxels;

/// <summary>
/// Runs a block edit once on a scratch chunk while the world builds, so the first edit the player makes does
/// not pay for compiling the edit path: the cell found by position, a placement, a breaking strike, a refused
/// strike and the neighbours looked up for redrawing. The scratch chunk lies far below the world in a grid of
/// its own (whose events nobody hears), is never saved and is removed straight after.
/// </summary>
internal static class EditWarmUp
{
    public static void Run(ChunkGrid world, Material atlas, Transform parent)
    {
        var scratchGrid = new ChunkGrid(world.Size);
        int cs = world.ChunkSize;
        var origin = new Vector3(0, -1000 * cs, 0);
        var scratch = new Chunk(origin, atlas, world.Size);
        scratchGrid.TryAdd(scratch);
        scratch.DrawChunk();
        var block = scratchGrid.GetBlock(origin) ?? scratch.chunkData[0, 0, 0];
        block.BuildBlock(BlockType.STONE);
        scratchGrid.RedrawAround(block);
        block.HitBlock();
        block.HitBlock();
        block.HasSolidNeighbour(-1, 0, 0);
        scratchGrid.RedrawAround(block);
        scratch.changed = false;
        parent.SceneObject.Runtime.RemoveNow(scratch.chunk);
    }
}
