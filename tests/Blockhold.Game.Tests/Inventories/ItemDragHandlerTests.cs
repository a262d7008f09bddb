/*
 * Drives whole drag gestures through the HUD and checks which inventory gains or loses an item,
 * which display is rebuilt and where the dragged view ends up. HudFixture.Drag moves the pointer
 * frame by frame from one view's centre to another point, and the tests then compare the
 * inventories with copies taken beforehand. A drop also writes to the host's log, which DropLines
 * reads to show whether a drop was handled and what lay under the pointer. The last test steers
 * the pointer by hand, because its drag must end without a release.
 */
using System.Numerics;
using Blockhold.Game.Inventories;
using Blockhold.Game.Voxels;

namespace Blockhold.Game.Tests.Inventories;

public class ItemDragHandlerTests
{
    /// <summary>
    /// Keeps the lines a drop writes, in their order: "Raycasting" once per drop, then one "hit: "
    /// line for each thing under the pointer.
    /// </summary>
    private static List<string> DropLines(HudFixture hud) =>
        hud.Host.LogLines.Where(l => l == "Raycasting" || l.StartsWith("hit: ", StringComparison.Ordinal)).ToList();

    [Fact]
    public void A_block_dragged_from_the_main_inventory_onto_the_bar_goes_after_its_last_slot()
    {
        var hud = new HudFixture();
        // Lights a highlight first; without it the later check that none is lit would pass for no
        // reason.
        hud.Tap(hud.BarViews[0]);
        hud.OpenInventory();
        var dragged = hud.MainViews[2];
        var item = dragged.Item!;
        // ToList copies the items. AllItems returns the live list, which would change along with
        // the drop and make the comparison meaningless.
        var mainBefore = hud.Main.AllItems().ToList();
        var barBefore = hud.Bar.AllItems().ToList();

        // onto the bar's first view: the bar's own strip lies behind it
        hud.Drag(HudFixture.CentreOf(dragged), HudFixture.CentreOf(hud.BarViews[0]));

        // The drop landed on the first slot, yet the item is appended: the view under the pointer
        // picks the display, not the position.
        Assert.Equal(barBefore.Append(item), hud.Bar.AllItems());
        mainBefore.RemoveAt(2);
        Assert.Equal(mainBefore, hud.Main.AllItems());
        Assert.Equal(hud.Bar.AllItems(), hud.BarViews.Select(v => v.Item));
        Assert.Equal(hud.Main.AllItems(), hud.MainViews.Select(v => v.Item));
        Assert.True(dragged.IsRemoved, "the dragged view goes with its display's old views");
        Assert.All(hud.BarViews.Cast<BarItemUI>(), v => Assert.False(v.highlightObject!.ActiveSelf, "the earlier highlight is not restored"));

        var lines = DropLines(hud);
        Assert.Equal("Raycasting", lines[0]);
        // Hits run from front to back: the dragged view itself, the bar view below it, then the
        // strip. The bar has been rebuilt by now, so BarViews[0] is a new view and only its name
        // can match.
        Assert.Equal(["hit: " + dragged.Name, "hit: " + hud.BarViews[0].Name, "hit: ItemBar"], lines.Skip(1));
        Assert.True(hud.Host.Runtime.Input.PointerOverUi, "the press belongs to the interface, not the world");
    }

    [Fact]
    public void A_drop_on_its_own_display_or_on_nothing_changes_nothing_and_the_view_goes_back()
    {
        var hud = new HudFixture();
        hud.OpenInventory();
        // Names joins the item names into strings, which stay as they are whatever happens to the
        // lists later.
        string main = HudFixture.Names(hud.Main), bar = HudFixture.Names(hud.Bar);
        var view = hud.MainViews[0];
        var grid = view.Transform.Parent;
        var home = HudFixture.CentreOf(view);

        // The first drag ends on another slot of the same display, the second on a point of the
        // screen with no display under it.
        hud.Drag(HudFixture.CentreOf(view), HudFixture.CentreOf(hud.MainViews[6]));
        Assert.Same(grid, view.Transform.Parent);
        Assert.False(view.IsRemoved, "nothing was rebuilt");
        hud.Drag(HudFixture.CentreOf(view), new Vector2(640, 330));
        hud.Host.StepFrame();

        Assert.True(main == HudFixture.Names(hud.Main) && bar == HudFixture.Names(hud.Bar), "no inventory changed");
        Assert.Same(grid, view.Transform.Parent);
        // the grid lays views out in child order: a view put back last would show in the last slot
        Assert.Equal(0, view.Transform.GetSiblingIndex());
        Assert.Equal(home, HudFixture.CentreOf(view));
        // One line per drag: the drop on nothing also looks for a target before the view goes
        // back.
        Assert.Equal(2, DropLines(hud).Count(l => l == "Raycasting"));
        Assert.True(view.GetComponent<Engine.Ui.UiButton>()!.Enabled, "the view's button is on again after the drop");
    }

    [Fact]
    public void A_drop_on_a_full_bar_keeps_the_item_where_it_was_and_rebuilds_the_bar_unchanged()
    {
        var hud = new HudFixture(items =>
        {
            // AddItem returns false once the bar is at capacity, which ends the loop; the adding
            // happens in the condition, so the body is empty.
            while (items.ItemBar.AddItem(items.Block(BlockType.DIAMOND)))
            {
            }
        });
        hud.OpenInventory();
        string main = HudFixture.Names(hud.Main), bar = HudFixture.Names(hud.Bar);
        var oldBarViews = hud.BarViews.ToArray();
        var view = hud.MainViews[1];

        hud.Drag(HudFixture.CentreOf(view), HudFixture.CentreOf(hud.BarViews[4]));

        Assert.True(main == HudFixture.Names(hud.Main) && bar == HudFixture.Names(hud.Bar), "a full bar refuses the item");
        // The refusal still rebuilds the bar, but the main inventory keeps its views, so the
        // dragged one must return to its grid.
        Assert.All(oldBarViews, v => Assert.True(v.IsRemoved, "the bar was rebuilt"));
        Assert.False(view.IsRemoved);
        Assert.Same(hud.Hud.MainInventory.InventoryGrid!.Transform, view.Transform.Parent);
    }

    [Fact]
    public void Dragging_the_view_of_slot_4_away_removes_the_first_slot_holding_its_item()
    {
        var hud = new HudFixture(items =>
        {
            var main = items.MainInventory.AllItems();
            main.Clear();
            // The axe fills slots 1 and 4, so the outcome tells removal by item from removal by
            // slot.
            main.AddRange([items.Apple, items.Axe, items.Block(BlockType.HAY), items.Block(BlockType.BOX), items.Axe]);
        });
        hud.OpenInventory();

        hud.Drag(HudFixture.CentreOf(hud.MainViews[4]), HudFixture.CentreOf(hud.Hud.ItemBar));

        // Slot 4 was dragged but slot 1 is emptied: Apple,Axe,Hay,Box,Axe loses its first Axe.
        // Removing slot 4 would have left Apple,Axe,Hay,Box.
        Assert.Equal("Apple,Hay,Box,Axe", HudFixture.Names(hud.Main));
        Assert.Same(hud.Items.Axe, hud.Bar.AllItems()[^1]);
    }

    [Fact]
    public void A_drag_cut_short_by_locking_the_pointer_puts_the_view_back_in_its_slot()
    {
        var hud = new HudFixture();
        hud.OpenInventory();
        var view = hud.MainViews[0];
        var grid = view.Transform.Parent;
        hud.Pointer.Position = HudFixture.CentreOf(view);
        hud.Host.StepFrame();
        hud.Pointer.Press();
        hud.Host.StepFrame();
        // Two moves with a frame after each get the drag going; the check below confirms that the
        // view has left its grid before the pointer is locked.
        hud.Pointer.Position += new Vector2(60, 40);
        hud.Host.StepFrame();
        hud.Pointer.Position += new Vector2(60, 40);
        hud.Host.StepFrame();
        Assert.NotSame(grid, view.Transform.Parent);

        // The button is still down here, so the lock alone has to end the drag.
        hud.Host.Runtime.Input.PointerLocked = true;
        hud.Host.StepFrame();

        Assert.Same(grid, view.Transform.Parent);
        Assert.True(view.GetComponent<Engine.Ui.UiButton>()!.Enabled, "the view can be tapped again");
        // No raycast line means the drag was cancelled and not treated as a drop.
        Assert.DoesNotContain("Raycasting", hud.Host.LogLines);
    }
}
