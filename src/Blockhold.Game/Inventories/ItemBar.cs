namespace Blockhold.Game.Inventories;

/// <summary>
/// The bar of items at hand. Tapping a block item makes it the kind the player places and highlights it alone;
/// tapping a weapon puts it in the hand and leaves the highlight as it was; a consumable does nothing. The bar
/// keeps no record of its own: the kind lives with the <see cref="IBlockKindHolder"/>, the weapon with the
/// <see cref="IWeaponHand"/>, and the highlight only in the views.
/// </summary>
public sealed class ItemBar : InventoryDisplay
{
    public IBlockKindHolder? blockInteraction;

    public IWeaponHand? playerWeaponsHolder;

    protected override void OnFirstFrame()
    {
        FindComponents();
        DisplayItems();
    }

    public override void SetListeners()
    {
        foreach (var view in displayedItems)
        {
            var barItem = AsBarItem(view);
            var item = view.Item;
            var button = view.ItemButton
                ?? throw new InvalidOperationException($"The item view '{view.Name}' of '{Name}' has no UI button to tap");
            button.PostAnimationEvent.AddListener(() => SetBarItemActive(item, barItem));
        }
    }

    /// <summary>The slot whose block is highlighted (the kind placed), or -1.</summary>
    public int ChosenSlot => displayedItems.FindIndex(v => v is BarItemUI b && b.highlightObject is { } h && h.ActiveSelf);

    /// <summary>Chooses the item in a slot as a tap on it would; a slot out of range does nothing.</summary>
    public void Choose(int slot)
    {
        if ((uint)slot >= (uint)displayedItems.Count) return;
        SetBarItemActive(displayedItems[slot].Item, AsBarItem(displayedItems[slot]));
    }

    private void SetBarItemActive(InventoryItem? item, BarItemUI itemUi)
    {
        if (item is null) return;
        switch (item.TypeOfItem)
        {
            case ItemType.Weapon:
                playerWeaponsHolder?.EquipWeapon(item);
                break;
            case ItemType.Block:
                blockInteraction?.SetBlockType(item.TypeOfBlock);
                DisableHighlights();
                HighlightItem(itemUi);
                break;
        }
    }

    private static void HighlightItem(BarItemUI? barItem) => barItem?.Highlight(true);

    private void DisableHighlights()
    {
        foreach (var view in displayedItems) AsBarItem(view).Highlight(false);
    }

    private BarItemUI AsBarItem(ItemUI view) => view as BarItemUI
        ?? throw new InvalidOperationException($"Every view of the item bar '{Name}' must be a BarItemUI; '{view.Name}' is a {view.GetType().Name}");
}
