namespace Blockhold.Game.Inventories;

/// <summary>
/// A list of items with a capacity, shared by the display that shows it and by everything that adds to it.
/// The same item may stand in several slots. A starting list longer than the capacity stays whole; adding to
/// it then always fails.
/// </summary>
public sealed class Inventory : IItemContainer
{
    private readonly List<InventoryItem> items;
    private int maxItems = 10;

    public Inventory(string name = "Inventory", int maxItems = 10, IEnumerable<InventoryItem>? startingItems = null)
    {
        Name = name;
        this.maxItems = maxItems;
        items = startingItems is null ? new List<InventoryItem>() : new List<InventoryItem>(startingItems);
    }

    public string Name { get; }

    /// <summary>How many items <see cref="AddItem"/> lets the list hold.</summary>
    public int MaxItems { get => maxItems; set => maxItems = value; }

    public bool AddItem(InventoryItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (items.Count >= maxItems) return false;
        items.Add(item);
        return true;
    }

    public void AddItemAt(InventoryItem item, int index)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (Holds(item) || items.Count >= maxItems) return;
        if ((uint)index >= (uint)items.Count) throw SlotError(index);
        items[index] = item;
    }

    public void RemoveItem(InventoryItem item)
    {
        int at = IndexOf(item);
        if (at >= 0) items.RemoveAt(at);
    }

    public void RemoveItemAt(int index)
    {
        if ((uint)index >= (uint)items.Count) throw SlotError(index);
        items.RemoveAt(index);
    }

    public void SwapItems(InventoryItem itemToReplace, InventoryItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        int at = IndexOf(itemToReplace);
        if (at >= 0) items[at] = item;
    }

    public List<InventoryItem> AllItems() => items;

    public override string ToString() => $"{Name} ({items.Count}/{maxItems})";

    private bool Holds(InventoryItem item) => IndexOf(item) >= 0;

    // items are the same item only when they are the same object
    private int IndexOf(InventoryItem? item)
    {
        for (int i = 0; i < items.Count; i++)
        {
            if (ReferenceEquals(items[i], item)) return i;
        }
        return -1;
    }

    private ArgumentOutOfRangeException SlotError(int index) =>
        new(nameof(index), index, $"{Name} has no slot {index} (it holds {items.Count} items)");
}
