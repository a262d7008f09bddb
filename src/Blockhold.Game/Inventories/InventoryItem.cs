using Blockhold.Engine.Audio;
using Blockhold.Engine.Scenes;
using Blockhold.Engine.Ui;
using Blockhold.Game.Voxels;

namespace Blockhold.Game.Inventories;

/// <summary>
/// One kind of item, made once with the game's content and shared by every list, view and reward that holds it.
/// Items are the same item only when they are the same object. An item made without values is a weapon with
/// grass as its block kind and no template, icon or sound.
/// </summary>
public sealed class InventoryItem
{
    private ObjectTemplate? itemPrefab;
    private Sprite? itemImage;
    private ItemType itemType = ItemType.Weapon;
    private BlockType blockType = BlockType.GRASS;
    private AudioClip? _itemAudio;

    public InventoryItem(string name = "Item") => Name = name;

    /// <summary>What the item is called in logs and tests.</summary>
    public string Name { get; set; }

    /// <summary>For a weapon, the template of what the hand holds.</summary>
    public ObjectTemplate? ItemPrefab { get => itemPrefab; set => itemPrefab = value; }

    /// <summary>The icon item views show.</summary>
    public Sprite? ItemImage { get => itemImage; set => itemImage = value; }

    public ItemType TypeOfItem { get => itemType; set => itemType = value; }

    /// <summary>For a block item, the kind given to placed blocks.</summary>
    public BlockType TypeOfBlock { get => blockType; set => blockType = value; }

    /// <summary>For a weapon, the sound of a swing.</summary>
    public AudioClip? ItemAudio { get => _itemAudio; set => _itemAudio = value; }

    public override string ToString() => Name;
}
