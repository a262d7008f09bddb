namespace Blockhold.Game.Inventories;

/// <summary>The main inventory panel: its views only show items, and are moved by dragging them.</summary>
public sealed class MainInventory : InventoryDisplay
{
    protected override void OnFirstFrame() => Initialize();

    public override void SetListeners() => base.SetListeners();
}
