using System.Collections;
using Blockhold.Engine.Scenes;
using Blockhold.Engine.Timing;
using Blockhold.Game.Session;
using Blockhold.Game.UI;

namespace Blockhold.Game.GameFlow;

/// <summary>
/// The main menu's buttons: a game mode stores the choice in the shared mode and loads the game scene in the
/// background behind "LoadingPanel"; quit ends the application. The menu runs game time and frees the pointer.
/// </summary>
public sealed class MainMenuManager : Component
{
    public const string LoadingPanel = "LoadingPanel";

    private static readonly WaitSeconds BeforeLoading = new(0.5f);

    public GameModeData? gameModeData;

    protected override void OnFirstFrame()
    {
        gameModeData ??= Runtime.Assets.Get<GameModeData>();
        Time.TimeScale = 1;
        Input.PointerLocked = false;
    }

    /// <summary>Plays <paramref name="mode"/> (the value of a <see cref="GameMode"/>: 0, 1 or 2).</summary>
    public void LoadGame(int mode)
    {
        gameModeData ??= Runtime.Assets.Get<GameModeData>();
        gameModeData.Value = (GameMode)mode;
        StartRoutine(LoadSceneAsync(GameOver.GameScene));
    }

    public void QuitGame() => Runtime.Quit();

    private IEnumerator LoadSceneAsync(int sceneIndex)
    {
        UIManager.instance?.ShowUiElement(LoadingPanel);
        yield return BeforeLoading;
        var loading = Runtime.Scenes.LoadSceneInBackground(sceneIndex);
        while (!loading.IsDone) yield return null;
    }
}
