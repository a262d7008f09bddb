using Blockhold.Engine.Scenes;
using Blockhold.Game.UI;

namespace Blockhold.Game.Inventories;

/// <summary>
/// The desktop's keys for the HUD, as the player has bound them: E opens and closes the main inventory, 1 to 9
/// tap the item bar's views in slot order, and the wheel moves along the bar. While the inventory is open the pointer is free, and it is
/// locked again as it was when the panel closes, however it is closed.
/// </summary>
public sealed class HudControls : Component
{
    public const string InventoryPanelName = "Inventory";

    /// <summary>The panel of the main inventory.</summary>
    public UIElement? inventoryPanel;

    public ItemBar? itemBar;

    /// <summary>Off while the wheel belongs to a view of its own (the orbit camera zooms with it).</summary>
    public bool wheelChoosesSlot = true;

    private bool lockedBeforeOpen;
    private bool listening;
    private int selectedSlot = -1;

    /// <summary>The bar slot the keys or the wheel chose last; -1 before any.</summary>
    public int SelectedSlot => selectedSlot;

    protected override void OnFirstFrame()
    {
        if (inventoryPanel is null || listening) return;
        listening = true;
        inventoryPanel.OnShow.AddListener(InventoryOpened);
        inventoryPanel.OnHide.AddListener(InventoryClosed);
    }

    protected override void OnRemove()
    {
        if (!listening || inventoryPanel is null) return;
        inventoryPanel.OnShow.RemoveListener(InventoryOpened);
        inventoryPanel.OnHide.RemoveListener(InventoryClosed);
    }

    protected override void OnFrameStep()
    {
        var input = Input;
        // the game's keys wait while another panel is open over play (pause, settings, a prompt)
        var top = Runtime.Service<PanelStack>().Top;
        if (top is not null && !ReferenceEquals(top, inventoryPanel)) return;
        if (input.GetKeyDown(Runtime.Service<KeyBindings>().Get(KeyBindings.Inventory))) ToggleInventory();
        var keys = Runtime.Service<KeyBindings>();
        for (int i = 0; i < KeyBindings.SlotCount; i++)
        {
            if (input.GetKeyDown(keys.Get(KeyBindings.Slot(i)))) TapSlot(i);
        }
        float wheel = input.WheelDelta;
        if (wheel != 0 && wheelChoosesSlot) Step(wheel > 0 ? -1 : 1);
    }

    public void ToggleInventory()
    {
        var manager = UIManager.instance;
        if (manager is null || inventoryPanel is null) return;
        if (inventoryPanel.IsHidden) manager.ShowUiElement(inventoryPanel.elementName);
        else manager.HideUiElement(inventoryPanel.elementName);
    }

    /// <summary>Taps the bar's view in slot <paramref name="slot"/> as a click would; an empty slot does nothing.</summary>
    public void TapSlot(int slot)
    {
        var views = itemBar?.DisplayedItems;
        if (views is null || slot < 0 || slot >= views.Count) return;
        selectedSlot = slot;
        views[slot].ItemButton?.Origin?.Click();
    }

    // the wheel away from the player goes back along the bar, towards it forward, round at the ends
    private void Step(int direction)
    {
        int count = itemBar?.DisplayedItems.Count ?? 0;
        if (count == 0) return;
        int from = selectedSlot < 0 ? (direction > 0 ? -1 : count) : Math.Min(selectedSlot, count - 1);
        TapSlot(((from + direction) % count + count) % count);
    }

    private void InventoryOpened()
    {
        lockedBeforeOpen = Input.PointerLocked;
        Input.PointerLocked = false;
    }

    private void InventoryClosed() => Input.PointerLocked = lockedBeforeOpen;
}
