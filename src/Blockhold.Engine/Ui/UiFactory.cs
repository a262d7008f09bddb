using System.Numerics;
using Blockhold.Engine.Rendering;
using Blockhold.Engine.Scenes;

namespace Blockhold.Engine.Ui;

/// <summary>
/// Builds common widgets as small object trees, laid out centred in their parent at a default size; set the
/// returned widget's <see cref="RectTransform"/> to place it.
/// </summary>
public static class UiFactory
{
    /// <summary>A canvas at the root of the active scene (or of <paramref name="scene"/>).</summary>
    public static UiCanvas CreateCanvas(string name = "Canvas", Scene? scene = null)
    {
        var obj = scene is null ? new SceneObject(name) : new SceneObject(name, scene);
        obj.AddComponent<RectTransform>();
        return obj.AddComponent<UiCanvas>();
    }

    /// <summary>An empty rectangle under <paramref name="parent"/>.</summary>
    public static RectTransform CreateRect(Transform parent, string name, Vector2? size = null)
    {
        var obj = new SceneObject(name, parent);
        var rt = obj.AddComponent<RectTransform>();
        if (size is { } s) rt.SizeDelta = s;
        return rt;
    }

    public static UiImage CreateImage(Transform parent, string name, Color color, Sprite? sprite = null, Vector2? size = null)
    {
        var rt = CreateRect(parent, name, size);
        var image = rt.SceneObject.AddComponent<UiImage>();
        image.Color = color;
        image.Sprite = sprite;
        return image;
    }

    /// <summary>An image that fills its parent: the back of a panel.</summary>
    public static UiImage CreatePanel(Transform parent, string name, Color color)
    {
        var image = CreateImage(parent, name, color);
        image.RectTransform.Stretch();
        return image;
    }

    public static UiText CreateText(Transform parent, string name, string text, float fontSize, Color color,
        TextAlignment alignment = TextAlignment.MiddleCenter, Vector2? size = null)
    {
        var rt = CreateRect(parent, name, size ?? new Vector2(400, fontSize * 1.5f));
        var label = rt.SceneObject.AddComponent<UiText>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.Alignment = alignment;
        return label;
    }

    /// <summary>
    /// A horizontal slider: "Background" filling it, "Fill Area"/"Fill" driven from the left to the value, and,
    /// when a handle colour is given, "Handle Slide Area"/"Handle" riding on the value.
    /// </summary>
    public static UiSlider CreateSlider(Transform parent, string name, Color background, Color fill, Color? handle = null,
        Vector2? size = null, float handleWidth = 24f)
    {
        var rt = CreateRect(parent, name, size ?? new Vector2(600, 40));
        var slider = rt.SceneObject.AddComponent<UiSlider>();
        var back = CreatePanel(rt.Transform, "Background", background);

        var fillArea = CreateRect(rt.Transform, "Fill Area");
        fillArea.Stretch();
        var fillImage = CreateImage(fillArea.Transform, "Fill", fill);
        fillImage.RaycastTarget = false;
        fillImage.RectTransform.SizeDelta = Vector2.Zero;
        fillImage.RectTransform.AnchoredPosition = Vector2.Zero;
        slider.FillRect = fillImage.RectTransform;
        slider.TargetGraphic = back;

        if (handle is { } hc)
        {
            var slideArea = CreateRect(rt.Transform, "Handle Slide Area");
            slideArea.Stretch();
            var handleImage = CreateImage(slideArea.Transform, "Handle", hc);
            handleImage.RectTransform.SizeDelta = new Vector2(handleWidth, 8);
            handleImage.RectTransform.AnchoredPosition = Vector2.Zero;
            slider.HandleRect = handleImage.RectTransform;
            slider.TargetGraphic = handleImage;
        }
        return slider;
    }
    /// <summary>A button: an image that takes the looks, with a centred "Text" label when one is given.</summary>
    public static UiButton CreateButton(Transform parent, string name, string? label, Color color, Color labelColor,
        float fontSize = 36f, Vector2? size = null)
    {
        var image = CreateImage(parent, name, color, size: size ?? new Vector2(320, 90));
        var button = image.AddComponent<UiButton>();
        button.TargetGraphic = image;
        if (label is not null)
        {
            var text = CreateText(image.Transform, "Text", label, fontSize, labelColor);
            text.RectTransform.Stretch();
        }
        return button;
    }

    /// <summary>A drop-down: an image that takes the looks, with a "Label" caption showing the chosen option.</summary>
    public static UiDropdown CreateDropdown(Transform parent, string name, IEnumerable<string> options, Color color, Color textColor,
        float fontSize = 32f, Vector2? size = null)
    {
        var image = CreateImage(parent, name, color, size: size ?? new Vector2(400, 70));
        var dropdown = image.AddComponent<UiDropdown>();
        dropdown.TargetGraphic = image;
        var caption = CreateText(image.Transform, "Label", "", fontSize, textColor, TextAlignment.MiddleLeft);
        caption.RectTransform.Stretch();
        caption.RectTransform.OffsetMin = new Vector2(20, 0);
        dropdown.CaptionText = caption;
        dropdown.ItemFontSize = fontSize;
        dropdown.SetOptions(options);
        return dropdown;
    }

    /// <summary>An empty rectangle whose children are placed in cells.</summary>
    public static UiGridLayout CreateGrid(Transform parent, string name, Vector2 cellSize, Vector2 spacing, Vector2? size = null)
    {
        var rt = CreateRect(parent, name, size);
        var grid = rt.SceneObject.AddComponent<UiGridLayout>();
        grid.CellSize = cellSize;
        grid.Spacing = spacing;
        return grid;
    }
}
