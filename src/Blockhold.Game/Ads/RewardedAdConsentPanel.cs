using Blockhold.Engine.Core;
using Blockhold.Engine.Scenes;
using Blockhold.Engine.Ui;
using Blockhold.Game.Inventories;
using Blockhold.Game.UI;

namespace Blockhold.Game.Ads;

/// <summary>
/// Offers one extra item, a block or a weapon, for watching a rewarded video: asks on the panel
/// "RewardedAdConsent", shows the video on consent, and grants the item only when the video was watched to the
/// end. The reward is the kind current when the result arrives, so a later offer while the video plays wins.
/// </summary>
public sealed class RewardedAdConsentPanel : Component
{
    public const string PanelName = "RewardedAdConsent";

    public InventoryItem? cubeToAdd;
    public InventoryItem? weaponToAdd;
    public UiText? consentText;
    public InventoryDisplay? rewardDestination;
    public RewardType rewardType = RewardType.Cube;

    public void RewardedCube()
    {
        rewardType = RewardType.Cube;
        ShowConsentPanel();
    }

    public void RewardedWeapon()
    {
        rewardType = RewardType.Weapon;
        ShowConsentPanel();
    }

    public void ConsentYesClicked()
    {
        UIManager.instance?.HideUiElement(PanelName);
        ShowRewardedAd();
    }

    public void ShowRewardedAd()
    {
        var network = Runtime.Service<PrimaryAdNetwork>().Client;
        if (!network.IsReady(StandInAdNetwork.RewardedPlacement)) return;
        network.Show(StandInAdNetwork.RewardedPlacement, HandleShowResult);
    }

    private string RewardName() => rewardType == RewardType.Cube ? "Cube" : "Weapon";

    private void ShowConsentPanel()
    {
        UIManager.instance?.ShowUiElement(PanelName);
        if (consentText is not null) consentText.Text = "Get One Extra " + RewardName() + " By Watching A Short Video?";
    }

    private void HandleShowResult(ShowResult result)
    {
        // the video may end after its scene has gone
        if (IsRemoved) return;
        if (result == ShowResult.Finished) RewardPlayer();
    }

    private void RewardPlayer()
    {
        if (!rewardDestination.IsAlive()) return;
        var item = rewardType == RewardType.Cube ? cubeToAdd : weaponToAdd;
        // a full inventory refuses the item without a word; the display is redrawn all the same
        if (item is not null) rewardDestination!.InventoryAsset?.AddItem(item);
        rewardDestination!.DisplayItems();
    }
}
