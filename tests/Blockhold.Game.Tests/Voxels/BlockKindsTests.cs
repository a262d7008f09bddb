/*
 * Checks the `BlockKinds` table, and that the game's items take their data from its rows. The
 * first test covers lookups, designer keys and the values that are not kinds; the second follows
 * the placeable rows into `GameItems` and `ItemIcons`.
 */
using Blockhold.Engine.Input;
using Blockhold.Game.Content.Items;
using Blockhold.Game.Voxels;

namespace Blockhold.Game.Tests.Voxels;

public class BlockKindsTests
{
    [Fact]
    public void Each_row_serves_its_own_value_and_the_designer_keys_name_one_kind_each()
    {
        var rows = BlockKinds.All;
        Assert.All(rows, r => Assert.Equal(r, BlockKinds.Of(r.Type)));
        // Rows without a designer key hold `Key.None`, which may repeat, so they are dropped
        // before the check for duplicates.
        var keyed = rows.Where(r => r.DesignerKey != Key.None).Select(r => r.DesignerKey).ToList();
        Assert.Equal(keyed.Count, keyed.Distinct().Count());
        // Both sides are sorted, so this compares which keys occur and not their order.
        Assert.Equal(BlockKinds.DesignerKeyOrder.OrderBy(k => k), keyed.OrderBy(k => k));
        Assert.False(BlockKinds.Air.Solid);
        Assert.Equal(0, BlockKinds.StrikesOf((int)BlockType.AIR));
        // The crack stages share the `BlockType` enum with the real kinds, but must not be
        // accepted as a kind of block.
        Assert.All(Enum.GetValues<BlockType>().Where(t => t is >= BlockType.NOCRACK and <= BlockType.CRACK4), t => Assert.False(BlockKinds.IsKind((int)t)));
    }

    [Fact]
    public void The_items_take_their_names_icons_and_order_from_the_rows()
    {
        var items = new GameItems();
        var placeable = BlockKinds.All.Where(k => k.Placeable).ToList();
        // Compares the sequences as they stand, so a change in row order must show up as the same
        // change in item order.
        Assert.Equal(placeable.Select(k => k.Type), GameItems.PlaceableKinds);
        foreach (var kind in placeable)
        {
            var item = items.Block(kind.Type);
            Assert.Equal(kind.Name, item.Name);
            Assert.Equal((kind.Icon.Column, kind.Icon.Row), ItemIcons.TileOf(kind.Type));
        }
    }
}
