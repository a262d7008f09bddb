using System.Globalization;
using System.Numerics;
using Blockhold.Engine.Rendering;
using Blockhold.Engine.Scenes;
using Blockhold.Engine.Ui;
using Blockhold.Game.Content.Overlay;
using Blockhold.Game.UI;

namespace Blockhold.Game.Content.Menus;

/// <summary>
/// Builds the "Settings" panel in the 1920 × 1080 reference space, styled like the HUD: on the left the graphics
/// level, the volume, the field of view, the interface's size, fullscreen, vertical sync, mouse sensitivity
/// and inverted look; on the right the keys of the game's actions; a close button at the bottom. The panel waits
/// hidden off to the left, active, so its settings apply from the scene's first frame; show it by its name. While
/// it is shown a dimmed backdrop covers the rest of the canvas and takes the clicks meant for what lies behind.
/// The main menu and the game's pause panel build it the same way.
/// </summary>
public static class SettingsPanelBuilder
{
    public const string PanelName = "Settings";

    public static readonly Vector2 PanelSize = new(1500, 900);

    private const float RowHeight = 60;
    private const float LeftRowStep = 76;
    private const float KeyRowStep = 60;
    private const float Top = 160;
    private const float LabelX = 60;
    private const float ControlX = 380;
    private const float KeysX = 850;
    private const float KeyButtonX = 1190;

    // the HUD's panel colour made solid: a panel this full must read cleanly over a busy menu
    private static readonly Color Back = new(0.06f, 0.07f, 0.09f, 1f);

    // what lies behind the shown panel, dimmed
    private static readonly Color Dim = new(0f, 0f, 0f, 0.5f);

    // the empty part of a slider, light enough to read against the panel
    private static readonly Color Track = new(0.22f, 0.24f, 0.29f);

    /// <summary>What the panel holds: the panel itself and its settings components first.</summary>
    public sealed record Parts(UIElement Panel, SettingsPanel Settings, SettingsDesktop Desktop, UIButton Close, UIButton ResetKeys,
        UiDropdown Graphics, UiSlider Volume, UiSlider FieldOfView, UiSlider UiScale, UiSlider Sensitivity,
        SettingsToggle Fullscreen, SettingsToggle VSync, SettingsToggle InvertY, IReadOnlyList<SettingsKeyRow> KeyRows);

    /// <summary>Builds the panel under <paramref name="canvas"/> (a canvas's transform, or a full-canvas rectangle).</summary>
    public static Parts Build(Transform canvas)
    {
        var backdrop = UiFactory.CreateImage(canvas, PanelName + "Backdrop", Dim);
        backdrop.RectTransform.Stretch();
        backdrop.SceneObject.SetActive(false);

        // its title is drawn without a shadow, a little lower than the other panels' titles
        var panel = HudWidgets.Panel(canvas, PanelName, PanelSize, 0, title: null, back: Back);
        var back = panel.SceneObject;
        back.AddComponent<SettingsFitToScreen>();
        var root = back.Transform;

        var title = Text(root, "Title", "Settings", 44, HudStyle.Text, TextAlignment.MiddleCenter);
        title.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -24), new Vector2(PanelSize.X - 120, 56));
        Heading(root, "DisplayHeading", "Display and sound", LabelX);
        Heading(root, "KeysHeading", "Keys", KeysX);
        var divider = UiFactory.CreateImage(root, "Divider", HudStyle.PanelEdge);
        divider.RaycastTarget = false;
        divider.RectTransform.Place(new Vector2(0, 1), new Vector2(KeysX - 40, -100), new Vector2(2, 650));

        int row = 0;
        var levels = RenderQuality.Levels;
        var graphics = UiFactory.CreateDropdown(LabelledRow(root, "Graphics", row++), "GraphicsDropdown", levels.Select(l => l.Name),
            HudStyle.ButtonQuiet, HudStyle.Text, 30, new Vector2(420, RowHeight));
        Control(graphics, new Vector2(420, RowHeight), 0);
        graphics.ListColor = HudStyle.PanelBack;
        graphics.ItemColor = HudStyle.ButtonQuiet;
        graphics.SelectedItemColor = HudStyle.Button;
        graphics.ItemTextColor = HudStyle.Text;
        Chevron(graphics.Transform);

        var volume = Slider(root, "Volume", row++, 0, 1, wholeNumbers: false, Percent);
        var fov = Slider(root, "Field of view", row++, SettingsStore.MinFieldOfView, SettingsStore.MaxFieldOfView, wholeNumbers: true,
            v => v.ToString("0", CultureInfo.InvariantCulture) + "°");
        var uiScale = Slider(root, "Interface size", row++, SettingsStore.MinUiScale, SettingsStore.MaxUiScale, wholeNumbers: false, Percent);
        var fullscreen = Toggle(root, "Fullscreen", row++);
        var vsync = Toggle(root, "Vertical sync", row++);
        // shown against the first-run sensitivity, so 1.0 is where the game starts
        var sensitivity = Slider(root, "Mouse sensitivity", row++, 0.02f, 0.5f, wholeNumbers: false,
            v => (v / SettingsStore.DefaultMouseSensitivity).ToString("0.0", CultureInfo.InvariantCulture));
        var invertY = Toggle(root, "Invert mouse look", row++);

        var keyRows = new List<SettingsKeyRow>();
        for (int i = 0; i < KeyBindings.Defaults.Count; i++)
        {
            var (action, label, _) = KeyBindings.Defaults[i];
            keyRows.Add(KeyRow(root, action, label, i));
        }
        var hint = Text(root, "KeyHint", "", 24, HudStyle.TextDim, TextAlignment.MiddleLeft);
        hint.RectTransform.Place(new Vector2(0, 1), new Vector2(KeysX, -(Top + KeyBindings.Defaults.Count * KeyRowStep + 6)), new Vector2(600, 40));

        var close = HudWidgets.PlacedButton(root, "Close", "Close", HudStyle.Button, 36, new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(360, 80));
        close.elementToHide = PanelName;
        var resetKeys = HudWidgets.PlacedButton(root, "DefaultKeys", "Default keys", HudStyle.ButtonQuiet, 30, new Vector2(1, 0), new Vector2(-60, 30),
            new Vector2(300, 80));

        var settings = back.AddComponent<SettingsPanel>();
        settings.graphicsAssets = [.. levels];
        settings.graphicsDropdown = graphics;
        settings.audioSlider = volume;

        var desktop = back.AddComponent<SettingsDesktop>();
        desktop.sensitivitySlider = sensitivity;
        desktop.invertYToggle = invertY;
        desktop.fieldOfViewSlider = fov;
        desktop.fullscreenToggle = fullscreen;
        desktop.vsyncToggle = vsync;
        desktop.uiScaleSlider = uiScale;
        desktop.keyRows = [.. keyRows];
        desktop.resetKeysButton = resetKeys.GetComponent<UiButton>();
        desktop.keyHint = hint;
        desktop.backdrop = backdrop.SceneObject;

        return new Parts(panel, settings, desktop, close, resetKeys, graphics, volume, fov, uiScale, sensitivity, fullscreen, vsync, invertY, keyRows);
    }

    // a small "v" at the right of the drop-down, so it reads as a list to open
    private static void Chevron(Transform dropdown)
    {
        foreach (var (x, turn) in new[] { (-35f, -45f), (-25f, 45f) })
        {
            var bar = UiFactory.CreateImage(dropdown, "Chevron", HudStyle.TextDim);
            bar.RaycastTarget = false;
            bar.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(x, -2), new Vector2(15, 4));
            bar.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
            bar.RectTransform.LocalRotation = turn;
        }
    }

    private static string Percent(float v) => (v * 100).ToString("0", CultureInfo.InvariantCulture) + "%";

    private static void Heading(Transform root, string name, string text, float x)
    {
        var heading = Text(root, name, text, 30, HudStyle.Accent, TextAlignment.MiddleLeft);
        heading.RectTransform.Place(new Vector2(0, 1), new Vector2(x, -98), new Vector2(600, 44));
    }

    // the row's label on the left; returns the panel, under which the row's control is placed
    private static Transform LabelledRow(Transform root, string label, int row)
    {
        var text = Text(root, label.Replace(" ", "", StringComparison.Ordinal) + "Label", label, 30, HudStyle.Text, TextAlignment.MiddleLeft);
        text.RectTransform.Place(new Vector2(0, 1), new Vector2(LabelX, -RowY(row)), new Vector2(ControlX - LabelX - 20, RowHeight));
        return root;
    }

    private static float RowY(int row) => Top + row * LeftRowStep;

    // the control of a left row, at the row's height, a little lower for a control thinner than the row
    private static void Control(Component widget, Vector2 size, int row, float inset = 0) =>
        widget.GetComponent<RectTransform>()!.Place(new Vector2(0, 1), new Vector2(ControlX, -(RowY(row) + inset)), size);

    private static UiSlider Slider(Transform root, string label, int row, float min, float max, bool wholeNumbers, Func<float, string> format)
    {
        LabelledRow(root, label, row);
        var size = new Vector2(300, 30);
        var slider = UiFactory.CreateSlider(root, label.Replace(" ", "", StringComparison.Ordinal) + "Slider",
            Track, HudStyle.Button, HudStyle.Text, size, handleWidth: 18);
        Control(slider, size, row, (RowHeight - size.Y) / 2);
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = wholeNumbers;
        // the handle stands a little taller than the bar
        var handle = slider.HandleRect!;
        handle.SizeDelta = new Vector2(18, 16);
        var value = Text(root, label.Replace(" ", "", StringComparison.Ordinal) + "Value", "", 30, HudStyle.TextDim, TextAlignment.MiddleRight);
        value.RectTransform.Place(new Vector2(0, 1), new Vector2(ControlX + size.X + 10, -RowY(row)), new Vector2(110, RowHeight));
        var shown = slider.AddComponent<SettingsValueText>();
        shown.slider = slider;
        shown.text = value;
        shown.format = format;
        return slider;
    }

    private static SettingsToggle Toggle(Transform root, string label, int row)
    {
        LabelledRow(root, label, row);
        var size = new Vector2(160, RowHeight);
        var button = UiFactory.CreateButton(root, label.Replace(" ", "", StringComparison.Ordinal) + "Toggle", "Off", HudStyle.ButtonQuiet, HudStyle.Text, 30, size);
        Control(button, size, row);
        HudWidgets.Animated(button);
        var toggle = button.AddComponent<SettingsToggle>();
        toggle.label = button.GetComponentInChildren<UiText>();
        toggle.onColor = HudStyle.Button;
        toggle.offColor = HudStyle.ButtonQuiet;
        return toggle;
    }

    private static SettingsKeyRow KeyRow(Transform root, string action, string label, int index)
    {
        float y = Top + index * KeyRowStep;
        var text = Text(root, action + "Label", label, 28, HudStyle.Text, TextAlignment.MiddleLeft);
        text.RectTransform.Place(new Vector2(0, 1), new Vector2(KeysX, -y), new Vector2(KeyButtonX - KeysX - 20, 50));
        var button = UiFactory.CreateButton(root, action + "Key", "", HudStyle.ButtonQuiet, HudStyle.Text, 28, new Vector2(250, 50));
        button.GetComponent<RectTransform>()!.Place(new Vector2(0, 1), new Vector2(KeyButtonX, -y), new Vector2(250, 50));
        HudWidgets.Animated(button);
        var row = button.AddComponent<SettingsKeyRow>();
        row.action = action;
        row.keyText = button.GetComponentInChildren<UiText>();
        row.normalColor = HudStyle.ButtonQuiet;
        row.waitingColor = HudStyle.Button;
        return row;
    }


    private static UiText Text(Transform parent, string name, string text, float size, Color color, TextAlignment alignment) =>
        UiFactory.CreateText(parent, name, text, size, color, alignment);
}
