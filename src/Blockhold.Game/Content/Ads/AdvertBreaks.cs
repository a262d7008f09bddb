using Blockhold.Game.Ads;
using Blockhold.Game.GameFlow;
using Blockhold.Game.Voxels;

namespace Blockhold.Game.Content.Ads;

/// <summary>
/// Ties the moments the game offers for an advert to the advert manager: the start-up request when the world
/// is built, and a request on resuming from pause or leaving for the main menu. A scene without a live advert
/// manager skips them.
/// </summary>
public static class AdvertBreaks
{
    public static void StartUpAfter(World world) => world.WorldBuilt.AddListener(() => Show(startup: true));

    public static void Between(GameOver gameOver, PauseGame pause)
    {
        gameOver.AdvertBreak.AddListener(() => Show(startup: false));
        pause.AdvertBreak.AddListener(() => Show(startup: false));
    }

    private static void Show(bool startup)
    {
        AdsManager.instance?.ShowInterstitial(startup);
    }
}
