using Blockhold.Engine.Scenes;
using Blockhold.Game.GameFlow;

namespace Blockhold.Game.Ads;

/// <summary>Makes one ordinary advert request at every change between day and night.</summary>
public sealed class InGameAds : Component
{
    public TimeOfDayManager? timeOfDayManager;

    protected override void OnFirstFrame()
    {
        if (timeOfDayManager is null)
        {
            Log.Error($"InGameAds on '{Name}' has no TimeOfDayManager and will ask for no advert");
            return;
        }
        timeOfDayManager.TimeOfDayChanged.AddListener(ShowAd);
    }

    // the clock may outlive this component; it must not call a removed one
    protected override void OnRemove() => timeOfDayManager?.TimeOfDayChanged.RemoveListener(ShowAd);

    private void ShowAd()
    {
        AdsManager.instance?.ShowInterstitial(false);
    }
}
