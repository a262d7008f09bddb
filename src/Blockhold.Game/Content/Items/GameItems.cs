using Blockhold.Engine.Audio;
using Blockhold.Engine.Core;
using Blockhold.Game.Content.Sounds;
using Blockhold.Game.Inventories;
using Blockhold.Game.Voxels;

namespace Blockhold.Game.Content.Items;

/// <summary>
/// The game's items and the two inventories the player starts with, made once per run
/// (<c>runtime.Assets.Get&lt;GameItems&gt;()</c>) and kept across scene loads like every data asset: a
/// restarted level keeps what the player moved around.
/// </summary>
public sealed class GameItems : DataAsset
{
    /// <summary>The kinds a player may place, in the order the catalogue lists them (the block table's).</summary>
    public static readonly BlockType[] PlaceableKinds = BlockKinds.Placeable.Select(k => k.Type).ToArray();

    private static readonly Lazy<AudioClip> heavySwing = new(() => Slowed(GameSounds.WeaponSwing, "HeavySwing", 1.35f));

    private readonly Dictionary<BlockType, InventoryItem> blocks = new();

    public GameItems()
    {
        foreach (var kind in PlaceableKinds)
        {
            blocks[kind] = new InventoryItem(BlockKinds.Of(kind).Name)
            {
                TypeOfItem = ItemType.Block,
                TypeOfBlock = kind,
                ItemImage = ItemIcons.Block(kind),
            };
        }
        Sword = new InventoryItem("Sword")
        {
            TypeOfItem = ItemType.Weapon,
            ItemPrefab = WeaponModels.Sword(),
            ItemImage = ItemIcons.Sword,
            ItemAudio = GameSounds.WeaponSwing,
        };
        Axe = new InventoryItem("Axe")
        {
            TypeOfItem = ItemType.Weapon,
            ItemPrefab = WeaponModels.Axe(),
            ItemImage = ItemIcons.Axe,
            ItemAudio = heavySwing.Value,
        };
        Apple = new InventoryItem("Apple")
        {
            TypeOfItem = ItemType.Consumable,
            ItemImage = ItemIcons.Apple,
        };

        ItemBar = new Inventory("ItemBar", 9, StartingItemBar(this));
        MainInventory = new Inventory("MainInventory", 20, StartingMainInventory(this));
    }

    /// <summary>What the item bar holds in a new game: a few blocks and the sword.</summary>
    public static List<InventoryItem> StartingItemBar(GameItems items) =>
        [items.Block(BlockType.GRASS), items.Block(BlockType.DIRT), items.Block(BlockType.STONE), items.Block(BlockType.WOOD), items.Sword];

    /// <summary>What the main inventory holds in a new game.</summary>
    public static List<InventoryItem> StartingMainInventory(GameItems items) =>
    [
        items.Block(BlockType.HAY), items.Block(BlockType.BOX), items.Block(BlockType.GREEN), items.Block(BlockType.DARKRED),
        items.Block(BlockType.WHITE), items.Block(BlockType.DIAMOND), items.Block(BlockType.ALLGRASS), items.Axe, items.Apple,
        items.Block(BlockType.STONE), items.Block(BlockType.WOOD),
    ];

    public InventoryItem Sword { get; }

    public InventoryItem Axe { get; }

    public InventoryItem Apple { get; }

    /// <summary>The bar of items at hand: a few blocks and the sword, room for four more.</summary>
    public Inventory ItemBar { get; }

    /// <summary>The main inventory: the other blocks, the axe and an apple.</summary>
    public Inventory MainInventory { get; }

    /// <summary>Every item of the catalogue: the blocks in <see cref="PlaceableKinds"/> order, then the weapons and the apple.</summary>
    public IEnumerable<InventoryItem> All
    {
        get
        {
            foreach (var kind in PlaceableKinds) yield return blocks[kind];
            yield return Sword;
            yield return Axe;
            yield return Apple;
        }
    }

    /// <summary>The block item of a kind a player may place.</summary>
    public InventoryItem Block(BlockType kind) =>
        blocks.TryGetValue(kind, out var item) ? item : throw new ArgumentOutOfRangeException(nameof(kind), kind, "no item places that kind");

    // the same whoosh, drawn out and lower: a heavier blade
    private static AudioClip Slowed(AudioClip clip, string name, float factor)
    {
        var src = clip.Samples;
        var dst = new float[(int)(src.Length * factor)];
        for (int i = 0; i < dst.Length; i++)
        {
            float at = i / factor;
            int j = (int)at;
            float t = at - j;
            float a = src[Math.Min(j, src.Length - 1)], b = src[Math.Min(j + 1, src.Length - 1)];
            dst[i] = a + (b - a) * t;
        }
        return new AudioClip(name, dst, clip.SampleRate);
    }
}
