namespace Blockhold.Game.Inventories;

/// <summary>Whoever carries weapons: the item bar puts the weapon item tapped in its hand.</summary>
public interface IWeaponHand
{
    void EquipWeapon(InventoryItem weapon);
}
