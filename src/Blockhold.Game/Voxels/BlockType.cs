namespace Blockhold.Game.Voxels;

/// <summary>Block kinds (0 to 13), the crack stages a block shows (14 to 18), and the empty cell.</summary>
public enum BlockType
{
    GRASS = 0,
    DIRT = 1,
    STONE = 2,
    BEDROCK = 3,
    WOOD = 4,
    HAY = 5,
    ALLGRASS = 6,
    BOX = 7,
    GREEN = 8,
    DARKRED = 9,
    WHITE = 10,
    PLACEHOLDER6 = 11,
    PLACEHOLDER7 = 12,
    DIAMOND = 13,
    NOCRACK = 14,
    CRACK1 = 15,
    CRACK2 = 16,
    CRACK3 = 17,
    CRACK4 = 18,
    AIR = 19,
}
