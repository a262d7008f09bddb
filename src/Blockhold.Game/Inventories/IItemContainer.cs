namespace Blockhold.Game.Inventories;

/// <summary>A list of items with a capacity, in slot order.</summary>
public interface IItemContainer
{
    /// <summary>Appends the item after the last slot; false, changing nothing, when the list is full.</summary>
    bool AddItem(InventoryItem item);

    /// <summary>
    /// Puts the item in place of the entry in slot <paramref name="index"/>, which leaves the list; nothing
    /// happens when the item is already held or the list is full. An index that names no slot is an error.
    /// </summary>
    void AddItemAt(InventoryItem item, int index);

    /// <summary>Removes the first slot holding the item, if any.</summary>
    void RemoveItem(InventoryItem item);

    /// <summary>Removes the entry in slot <paramref name="index"/>; an index that names no slot is an error.</summary>
    void RemoveItemAt(int index);

    /// <summary>Puts <paramref name="item"/> in the first slot holding <paramref name="itemToReplace"/>; nothing happens when that is not held.</summary>
    void SwapItems(InventoryItem itemToReplace, InventoryItem item);

    /// <summary>The list itself, not a copy.</summary>
    List<InventoryItem> AllItems();
}
