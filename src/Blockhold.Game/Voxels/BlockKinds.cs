using Blockhold.Engine.Input;
using Blockhold.Engine.Rendering;

namespace Blockhold.Game.Voxels;

/// <summary>
/// The one table of block kinds, a row per kind, read by the mesher, the strikes, the chunk files, the atlas
/// painter, the items and the level designer's keys. Adding a kind is adding a row, with a new value of
/// <see cref="BlockType"/> (after <see cref="BlockType.AIR"/>: the values up to it are stored in chunk files).
/// </summary>
public static class BlockKinds
{
    private static readonly AtlasTile grassTop = (2, 6), grassSide = (3, 15), dirt = (2, 15), wood = (4, 15);

    /// <summary>The rows, in the order the catalogue lists them: every kind a cell can hold except air.</summary>
    public static IReadOnlyList<BlockKind> All { get; } =
    [
        Row(BlockType.GRASS, "Grass", grassTop, grassSide, dirt, Color.FromHex(0x5CA33B), Key.Digit5),
        Row(BlockType.DIRT, "Dirt", dirt, Color.FromHex(0x875E3D), Key.Digit4),
        Row(BlockType.STONE, "Stone", (0, 14), Color.FromHex(0x8A8F96), Key.Digit1),
        Row(BlockType.BEDROCK, "Bedrock", (5, 13), Color.FromHex(0x3C3C40), Key.Digit2, placeable: false),
        Row(BlockType.WOOD, "Wood", wood, Color.FromHex(0xA87A46), Key.Digit6),
        Row(BlockType.HAY, "Hay", (2, 5), Color.FromHex(0xD9B84A), Key.Digit9),
        Row(BlockType.ALLGRASS, "Allgrass", grassTop, Color.FromHex(0x5CA33B), Key.Digit7),
        Row(BlockType.BOX, "Box", (9, 14), Color.FromHex(0x9C6B34), Key.Digit8),
        Row(BlockType.GREEN, "Green", (6, 14), Color.FromHex(0x4DAD40), Key.O),
        Row(BlockType.DARKRED, "Darkred", (1, 7), Color.FromHex(0x8E2F2A), Key.P),
        Row(BlockType.WHITE, "White", (0, 11), Color.FromHex(0xE8E8E4), Key.I),
        Row(BlockType.PLACEHOLDER6, "Placeholder6", wood, Color.FromHex(0xA87A46), Key.None, placeable: false),
        Row(BlockType.PLACEHOLDER7, "Placeholder7", wood, Color.FromHex(0xA87A46), Key.None, placeable: false),
        Row(BlockType.DIAMOND, "Diamond", (2, 12), Color.FromHex(0x7FD8E0), Key.Digit3),
    ];

    /// <summary>The empty cell: not solid, nothing to strike, never drawn.</summary>
    public static BlockKind Air { get; } = new(BlockType.AIR, "Air", default, default, default, 0, false, default, Color.Clear, Key.None, false);

    /// <summary>The crack overlays by stage, <see cref="BlockType.NOCRACK"/> (an empty tile) to <see cref="BlockType.CRACK4"/>.</summary>
    public static IReadOnlyList<AtlasTile> CrackTiles { get; } = [(11, 0), (0, 0), (1, 0), (2, 0), (3, 0)];

    /// <summary>The order in which the designer reads its keys: when several go down together, the last wins.</summary>
    public static IReadOnlyList<Key> DesignerKeyOrder { get; } =
        [Key.Digit1, Key.Digit2, Key.Digit3, Key.Digit4, Key.Digit5, Key.Digit6, Key.Digit7, Key.Digit8, Key.Digit9, Key.O, Key.P, Key.I];

    // the rows by the byte a cell holds (nothing for crack stages and air)
    private static readonly BlockKind?[] byValue = BuildByValue();

    /// <summary>The row of a kind; air has its own row; a crack stage is no kind.</summary>
    public static BlockKind Of(BlockType type)
    {
        if (type == BlockType.AIR) return Air;
        int i = (int)type;
        if ((uint)i < (uint)byValue.Length && byValue[i] is { } row) return row;
        throw new ArgumentOutOfRangeException(nameof(type), type, "a crack stage is no block kind");
    }

    /// <summary>Whether a cell may hold this value: a kind of the table, or air.</summary>
    public static bool IsKind(int value) => value == (int)BlockType.AIR || ((uint)value < (uint)byValue.Length && byValue[value] is not null);

    /// <summary>Strikes a whole block of the value takes (0 for crack stages and air).</summary>
    public static int StrikesOf(int value) => (uint)value < (uint)byValue.Length && byValue[value] is { } row ? row.Strikes : 0;

    /// <summary>Whether a cell holding the value stops faces, light and bodies.</summary>
    public static bool IsSolid(int value) => (uint)value < (uint)byValue.Length && byValue[value] is { Solid: true };

    /// <summary>The kinds a player may place, in table order.</summary>
    public static IEnumerable<BlockKind> Placeable => All.Where(k => k.Placeable);

    private static BlockKind Row(BlockType type, string name, AtlasTile tile, Color colour, Key key, bool placeable = true) =>
        Row(type, name, tile, tile, tile, colour, key, placeable);

    private static BlockKind Row(BlockType type, string name, AtlasTile top, AtlasTile side, AtlasTile bottom, Color colour, Key key, bool placeable = true)
        => new(type, name, top, side, bottom, Strikes: 1, Solid: true, Icon: side, colour, key, placeable);

    private static BlockKind?[] BuildByValue()
    {
        var rows = new BlockKind?[256];
        foreach (var k in All)
        {
            int v = (int)k.Type;
            if (v is < 0 or > 255 || v is >= (int)BlockType.NOCRACK and <= (int)BlockType.AIR || rows[v] is not null)
            {
                throw new InvalidOperationException($"{k.Type} cannot have a row: a cell holds one byte, and crack stages, air and another kind have theirs");
            }
            rows[v] = k;
        }
        return rows;
    }
}
