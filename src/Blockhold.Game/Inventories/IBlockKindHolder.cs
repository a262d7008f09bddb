using Blockhold.Game.Voxels;

namespace Blockhold.Game.Inventories;

/// <summary>Whoever places blocks: the item bar hands it the kind of the block item tapped.</summary>
public interface IBlockKindHolder
{
    void SetBlockType(BlockType type);
}
