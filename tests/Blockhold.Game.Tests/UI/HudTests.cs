/*
 * Drives the in-game HUD through HudFixture and checks what the player sees and what keys, wheel
 * and pointer do to it. A test sends input with TapKey, Wheel or the fixture's Pointer, lets
 * frames pass, and then reads the widgets, the chosen BuildType or the pointer lock. The runs of
 * half a second give sliding panels time to come to rest before a position is read or a button
 * clicked. Callbacks handed to the fixture change the item bar or add objects to the scene while
 * it is being built.
 */
using Blockhold.Engine.Storage;
using Blockhold.Engine.Input;
using Blockhold.Engine.Ui;
using Blockhold.Engine.Scenes;
using Blockhold.Game.Content.Menus;
using Blockhold.Game.GameFlow;
using Blockhold.Game.Players;
using Blockhold.Game.Tests.Inventories;
using Blockhold.Game.UI;
using Blockhold.Game.Voxels;

namespace Blockhold.Game.Tests.UI;

public class HudTests
{
    [Fact]
    public void Every_named_panel_is_found_by_the_manager_hidden_and_off_screen()
    {
        var hud = new HudFixture();
        hud.Host.RunFor(0.5);
        string[] names = ["GameOver", "Pause", "LoadingPanel", "Notification", "RatePanel", "RewardedAdConsent", "Inventory"];
        var found = hud.Hud.Manager.UiElements;
        // Both sides are sorted, so the order of discovery is free, but a missing, extra or doubly
        // named panel fails.
        Assert.Equal(names.Order(), found.Select(e => e.ElementName).Order());
        foreach (var panel in found)
        {
            Assert.True(panel.IsHidden, $"{panel.ElementName} starts hidden");
            var screen = panel.GetComponent<RectTransform>()!.ScreenRect;
            // Hidden panels wait to the left: even the right edge must lie below 0.
            Assert.True(screen.XMax < 0, $"{panel.ElementName} waits off the screen ({screen})");
        }
    }

    [Fact]
    public void The_health_text_and_bar_show_the_player_health_at_the_top_left()
    {
        var hud = new HudFixture();
        // The test adds the health component itself and wires it to the HUD's bar and text. A
        // frame passes before the damage, then 100 - 12.5 must show as 87.5 in both.
        var health = hud.Blocks.AddComponent<PlayerHealth>();
        health.playerHealthBar = hud.Hud.HealthBar;
        health.healthText = hud.Hud.HealthText;
        hud.Host.StepFrame();
        health.TakeDamage(12.5f);
        hud.Host.StepFrame();

        Assert.Equal("HP 87.5/100", hud.Hud.HealthText.Text);
        Assert.Equal(87.5f, hud.Hud.HealthBar.Value);
        var shown = hud.Host.Runtime.Overlay.Items.ToArray().Where(i => i.Text is not null).Select(i => i.Text).ToList();
        // The text is drawn once for itself and once for its shadow, so the overlay holds it at
        // least twice.
        Assert.True(shown.Count(t => t == "HP 87.5/100") >= 2, "drawn over its shadow");
        var box = hud.Hud.HealthBar.GetComponent<RectTransform>()!.ScreenRect;
        Assert.True(box.X < 100 && box.Y < 100, $"the bar sits at the top left ({box})");
        // The one-character texts on the overlay must be exactly the slot numbers 1 to 9 in
        // drawing order, so any other one-character label added to the HUD breaks this line.
        Assert.Equal(Enumerable.Range(1, 9).Select(i => i.ToString()), shown.Where(t => t!.Length == 1).Distinct());
    }

    [Fact]
    public void E_opens_the_inventory_and_frees_the_pointer_and_closing_it_locks_the_pointer_again()
    {
        var hud = new HudFixture();
        var input = hud.Host.Runtime.Input;
        input.PointerLocked = true;

        hud.TapKey(Key.E);
        Assert.False(hud.Hud.InventoryPanel.IsHidden);
        Assert.False(input.PointerLocked, "the open inventory frees the pointer");
        hud.Host.RunFor(0.5);
        Assert.True(hud.Hud.InventoryPanel.GetComponent<RectTransform>()!.ScreenRect.Center.X is > 600 and < 680, "the inventory rests in the middle");

        hud.TapKey(Key.E);
        Assert.True(hud.Hud.InventoryPanel.IsHidden);
        Assert.True(input.PointerLocked);

        // The second round starts unlocked, which shows that closing restores the earlier state
        // and does not simply lock the pointer.
        input.PointerLocked = false;
        hud.TapKey(Key.E);
        // Single requires exactly one direct child of the panel with a UIButton; a second one
        // would throw here.
        var close = hud.Hud.InventoryPanel.Transform.Children.Select(c => c.SceneObject.GetComponent<UIButton>()).Single(b => b is not null)!;
        hud.Host.RunFor(0.5);
        close.Origin!.Click();
        hud.Host.RunFor(0.5);
        Assert.True(hud.Hud.InventoryPanel.IsHidden, "the close button hides it too");
        Assert.False(input.PointerLocked, "the pointer goes back to how it was when the panel opened");
    }

    [Fact]
    public void Number_keys_tap_the_bar_views_in_slot_order_and_the_wheel_moves_along_the_bar()
    {
        var hud = new HudFixture(items =>
        {
            // The list is changed in place, so the test relies on AllItems handing out the bar's
            // own list.
            var bar = items.ItemBar.AllItems();
            bar.Clear();
            bar.AddRange([items.Block(BlockType.DIRT), items.Block(BlockType.WOOD), items.Block(BlockType.HAY)]);
        });
        hud.TapKey(Key.Digit2);
        Assert.Equal(BlockType.WOOD, hud.Blocks.BuildType);
        // The bar holds three items, so slot 9 is empty and the earlier choice stays.
        hud.TapKey(Key.Digit9);
        Assert.Equal(BlockType.WOOD, hud.Blocks.BuildType);

        var seen = new List<BlockType>();
        // From WOOD in the middle, a notch of -1 moves right to HAY and the next wraps round to
        // DIRT; the three notches of +1 then wrap back to HAY and go left over WOOD to DIRT.
        foreach (var notches in new[] { -1f, -1f, 1f, 1f, 1f })
        {
            hud.Wheel(notches);
            seen.Add(hud.Blocks.BuildType);
        }
        Assert.Equal([BlockType.HAY, BlockType.DIRT, BlockType.HAY, BlockType.WOOD, BlockType.DIRT], seen);
    }

    [Fact]
    public void A_click_on_the_bar_chooses_the_block_and_does_not_reach_the_world()
    {
        var hud = new HudFixture();
        var view = hud.BarViews[3];
        // The pointer rests on the view for a frame before the press, and press and release get a
        // frame each, so the widget sees a full click.
        hud.Pointer.Position = HudFixture.CentreOf(view);
        hud.Host.StepFrame();
        hud.Pointer.Press();
        hud.Host.StepFrame();
        // Asked while the button is still down, since this is what keeps the press from also
        // acting on the world.
        Assert.True(hud.Host.Runtime.Service<UiSystem>().PressLandedOnUi(0), "the press landed on a widget");
        hud.Pointer.Release();
        hud.Host.StepFrame();

        Assert.Equal(view.Item!.TypeOfBlock, hud.Blocks.BuildType);
        Assert.True(((Game.Inventories.BarItemUI)view).highlightObject!.ActiveSelf);
        Assert.True(hud.Hud.ItemBar.GetComponent<RectTransform>()!.ScreenRect.Center.Y > 600, "the bar sits at the bottom");
    }

    [Fact]
    public void Esc_closes_the_panel_on_top_first_and_pauses_only_when_none_is_open()
    {
        // Both variables are filled by the callback while the fixture is being built, so they are
        // set before the first key is tapped.
        PauseGame pause = null!;
        SettingsPanelBuilder.Parts settings = null!;
        var hud = new HudFixture(more: (scene, h) =>
        {
            pause = new SceneObject("GameFlow", scene).AddComponent<PauseGame>();
            settings = SettingsPanelBuilder.Build(h.Canvas.Transform);
        });
        var input = hud.Host.Runtime.Input;
        input.PointerLocked = true;
        hud.TapKey(Key.E);
        hud.Host.RunFor(0.5);

        hud.TapKey(Key.Escape);
        Assert.True(hud.Hud.InventoryPanel.IsHidden, "Esc closes the open inventory");
        Assert.False(pause.IsPaused, "and does not pause over it");
        Assert.True(input.PointerLocked, "play goes on with the pointer locked");

        hud.TapKey(Key.Escape);
        Assert.True(pause.IsPaused);
        // Opened by name while the game is paused, so two panels now lie on top of each other.
        hud.Hud.Manager.ShowUiElement(SettingsPanelBuilder.PanelName);
        hud.Host.RunFor(0.5);
        hud.TapKey(Key.Digit2);
        // A digit tapped while panels are open must not choose a slot, so no slot is selected.
        Assert.Equal(-1, hud.Hud.Controls.SelectedSlot);
        hud.TapKey(Key.Escape);
        Assert.True(settings.Panel.IsHidden, "Esc closes the settings opened over the pause panel");
        Assert.True(pause.IsPaused, "the pause panel stays");

        hud.TapKey(Key.Escape);
        Assert.False(pause.IsPaused, "the next Esc resumes");
        // Resuming must also set game time running at its normal speed again.
        Assert.Equal(1f, hud.Host.Runtime.Clock.TimeScale);
    }

    [Fact]
    public void The_hints_and_slot_numbers_name_the_bound_keys_and_follow_a_rebinding()
    {
        // Rebinding writes a file, so this test gets a folder of its own.
        string folder = Directory.CreateTempSubdirectory("blockhold-hud-keys-").FullName;
        var hud = new HudFixture(dataFolder: folder);
        try
        {
            HintsFollow(hud);
        }
        finally
        {
            // the rebinding is written on a worker: let it land before its folder goes
            hud.Host.Runtime.Service<FileWriter>().WaitForPending(TimeSpan.FromSeconds(10));
            Directory.Delete(folder, recursive: true);
        }
    }

    private static void HintsFollow(HudFixture hud)
    {
        // Children without a UiText give null here, which the ?. lets through to the name
        // comparison.
        var hint = hud.Hud.InventoryPanel.Transform.Children.Select(c => c.SceneObject.GetComponent<UiText>()).Single(t => t?.SceneObject.Name == "Hint")!;
        var numbers = hud.Host.Runtime.FindAll<UiText>().Where(t => t.SceneObject.Name.StartsWith("Number", StringComparison.Ordinal)).ToList();
        Assert.Equal("Drag items onto the bar  ·  E closes", hint.Text);
        Assert.Contains(numbers, n => n.Text == "3");

        var keys = hud.Host.Runtime.Service<KeyBindings>();
        keys.Set(KeyBindings.Inventory, Key.I);
        // Slots count from 0, so Slot(2) is the third one, whose label was "3".
        keys.Set(KeyBindings.Slot(2), Key.MouseMiddle);
        // No frame is stepped after Set: the labels must change within the call itself.
        Assert.Equal("Drag items onto the bar  ·  I closes", hint.Text);
        Assert.Contains(numbers, n => n.Text == "Middle mouse");
        Assert.DoesNotContain(numbers, n => n.Text == "3");
    }
}
