using Blockhold.Engine.Core;
using Blockhold.Engine.Scenes;
using Blockhold.Game.Ads;

namespace Blockhold.Game.Content.Ads;

/// <summary>
/// The small house advert on the HUD: shown only once the configuration has switched it on and its line of
/// text is in place, and hidden for good when the configuration switches it off or names our own app.
/// </summary>
public sealed class HouseAdBadge : Component
{
    public GetJSON? houseAd;

    /// <summary>The strip with the icon and the text, and the rate link under it.</summary>
    public SceneObject? content;

    public bool IsShowing => content is { ActiveSelf: true };

    protected override void OnLateFrameStep()
    {
        if (houseAd is null || content is null) return;
        bool show = houseAd.HouseAd.IsAlive() && houseAd.HouseAd!.ActiveSelf && houseAd.HouseAdText is { ActiveSelf: true };
        if (content.ActiveSelf != show) content.SetActive(show);
    }
}
