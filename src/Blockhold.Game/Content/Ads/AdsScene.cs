using Blockhold.Engine.Scenes;
using Blockhold.Game.Ads;
using Blockhold.Game.UI;

namespace Blockhold.Game.Content.Ads;

/// <summary>What <see cref="AdsSceneBuilder.Build"/> added to the game scene.</summary>
public sealed class AdsScene
{
    public required AdsManager Manager { get; init; }
    public required InGameAds InGameAds { get; init; }

    /// <summary>The full-screen house advert's panel, switched on by the advert choice.</summary>
    public required SceneObject HouseInterstitial { get; init; }
    public required GetJSON HouseInterstitialAd { get; init; }
    public required HouseAdvertView HouseAdvert { get; init; }

    /// <summary>The small house advert and the rate link at the top right of the HUD.</summary>
    public required GetJSON HouseBadgeAd { get; init; }
    public required HouseAdBadge HouseBadge { get; init; }

    public required RewardedAdConsentPanel Rewarded { get; init; }
    public required UIButton FreeBlockButton { get; init; }
    public required UIButton FreeWeaponButton { get; init; }

    public required RatePanel RatePanel { get; init; }

    /// <summary>Its <c>timeToShow</c> may be shortened to see the prompt early.</summary>
    public required RatePanelHandler RateHandler { get; init; }

    public required AdvertPointer Pointer { get; init; }
}
