using Blockhold.Engine.Scenes;
using Blockhold.Engine.Core;

namespace Blockhold.Game.GameFlow;

/// <summary>The game-over panel's buttons: the same level again (the mode stays), or back to the main menu.</summary>
public sealed class GameOver : Component
{
    public const int MainMenuScene = 0;
    public const int GameScene = 1;

    /// <summary>Loads the game scene afresh; no advert, and game time starts again once the new world is built.</summary>
    public void RestartLevel() => Runtime.Scenes.LoadScene(GameScene);

    /// <summary>Raised when the player leaves for the main menu, before it loads: a moment for an advert.</summary>
    public EventList AdvertBreak { get; } = new();

    public void MainMenu()
    {
        AdvertBreak.Invoke();
        Runtime.Scenes.LoadScene(MainMenuScene);
    }
}
