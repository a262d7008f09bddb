namespace Blockhold.Game.Inventories;

/// <summary>An item view of the main inventory: it only shows its item (and can be dragged away).</summary>
public sealed class InventoryItemUI : ItemUI
{
}
