using Blockhold.Engine.Scenes;
using Blockhold.Game.Players;
using Blockhold.Game.UI;

namespace Blockhold.Game.GameFlow;

/// <summary>
/// Ends the game when the player dies or the truck is destroyed: shows "GameOver", stops game time and frees
/// the pointer for the panel's buttons. Both announcements outlive the scene, so the observer takes itself
/// off them when it goes; after a restart only the new scene's observer answers.
/// </summary>
public sealed class GameStateObserver : Component
{
    public const string GameOverPanel = "GameOver";

    private Action? listener;

    protected override void OnFirstFrame()
    {
        listener ??= GameOver;
        PlayerHealth.playerDied += listener;
        TruckHealth.objectDied += listener;
    }

    protected override void OnRemove()
    {
        if (listener is null) return;
        PlayerHealth.playerDied -= listener;
        TruckHealth.objectDied -= listener;
    }

    private void GameOver()
    {
        // a second death finds the panel already shown
        UIManager.instance?.ShowUiElement(GameOverPanel);
        Time.TimeScale = 0;
        Input.PointerLocked = false;
    }
}
