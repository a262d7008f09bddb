using Blockhold.Engine.Audio;
using Blockhold.Engine.Scenes;
using Blockhold.Engine.Ui;
using Blockhold.Game.GameFlow;
using Blockhold.Game.UI;

namespace Blockhold.Game.Content.Menus;

/// <summary>
/// The level designer's way out: Esc opens a small "Pause" panel with Resume and Main menu on the designer's
/// canvas, and stops the flying and the block tool while it shows. Leaving for the main menu closes the game
/// scene, and every chunk with changes writes its file as it goes, so nothing drawn is lost.
/// </summary>
public static class DesignerMenu
{
    public sealed record Parts(PauseGame Pause, MenuPanels.Dialog Dialog, UIManager Manager);

    public static Parts Build(Scene scene, UiCanvas canvas)
    {
        canvas.AddComponent<AudioSource>();
        var manager = canvas.AddComponent<UIManager>();
        var dialog = MenuPanels.PausePanel(canvas.Transform);
        var pause = new SceneObject("DesignerFlow", scene).AddComponent<PauseGame>();
        Widget(dialog.First).OnClick.AddListener(() => pause.Pause(false));
        Widget(dialog.Second).OnClick.AddListener(pause.MainMenu);
        return new Parts(pause, dialog, manager);
    }

    private static UiButton Widget(UIButton button) => button.GetComponent<UiButton>()!;
}
