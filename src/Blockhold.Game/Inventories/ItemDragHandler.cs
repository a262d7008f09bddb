using System.Numerics;
using Blockhold.Engine.Scenes;
using Blockhold.Engine.Ui;

namespace Blockhold.Game.Inventories;

/// <summary>
/// Lets the player drag an item view out of its display and drop it on another display, moving the item
/// between the two inventories. A drop on the display it came from, on anything else, or on a full inventory
/// changes nothing, and the view goes back to its slot.
/// </summary>
public sealed class ItemDragHandler : Component, IBeginDragHandler, IDragHandler, IDropHandler, IEndDragHandler
{
    private RectTransform? rectTransform;
    private Vector3 defaultPosition;
    private Transform? defaultParent;
    private int defaultSiblingIndex;
    private InventoryDisplay? currentInventory;
    private ItemUI? itemUi;
    private UiButton? button;
    private readonly List<RaycastResult> hits = new();
    private bool carried;

    protected override void OnFirstFrame() => SetUp();

    public void OnBeginDrag(PointerEventData eventData)
    {
        // a view made this very frame may be picked up before its first frame
        if (rectTransform is null) SetUp();
        defaultPosition = rectTransform!.LocalPosition;
        defaultParent = Transform.Parent;
        // the grid lays its views out in child order, so the slot is the place among the siblings
        defaultSiblingIndex = Transform.GetSiblingIndex();
        carried = true;
        // up to the UI root and last among its children, so it is drawn above everything while it moves
        rectTransform.SetParent(Transform.Root, keepWorld: true);
        Transform.SetAsLastSibling();
    }

    public void OnDrag(PointerEventData eventData)
    {
        // off while dragging, so letting go does not count as a tap
        if (button is not null) button.Enabled = false;
        if (rectTransform is not null) rectTransform.ScreenPosition = eventData.Position;
    }

    public void OnDrop(PointerEventData eventData)
    {
        carried = false;
        if (button is not null) button.Enabled = true;
        var canvas = Transform.Root.SceneObject.GetComponent<UiCanvas>();
        hits.Clear();
        canvas?.Raycast(eventData.Position, hits);
        Log.Line("Raycasting");
        foreach (var hit in hits)
        {
            var obj = hit.SceneObject;
            Log.Line("hit: " + obj.Name);
            var target = obj.GetComponent<InventoryDisplay>();
            if (target is null || ReferenceEquals(target, currentInventory)) continue;
            var item = itemUi?.Item;
            if (item is not null && target.InventoryAsset?.AddItem(item) == true)
            {
                currentInventory?.InventoryAsset?.RemoveItem(item);
                currentInventory?.DisplayItems();
            }
            target.DisplayItems();
            break;
        }
        PutBack();
    }

    /// <summary>A drag that ends without a drop (the pointer was locked mid-way) still puts the view back in its slot.</summary>
    public void OnEndDrag(PointerEventData eventData)
    {
        if (!carried) return;
        carried = false;
        if (button is not null) button.Enabled = true;
        PutBack();
    }

    private void PutBack()
    {
        if (rectTransform is null || defaultParent is null || defaultParent.SceneObject.IsRemoved) return;
        rectTransform.SetParent(defaultParent, keepWorld: true);
        Transform.SetSiblingIndex(defaultSiblingIndex);
        rectTransform.LocalPosition = defaultPosition;
    }

    private void SetUp()
    {
        button = GetComponent<UiButton>();
        rectTransform = GetComponent<RectTransform>();
        itemUi = GetComponent<ItemUI>();
        currentInventory = CurrentInventory(Transform);
    }

    /// <summary>The display a view belongs to: the first one on the view or up its parents.</summary>
    private static InventoryDisplay? CurrentInventory(Transform transform)
    {
        for (var t = transform; t is not null; t = t.Parent)
        {
            var display = t.SceneObject.GetComponent<InventoryDisplay>();
            if (display is not null) return display;
        }
        return null;
    }
}
