using Blockhold.Engine.Input;
using Blockhold.Engine.Rendering;

namespace Blockhold.Game.Voxels;

/// <summary>
/// Everything the game knows about one kind of block: its atlas tile on the top, the sides and the bottom,
/// the strikes a whole block takes, whether it is solid, the icon and name of its item, its colour (the atlas
/// paints a tile no painter knows from it), the level designer's key for it and whether a player may place it.
/// </summary>
public sealed record BlockKind(
    BlockType Type,
    string Name,
    AtlasTile Top,
    AtlasTile Side,
    AtlasTile Bottom,
    int Strikes,
    bool Solid,
    AtlasTile Icon,
    Color Colour,
    Key DesignerKey,
    bool Placeable)
{
    /// <summary>The tile on a face of the cube.</summary>
    public AtlasTile TileOn(Block.Cubeside side) => side switch
    {
        Block.Cubeside.TOP => Top,
        Block.Cubeside.BOTTOM => Bottom,
        _ => Side,
    };
}
