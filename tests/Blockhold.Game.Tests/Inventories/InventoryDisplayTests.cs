/*
 * Checks how an inventory display turns its items into views, and what a tap on a bar view does to
 * the chosen block, the held weapon and the highlight. Most tests use HudFixture, whose stock
 * callback can refill the inventories before the HUD is built. The empty case builds its own
 * canvas around CountingDisplay, a small display that counts its listener rounds. Views are
 * replaced at each DisplayItems call, so a test has to read the list again after a rebuild.
 */
using System.Numerics;
using Blockhold.Engine.Ui;
using Blockhold.Game.Content.Overlay;
using Blockhold.Game.Inventories;
using Blockhold.Game.Voxels;

namespace Blockhold.Game.Tests.Inventories;

using Inventory = Blockhold.Game.Inventories.Inventory;

public class InventoryDisplayTests
{
    [Fact]
    public void Views_appear_in_slot_order_at_nine_tenths_scale_and_rebuild_as_new_views()
    {
        var hud = new HudFixture();
        Assert.Equal(hud.Bar.AllItems(), hud.BarViews.Select(v => v.Item));
        Assert.Equal(hud.Main.AllItems(), hud.MainViews.Select(v => v.Item));
        Assert.All(hud.BarViews, v => Assert.Equal(new Vector3(0.9f), v.Transform.LocalScale));
        Assert.All(hud.BarViews, v => Assert.IsType<BarItemUI>(v));
        Assert.All(hud.MainViews, v => Assert.IsType<InventoryItemUI>(v));
        Assert.All(hud.BarViews, v => Assert.Same(hud.Hud.ItemBar.InventoryGrid!.Transform, v.Transform.Parent));
        Assert.All(hud.BarViews, v => Assert.Equal(v.Item!.ItemImage, v.Image!.Sprite));

        // The array keeps hold of the old views, so they can still be checked after the display
        // has made new ones.
        var old = hud.BarViews.ToArray();
        hud.Hud.ItemBar.DisplayItems();
        hud.Host.StepFrame();
        Assert.All(old, v => Assert.True(v.IsRemoved, "views are never updated in place"));
        Assert.Equal(old.Length, hud.BarViews.Count);
    }

    [Fact]
    public void An_empty_inventory_shows_no_views_and_still_sets_its_listeners()
    {
        var host = new Engine.Platform.HeadlessHost();
        CountingDisplay display = null!;
        // The grid, the inventory and the template must be in place before the first frame,
        // because that is when CountingDisplay initializes itself.
        host.LoadScene(1, "empty", _ =>
        {
            var canvas = UiFactory.CreateCanvas("Canvas");
            display = canvas.AddComponent<CountingDisplay>();
            UiFactory.CreateGrid(canvas.Transform, "Grid", new Vector2(100), Vector2.Zero);
            display.inventory = new Inventory("empty");
            display.itemUIPrefab = HudBuilder.InventoryItemTemplate();
        });
        host.StepFrame();
        Assert.Empty(display.DisplayedItems);
        // One round with zero items shows that the listeners are set once for the display, not
        // once per view.
        Assert.Equal(1, display.ListenerRounds);
        Assert.NotNull(display.InventoryGrid);
    }

    [Fact]
    public void A_tapped_block_is_placed_and_highlighted_alone_a_weapon_leaves_the_highlight_a_consumable_does_nothing()
    {
        var hud = new HudFixture(items =>
        {
            // AllItems hands out the inventory's own list, so clearing and filling it here
            // restocks the bar itself.
            var bar = items.ItemBar.AllItems();
            bar.Clear();
            bar.AddRange([items.Block(BlockType.DIRT), items.Block(BlockType.WOOD), items.Sword, items.Apple]);
        });
        Assert.Equal(BlockType.STONE, hud.Blocks.BuildType);
        var views = hud.BarViews.Cast<BarItemUI>().ToArray();
        // Reads the highlights afresh at each call, in slot order. The views array stays valid
        // because nothing in this test rebuilds the bar.
        bool[] Lit() => views.Select(v => v.highlightObject!.ActiveSelf).ToArray();
        Assert.Equal([false, false, false, false], Lit());

        hud.Tap(views[0]);
        // The second tap has to put out the first highlight as well as light its own, hence a
        // single true at index 1.
        hud.Tap(views[1]);
        Assert.Equal(BlockType.WOOD, hud.Blocks.BuildType);
        Assert.Equal([false, true, false, false], Lit());

        hud.Tap(views[2]);
        Assert.Same(hud.Items.Sword, hud.Weapons.CurrentWeapon);
        var model = hud.Weapons.WeaponObject;
        Assert.NotNull(model);
        Assert.Equal([false, true, false, false], Lit());

        hud.Tap(views[3]);
        // Index 3 is the apple, which must change nothing. Tapping the sword again must keep the
        // very same model object, so a weapon already held is not built twice.
        hud.Tap(views[2]);
        Assert.Same(model, hud.Weapons.WeaponObject);
        Assert.Equal(BlockType.WOOD, hud.Blocks.BuildType);
        Assert.Equal([false, true, false, false], Lit());
    }

    [Fact]
    public void A_rebuilt_bar_does_not_restore_the_highlight_but_keeps_the_chosen_block()
    {
        var hud = new HudFixture();
        hud.Tap(hud.BarViews[1]);
        var chosen = hud.Blocks.BuildType;
        // The highlight belongs to a view and is lost with it, while the chosen block is kept by
        // BlockInteraction and outlives the rebuild.
        hud.Bar.AddItem(hud.Items.Apple);
        hud.Hud.ItemBar.DisplayItems();
        hud.Host.StepFrame();

        Assert.All(hud.BarViews.Cast<BarItemUI>(), v => Assert.False(v.highlightObject!.ActiveSelf));
        Assert.Equal(chosen, hud.Blocks.BuildType);
        Assert.Same(hud.Items.Apple, hud.BarViews[^1].Item);
    }

    [Fact]
    public void A_bar_view_that_is_not_a_bar_view_is_an_error()
    {
        var hud = new HudFixture();
        // This template yields plain inventory views, whereas the item bar needs BarItemUI views
        // to have a highlight to switch.
        hud.Hud.ItemBar.itemUIPrefab = HudBuilder.InventoryItemTemplate();
        Assert.Throws<InvalidOperationException>(hud.Hud.ItemBar.DisplayItems);
    }

    private sealed class CountingDisplay : InventoryDisplay
    {
        public int ListenerRounds { get; private set; }

        protected override void OnFirstFrame() => Initialize();

        /// <summary>
        /// Replaces the base behaviour with a counter, so no listener is attached in this display.
        /// </summary>
        public override void SetListeners() => ListenerRounds++;
    }
}
