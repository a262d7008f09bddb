using System.Numerics;
using Blockhold.Engine.Rendering;
using Blockhold.Engine.Scenes;
using Blockhold.Engine.Ui;
using Blockhold.Game.Content.Sounds;
using Blockhold.Game.UI;

namespace Blockhold.Game.Content.Overlay;

/// <summary>
/// The pieces every panel of the game is made of, in the HUD's style: named panels that wait off to the left,
/// dialog and placed buttons with the click sound, labels and shadowed texts. The HUD, the menus and the
/// settings panel all build from these, so they look alike.
/// </summary>
internal static class HudWidgets
{
    /// <summary>A named panel, anchored at the canvas centre, that rests at (0, <paramref name="homeY"/>) and waits hidden off to the left.</summary>
    public static UIElement Panel(Transform root, string name, Vector2 size, float homeY, string? title, Color? titleColor = null,
        Color? back = null)
    {
        var image = UiFactory.CreateImage(root, name, back ?? HudStyle.PanelBack, size: size);
        Edge(image.Transform, HudStyle.PanelEdge);
        var element = image.AddComponent<UIElement>();
        element.elementName = name;
        element.onAppearClip = GameSounds.PanelAppear;
        element.startPos = new Vector2(-2000, homeY);
        element.homePos = new Vector2(0, homeY);
        element.endPos = new Vector2(2000, homeY);
        element.keepOutOfView = true;
        image.RectTransform.AnchoredPosition = element.startPos;
        // a small window or a large interface size shrinks the panel to fit, where it rests
        var fit = image.AddComponent<UiFitToParent>();
        fit.Rest = element.homePos;
        if (title is not null)
        {
            var (box, _) = ShadowedText(image.Transform, "Title", title, 44, titleColor ?? HudStyle.Text);
            // clear of a close button in either top corner
            box.Place(new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(size.X - 180, 56));
        }
        return element;
    }

    /// <summary>A thin outline "Edge" over the whole of <paramref name="parent"/>, which takes no clicks.</summary>
    public static UiImage Edge(Transform parent, Color color)
    {
        var edge = UiFactory.CreateImage(parent, "Edge", color);
        edge.Style = UiImageStyle.Outline;
        edge.OutlineThickness = 2;
        edge.RaycastTarget = false;
        edge.RectTransform.Stretch();
        return edge;
    }

    /// <summary>A button of a dialog, centred on <paramref name="position"/> from the panel's centre.</summary>
    public static UIButton DialogButton(Transform parent, string name, string label, Vector2 position, Color color, Vector2? size = null)
    {
        var button = UiFactory.CreateButton(parent, name, label, color, HudStyle.Text, 36, size ?? new Vector2(420, 90));
        RectOf(button).AnchoredPosition = position;
        return Animated(button);
    }

    /// <summary>A button placed at <paramref name="position"/> from <paramref name="anchor"/>.</summary>
    public static UIButton PlacedButton(Transform parent, string name, string? label, Color color, float fontSize, Vector2 anchor,
        Vector2 position, Vector2 size)
    {
        var button = UiFactory.CreateButton(parent, name, label, color, HudStyle.Text, fontSize, size);
        RectOf(button).Place(anchor, position, size);
        return Animated(button);
    }

    /// <summary>A small square button for a corner: pause, close.</summary>
    public static UIButton CornerButton(Transform parent, string name, string label, Vector2 anchor, Vector2 position) =>
        PlacedButton(parent, name, label, HudStyle.ButtonQuiet, 40, anchor, position, new Vector2(64, 64));

    /// <summary>The click sound and the press of every button of the game's panels.</summary>
    public static UIButton Animated(UiButton button)
    {
        var animated = button.AddComponent<UIButton>();
        animated.clickClip = GameSounds.Click;
        animated.animateOnEnable = false;
        Feedback(button);
        return animated;
    }

    /// <summary>A clear answer to the pointer: the button lights up and gains a bright rim under it, and darkens while pressed.</summary>
    public static void Feedback(UiButton button)
    {
        button.HighlightedColor = new Color(1.28f, 1.28f, 1.28f);
        button.PressedColor = new Color(0.68f, 0.68f, 0.72f);
        if (button.GetComponent<ButtonHoverRim>() is not null) return;
        var rim = UiFactory.CreateImage(button.Transform, "HoverRim", HudStyle.Highlight);
        rim.Style = UiImageStyle.Outline;
        rim.OutlineThickness = 3;
        rim.RaycastTarget = false;
        rim.RectTransform.Stretch();
        rim.SceneObject.SetActive(false);
        var look = button.AddComponent<ButtonHoverRim>();
        look.rim = rim.SceneObject;
    }

    public static UiText Label(Transform parent, string name, string text, float size, Color color, Vector2 position, Vector2 box)
    {
        var label = UiFactory.CreateText(parent, name, text, size, color, TextAlignment.MiddleCenter, box);
        label.RectTransform.AnchoredPosition = position;
        return label;
    }

    /// <summary>A text over its own shadow, in a box that the caller places; the shadow follows every change of the text.</summary>
    public static (RectTransform box, UiText label) ShadowedText(Transform parent, string name, string text, float size, Color color,
        TextAlignment alignment = TextAlignment.MiddleCenter, float shadowOffset = 2)
    {
        var box = UiFactory.CreateRect(parent, name + "Box");
        var shadow = UiFactory.CreateText(box.Transform, "Shadow", text, size, HudStyle.Shadow, alignment);
        shadow.RectTransform.Stretch();
        shadow.RectTransform.AnchoredPosition = new Vector2(shadowOffset, -shadowOffset);
        var label = UiFactory.CreateText(box.Transform, name, text, size, color, alignment);
        label.RectTransform.Stretch();
        // the rim keeps it readable on the palest sky, the shadow gives it depth
        label.OutlineColor = HudStyle.Outline;
        var follow = box.AddComponent<TextShadow>();
        follow.source = label;
        follow.shadow = shadow;
        return (box, label);
    }

    /// <summary>Makes a bar that shows a value and takes no input: the disabled look is the normal one, and clicks pass through.</summary>
    public static void ShowsValueOnly(UiSlider bar)
    {
        bar.DisabledColor = Color.White;
        bar.Interactable = false;
        foreach (var g in bar.SceneObject.GetComponentsInChildren<UiGraphic>(includeInactive: true)) g.RaycastTarget = false;
    }

    public static RectTransform RectOf(Component c) => c.GetComponent<RectTransform>()!;
}
