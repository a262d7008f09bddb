using Blockhold.Engine.Scenes;
using Blockhold.Engine.Ui;

namespace Blockhold.Game.Ads;

/// <summary>
/// Offers one extra item, a block or a weapon, for watching a rewarded video: asks on the panel
/// "RewardedAdConsent", shows the video on consent, and grants the item only when the video was watched to the
/// end. The reward is the kind current when the result arrives, so a later offer while the video plays wins.
/// </summary>
public sealed class RewardedAdConsentPanel : Component
{
    public const string PanelName = "RewardedAdConsent";

    /// <summary>The block item granted for a <see cref="RewardType.Cube"/> reward.</summary>
    public object? cubeToAdd;

    /// <summary>The weapon item granted for a <see cref="RewardType.Weapon"/> reward.</summary>
    public object? weaponToAdd;

    public UiText? consentText;
    public IRewardDestination? rewardDestination;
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
        Runtime.Assets.Get<UiElementLink>().Hide(PanelName);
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
        Runtime.Assets.Get<UiElementLink>().Show(PanelName);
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
        if (rewardDestination is null) return;
        var item = rewardType == RewardType.Cube ? cubeToAdd : weaponToAdd;
        if (item is not null) rewardDestination.AddItem(item);
        rewardDestination.DisplayItems();
    }
}
