using Blockhold.Engine.Core;
using Blockhold.Engine.Input;
using Blockhold.Engine.Scenes;
using Blockhold.Game.UI;

namespace Blockhold.Game.GameFlow;

/// <summary>
/// Pause and resume, by the on-screen button, the pause panel's resume button or Esc. Pausing shows "Pause",
/// stops game time and frees the pointer; resuming hides it, lets time run, locks the pointer again as it was
/// and asks for an advert. Esc pauses only a running game: not while the world builds or the game is over,
/// and not while a panel is open (Esc closes that first, <see cref="PanelStack"/>); the shown pause panel is on
/// that stack itself, so the next Esc resumes.
/// </summary>
public sealed class PauseGame : Component
{
    public const string PausePanel = "Pause";

    private bool paused;
    private bool lockedBeforePause;

    public bool IsPaused => paused;

    /// <summary>Raised on resuming and on leaving for the main menu: the moments for an advert.</summary>
    public EventList AdvertBreak { get; } = new();

    protected override void OnFrameStep()
    {
        if (!Input.GetKeyDown(Key.Escape)) return;
        var panels = Runtime.Service<PanelStack>();
        if (panels.EscapeTaken || panels.Count > 0) return;
        if (paused) Pause(false);
        else if (Time.TimeScale > 0) Pause(true);
    }

    public void Pause(bool state)
    {
        var ui = UIManager.instance;
        if (state)
        {
            ui?.ShowUiElement(PausePanel);
            Time.TimeScale = 0;
            if (!paused) lockedBeforePause = Input.PointerLocked;
            Input.PointerLocked = false;
            paused = true;
            Runtime.Service<PanelStack>().Opened(this, () => Pause(false));
        }
        else
        {
            ui?.HideUiElement(PausePanel);
            Time.TimeScale = 1;
            AdvertBreak.Invoke();
            if (paused) Input.PointerLocked = lockedBeforePause;
            paused = false;
            Runtime.Service<PanelStack>().Closed(this);
        }
    }

    /// <summary>Asks for an advert, then back to the main menu; game time stays stopped until the menu starts it.</summary>
    public void MainMenu()
    {
        AdvertBreak.Invoke();
        Runtime.Scenes.LoadScene(GameOver.MainMenuScene);
    }
}
