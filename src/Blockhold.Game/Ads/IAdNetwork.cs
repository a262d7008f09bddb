namespace Blockhold.Game.Ads;

/// <summary>The primary ad network's client: adverts by placement, with readiness and a result.</summary>
public interface IAdNetwork
{
    /// <summary>True when an advert of this placement can be shown now.</summary>
    bool IsReady(string placementId);

    /// <summary>Shows the default interstitial placement; nothing is reported back.</summary>
    void Show();

    /// <summary>Shows a placement and reports how it ended, on the main thread.</summary>
    void Show(string placementId, Action<ShowResult> onResult);
}
