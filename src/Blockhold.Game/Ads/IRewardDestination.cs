namespace Blockhold.Game.Ads;

/// <summary>Where a rewarded item goes: an inventory display, which adds it to its inventory and redraws.</summary>
public interface IRewardDestination
{
    /// <summary>Adds the item to the display's inventory; false when the inventory refuses it (full).</summary>
    bool AddItem(object item);

    /// <summary>Redraws the display after its inventory changed.</summary>
    void DisplayItems();
}
