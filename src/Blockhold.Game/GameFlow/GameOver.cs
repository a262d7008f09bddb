using Blockhold.Engine.Scenes;
using Blockhold.Game.Ads;

namespace Blockhold.Game.GameFlow;

/// <summary>The game-over panel's buttons: the same level again (the mode stays), or back to the main menu.</summary>
public sealed class GameOver : Component
{
    public const int MainMenuScene = 0;
    public const int GameScene = 1;

    /// <summary>Loads the game scene afresh; no advert, and game time starts again once the new world is built.</summary>
    public void RestartLevel() => Runtime.Scenes.LoadScene(GameScene);

    public void MainMenu()
    {
        AdsManager.instance?.ShowInterstitial(false);
        Runtime.Scenes.LoadScene(MainMenuScene);
    }
}
