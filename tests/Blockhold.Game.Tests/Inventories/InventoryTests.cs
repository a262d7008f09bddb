using Blockhold.Game.Inventories;

namespace Blockhold.Game.Tests.Inventories;

using Inventory = Blockhold.Game.Inventories.Inventory;

public class InventoryTests
{
    // one item per letter, so "aab" is a list holding item a in two slots
    private static readonly Dictionary<char, InventoryItem> items =
        "abcdefghijkl".ToDictionary(c => c, c => new InventoryItem(c.ToString()));

    private static Inventory Make(string content, int capacity) => new("test", capacity, content.Select(c => items[c]));

    private static string Content(Inventory inventory) => string.Concat(inventory.AllItems().Select(i => i.Name));

    [Theory]
    // operation, starting list, capacity, expected list, what the call returns ("true"/"false"/"-" or "throws")
    [InlineData("add f", "abcde", 10, "abcdef", "true")]
    [InlineData("add f", "abcdefghij", 10, "abcdefghij", "false")]           // the eleventh add is refused
    [InlineData("add a", "abc", 10, "abca", "true")]                         // a held item gets a second slot
    [InlineData("add f", "abcde", 3, "abcde", "false")]                      // a starting list over capacity stays whole
    [InlineData("remove a", "aba", 10, "ba", "-")]                           // the first slot holding it goes
    [InlineData("remove f", "abc", 10, "abc", "-")]                          // not held: nothing
    [InlineData("addAt f 2", "abcde", 10, "abfde", "-")]                     // replaces the third entry, count stays
    [InlineData("addAt b 0", "abcde", 10, "abcde", "-")]                     // already held, even elsewhere: nothing
    [InlineData("addAt f 0", "abcde", 5, "abcde", "-")]                      // full: nothing, although the count would not grow
    [InlineData("addAt f 5", "abcde", 10, "abcde", "throws")]                // slot 5 of five does not exist
    [InlineData("addAt f -1", "abcde", 10, "abcde", "throws")]
    [InlineData("addAt f 0", "", 10, "", "throws")]
    [InlineData("removeAt 1", "abc", 10, "ac", "-")]
    [InlineData("removeAt 3", "abc", 10, "abc", "throws")]
    [InlineData("removeAt -1", "abc", 10, "abc", "throws")]
    [InlineData("swap c f", "acbc", 10, "afbc", "-")]                        // the first slot holding it takes the new item
    [InlineData("swap d f", "abc", 10, "abc", "-")]                          // not held: nothing
    [InlineData("swap a a", "abc", 10, "abc", "-")]
    [InlineData("swap a b", "abc", 3, "bbc", "-")]                           // a swap never changes the count, so a full list is fine
    public void Slot_rules(string operation, string start, int capacity, string expected, string outcome)
    {
        var inventory = Make(start, capacity);
        var words = operation.Split(' ');
        var item = items[words.Length > 1 && words[1].Length == 1 && char.IsLetter(words[1][0]) ? words[1][0] : 'a'];
        string result = "-";
        Action act = words[0] switch
        {
            "add" => () => result = inventory.AddItem(item) ? "true" : "false",
            "remove" => () => inventory.RemoveItem(item),
            "addAt" => () => inventory.AddItemAt(item, int.Parse(words[2])),
            "removeAt" => () => inventory.RemoveItemAt(int.Parse(words[1])),
            "swap" => () => inventory.SwapItems(items[words[1][0]], items[words[2][0]]),
            _ => throw new ArgumentException(operation),
        };
        if (outcome == "throws")
        {
            Assert.Throws<ArgumentOutOfRangeException>(act);
        }
        else
        {
            act();
            Assert.True(outcome == result, $"{operation} on '{start}' (capacity {capacity}) should return {outcome}, returned {result}");
        }
        Assert.True(expected == Content(inventory), $"{operation} on '{start}' (capacity {capacity}) should leave '{expected}', left '{Content(inventory)}'");
    }

    [Fact]
    public void All_items_is_the_inventory_own_list()
    {
        var inventory = Make("ab", 10);
        var list = inventory.AllItems();
        Assert.Same(list, inventory.AllItems());
        list.Add(items['c']);
        Assert.Equal("abc", Content(inventory));
    }

    [Fact]
    public void An_item_made_without_values_is_a_grass_weapon_with_nothing_attached()
    {
        var item = new InventoryItem();
        Assert.Equal(ItemType.Weapon, item.TypeOfItem);
        Assert.Equal(Game.Voxels.BlockType.GRASS, item.TypeOfBlock);
        Assert.True(item.ItemPrefab is null && item.ItemImage is null && item.ItemAudio is null, "a bare item has no template, icon or sound");
        Assert.Equal(10, new Inventory().MaxItems);
    }
}
