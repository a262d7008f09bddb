using Blockhold.Engine.Scenes;
using Blockhold.Engine.Ui;
using Blockhold.Game.UI;

namespace Blockhold.Game.Inventories;

/// <summary>One item view of a display: the item it shows, its icon image and its animated button.</summary>
public class ItemUI : Component
{
    private InventoryItem? item;
    private UiImage? image;
    private UIButton? button;

    public InventoryItem? Item => item;

    public UIButton? ItemButton { get => button; set => button = value; }

    /// <summary>The icon image, once the view has been bound.</summary>
    public UiImage? Image => image;

    /// <summary>Binds the view to an item and shows its icon.</summary>
    public void Initialize(InventoryItem item)
    {
        this.item = item;
        button = GetComponent<UIButton>();
        image = GetComponent<UiImage>();
        if (image is not null) image.Sprite = item.ItemImage;
    }
}
