using Blockhold.Engine.Core;
using Blockhold.Engine.Scenes;
using Blockhold.Engine.Ui;

namespace Blockhold.Game.Players;

/// <summary>
/// Owns the one on-screen button that gets the player into the nearest vehicle and out again: shown near a
/// vehicle and while driving. F presses it while it shows and the game runs.
/// </summary>
public sealed class GameUI : Component
{
    /// <summary>The one of this runtime (see <see cref="Singleton"/>); nothing when there is none or it was removed.</summary>
    public static GameUI? instance { get => Singleton.Get<GameUI>(); set => Singleton.Set(value); }

    public SceneObject? getInCarButton;

    protected override void OnCreate() => Singleton.Claim(this);

    protected override void OnRemove() => Singleton.Release(this);

    public void SetGetInCarButtonState(bool state) => getInCarButton?.SetActive(state);

    protected override void OnFrameStep()
    {
        if (!Input.GetKeyDown(Runtime.Service<UI.KeyBindings>().Get(UI.KeyBindings.Drive)) || getInCarButton is null || !getInCarButton.ActiveInHierarchy) return;
        // a stopped game (pause, game over, the world still building) takes no one in or out
        if (Time.TimeScale <= 0) return;
        getInCarButton.GetComponent<UiButton>()?.Click();
    }
}
