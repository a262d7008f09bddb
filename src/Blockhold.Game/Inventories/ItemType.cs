namespace Blockhold.Game.Inventories;

/// <summary>What an item does when it is chosen on the item bar.</summary>
public enum ItemType
{
    /// <summary>Held in the hand and swung.</summary>
    Weapon = 0,

    /// <summary>Carried and moved like any item; choosing it does nothing.</summary>
    Consumable = 1,

    /// <summary>Chooses the kind of block the player places.</summary>
    Block = 2,
}
