using System.Numerics;
using Blockhold.Engine.Rendering;
using Blockhold.Engine.Scenes;
using Blockhold.Engine.Ui;
using Blockhold.Game.Content.Overlay;
using Blockhold.Game.UI;
using static Blockhold.Game.Content.Overlay.HudWidgets;

namespace Blockhold.Game.Content.Menus;

/// <summary>
/// The game-flow panels and buttons, added to a canvas in the 1920 × 1080 reference space and styled like the
/// HUD: "LoadingPanel", "Pause" and "GameOver" (named panels that wait hidden off to the left until shown),
/// the on-screen pause button at the top right and the get-in button at the lower right, which starts hidden.
/// The main menu uses them, and so can any scene whose canvas lacks them.
/// </summary>
public static class MenuPanels
{
    /// <summary>A named panel and its two buttons, top first.</summary>
    public sealed record Dialog(UIElement Panel, UIButton First, UIButton Second);

    public static UIElement LoadingPanel(Transform canvas)
    {
        var panel = Panel(canvas, MenuNames.LoadingPanel, new Vector2(820, 240), 0, "Loading");
        Label(panel.Transform, "Hint", "The world is being prepared", 30, HudStyle.TextDim, new Vector2(0, -40), new Vector2(720, 50));
        return panel;
    }

    /// <summary>"Pause": resume, then back to the main menu.</summary>
    public static Dialog PausePanel(Transform canvas)
    {
        var panel = Panel(canvas, MenuNames.Pause, new Vector2(640, 470), 40, "Paused");
        panel.needsPointer = true;
        var resume = DialogButton(panel.Transform, "Resume", "Resume", new Vector2(0, 10), HudStyle.Button);
        var menu = DialogButton(panel.Transform, "MainMenu", "Main menu", new Vector2(0, -110), HudStyle.ButtonQuiet);
        return new Dialog(panel, resume, menu);
    }

    /// <summary>"GameOver": restart the level, then back to the main menu.</summary>
    public static Dialog GameOverPanel(Transform canvas)
    {
        var panel = Panel(canvas, MenuNames.GameOver, new Vector2(640, 470), 40, "Game over", HudStyle.ButtonDanger);
        panel.needsPointer = true;
        var restart = DialogButton(panel.Transform, "Restart", "Restart", new Vector2(0, 10), HudStyle.Button);
        var menu = DialogButton(panel.Transform, "MainMenu", "Main menu", new Vector2(0, -110), HudStyle.ButtonQuiet);
        return new Dialog(panel, restart, menu);
    }

    /// <summary>The pause button at the top right of the view.</summary>
    public static UIButton PauseButton(Transform canvas) =>
        CornerButton(canvas, "PauseButton", "II", new Vector2(1, 1), new Vector2(-32, -32));

    /// <summary>The get-in and get-out button at the lower right, above the item bar's end; it starts hidden.</summary>
    public static UIButton GetInButton(Transform canvas)
    {
        var button = UiFactory.CreateButton(canvas, "GetInCarButton", null, HudStyle.Button, HudStyle.Text, 36, new Vector2(340, 96));
        RectOf(button).Place(new Vector2(1, 0), new Vector2(-32, 176), new Vector2(340, 96));
        var key = UiFactory.CreateImage(button.Transform, "Key", new Color(0.96f, 0.97f, 0.98f, 0.95f), size: new Vector2(56, 56));
        key.RaycastTarget = false;
        key.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(56, 56));
        var letter = UiFactory.CreateText(key.Transform, "Letter", "F", 36, HudStyle.Button);
        letter.RectTransform.Stretch();
        BindingText.Follow(letter, keys => keys.Name(KeyBindings.Drive));
        var label = UiFactory.CreateText(button.Transform, "Text", "Drive / Exit", 34, HudStyle.Text, TextAlignment.MiddleLeft);
        label.RectTransform.Stretch();
        label.RectTransform.OffsetMin = new Vector2(96, 0);
        var animated = Animated(button);
        // HUD furniture, under every panel
        button.Transform.SetAsFirstSibling();
        animated.SceneObject.SetActive(false);
        return animated;
    }
}
