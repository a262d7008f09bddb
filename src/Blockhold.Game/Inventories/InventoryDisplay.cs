using System.Numerics;
using Blockhold.Engine.Core;
using Blockhold.Engine.Scenes;
using Blockhold.Engine.Ui;

namespace Blockhold.Game.Inventories;

/// <summary>
/// Shows one inventory as a grid of item views, one per slot, in slot order. Views are never updated in place:
/// whenever the inventory changes, <see cref="DisplayItems"/> throws them all away and makes new ones.
/// </summary>
public class InventoryDisplay : Component
{
    private static readonly Vector3 viewScale = new(0.9f, 0.9f, 0.9f);

    public Inventory? inventory;

    /// <summary>The template of one view: an <see cref="ItemUI"/>, an image, a UI button and, to drag it, an <see cref="ItemDragHandler"/>.</summary>
    public ObjectTemplate? itemUIPrefab;

    protected UiGridLayout? inventoryGrid;

    protected List<ItemUI> displayedItems = new();

    public Inventory? InventoryAsset { get => inventory; set => inventory = value; }

    public List<ItemUI> DisplayedItems { get => displayedItems; set => displayedItems = value; }

    /// <summary>The grid the views are placed in, once found.</summary>
    public UiGridLayout? InventoryGrid => inventoryGrid;

    public void Initialize()
    {
        FindComponents();
        DisplayItems();
    }

    /// <summary>The first grid on this object or below it, this object first, then depth first.</summary>
    public void FindComponents() => inventoryGrid = GetComponentInChildren<UiGridLayout>();

    /// <summary>Throws the views away and makes one per slot of the inventory, then sets their listeners.</summary>
    public void DisplayItems()
    {
        foreach (var view in displayedItems.ToArray())
        {
            if (!view.IsAlive()) continue;
            // out of the grid at once, so the new views take their cells this frame; the removal itself waits for the frame's end
            view.SceneObject.SetActive(false);
            Runtime.Remove(view.SceneObject);
        }
        displayedItems.Clear();
        if (inventory is not null && itemUIPrefab is not null)
        {
            var grid = inventoryGrid.IsAlive() ? inventoryGrid!.Transform : Transform;
            foreach (var item in inventory.AllItems())
            {
                var obj = itemUIPrefab.Instantiate(Vector3.Zero, Quaternion.Identity, grid);
                obj.Transform.LocalScale = viewScale;
                var view = obj.GetComponent<ItemUI>()
                    ?? throw new InvalidOperationException($"The view template '{itemUIPrefab.Name}' of '{Name}' carries no ItemUI");
                view.Initialize(item);
                displayedItems.Add(view);
            }
        }
        SetListeners();
    }

    /// <summary>Runs at the end of every <see cref="DisplayItems"/>; the base display gives its views nothing to do.</summary>
    public virtual void SetListeners()
    {
    }
}
