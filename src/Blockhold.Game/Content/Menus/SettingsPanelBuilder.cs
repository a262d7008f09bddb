using System.Globalization;
using System.Numerics;
using Blockhold.Engine.Platform;
using Blockhold.Engine.Rendering;
using Blockhold.Engine.Scenes;
using Blockhold.Engine.Ui;
using Blockhold.Game.Content.Overlay;
using Blockhold.Game.UI;

namespace Blockhold.Game.Content.Menus;

/// <summary>
/// Builds the "Settings" panel in the 1920 × 1080 reference space, styled like the HUD, in three columns: the
/// display (graphics level, view distance, field of view, the interface's size, fullscreen, vertical sync, the frame-rate cap)
/// and the mouse (sensitivity, inverted look); the sound (master, effects, interface, and how loud the game
/// stays in the background) and the item bar's keys; the keys of the game's actions, with the line that says
/// what a rebinding did. Close and "Default keys" at the bottom. The panel waits hidden off to the left, active,
/// so its settings apply from the scene's first frame; show it by its name, and Esc closes it. While it is shown
/// a dimmed backdrop covers the rest of the canvas and takes the clicks meant for what lies behind. The main
/// menu and the game's pause panel build it the same way; it shrinks to fit a small window.
/// </summary>
public static class SettingsPanelBuilder
{
    public const string PanelName = "Settings";

    public static readonly Vector2 PanelSize = new(1840, 1000);

    private const float RowHeight = 56;
    private const float RowStep = 70;
    private const float KeyRowStep = 54;
    private const float Top = 150;

    // the three columns: where their labels start, where their controls start, and how wide a control is
    private const float DisplayX = 50;
    private const float DisplayControlX = 350;
    private const float SoundX = 710;
    private const float SoundControlX = 940;
    private const float KeysX = 1320;
    private const float KeyButtonX = 1580;
    private const float SliderWidth = 220;
    private const float KeyButtonWidth = 220;

    // what lies behind the shown panel, dimmed
    private static readonly Color Dim = new(0f, 0f, 0f, 0.5f);

    // the empty part of a slider, light enough to read against the panel
    private static readonly Color Track = new(0.22f, 0.24f, 0.29f);

    /// <summary>What the panel holds: the panel itself and its settings components first.</summary>
    public sealed record Parts(UIElement Panel, SettingsPanel Settings, SettingsDesktop Desktop, UIButton Close, UIButton ResetKeys,
        UiDropdown Graphics, UiSlider Volume, UiSlider FieldOfView, UiSlider UiScale, UiSlider Sensitivity,
        SettingsToggle Fullscreen, SettingsToggle VSync, SettingsToggle InvertY, IReadOnlyList<SettingsKeyRow> KeyRows)
    {
        public UiSlider? EffectsVolume { get; init; }
        public UiSlider? InterfaceVolume { get; init; }
        public UiSlider? BackgroundVolume { get; init; }
        public UiDropdown? FrameRate { get; init; }
        public UiText? KeyHint { get; init; }
        public UiSlider? ViewDistance { get; init; }
    }

    /// <summary>Builds the panel under <paramref name="canvas"/> (a canvas's transform, or a full-canvas rectangle).</summary>
    public static Parts Build(Transform canvas)
    {
        var backdrop = UiFactory.CreateImage(canvas, PanelName + "Backdrop", Dim);
        backdrop.RectTransform.Stretch();
        backdrop.SceneObject.SetActive(false);

        // its title is drawn without a shadow, a little lower than the other panels' titles
        var panel = HudWidgets.Panel(canvas, PanelName, PanelSize, 0, title: null, back: HudStyle.SolidPanelBack);
        var back = panel.SceneObject;
        var root = back.Transform;

        var title = Text(root, "Title", "Settings", 44, HudStyle.Text, TextAlignment.MiddleCenter);
        title.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -24), new Vector2(600, 56));
        Heading(root, "DisplayHeading", "Display", DisplayX, 0);
        Heading(root, "SoundHeading", "Sound", SoundX, 0);
        Heading(root, "KeysHeading", "Keys", KeysX, 0);
        Divider(root, SoundX - 30);
        Divider(root, KeysX - 30);

        int row = 0;
        var levels = RenderQuality.Levels;
        var graphics = Dropdown(root, "Graphics", row++, levels.Select(l => l.Name));
        // a shorter bar, so "512 blocks" has room beside it
        var viewDistance = Slider(root, "View distance", DisplayX, DisplayControlX, row++, DataManager.MinViewDistance, DataManager.MaxViewDistance, wholeNumbers: true,
            v => v.ToString("0", CultureInfo.InvariantCulture) + " blocks", width: 130, valueWidth: 180);
        var fov = Slider(root, "Field of view", DisplayX, DisplayControlX, row++, SettingsStore.MinFieldOfView, SettingsStore.MaxFieldOfView, wholeNumbers: true,
            v => v.ToString("0", CultureInfo.InvariantCulture) + "°");
        var uiScale = Slider(root, "Interface size", DisplayX, DisplayControlX, row++, SettingsStore.MinUiScale, SettingsStore.MaxUiScale, wholeNumbers: false, Percent);
        var fullscreen = Toggle(root, "Fullscreen", row++);
        var vsync = Toggle(root, "Vertical sync", row++);
        var frameRate = Dropdown(root, "Frame rate", row++, DisplaySettings.FrameRateChoices.Select(r => r == 0 ? "No cap" : $"{r} per second"));
        Heading(root, "MouseHeading", "Mouse", DisplayX, row++);
        // shown against the first-run sensitivity, so 1.0 is where the game starts
        var sensitivity = Slider(root, "Mouse sensitivity", DisplayX, DisplayControlX, row++, 0.02f, 0.5f, wholeNumbers: false,
            v => (v / SettingsStore.DefaultMouseSensitivity).ToString("0.0", CultureInfo.InvariantCulture));
        var invertY = Toggle(root, "Invert mouse look", row++);

        int soundRow = 0;
        var volume = Slider(root, "Master volume", SoundX, SoundControlX, soundRow++, 0, 1, wholeNumbers: false, Percent);
        var effects = Slider(root, "Effects", SoundX, SoundControlX, soundRow++, 0, 1, wholeNumbers: false, Percent);
        var ui = Slider(root, "Interface", SoundX, SoundControlX, soundRow++, 0, 1, wholeNumbers: false, Percent);
        var background = Slider(root, "In background", SoundX, SoundControlX, soundRow++, 0, 1, wholeNumbers: false, Percent);
        Heading(root, "SlotsHeading", "Item bar keys", SoundX, soundRow++);

        var keyRows = new List<SettingsKeyRow>();
        int actionRow = 0, slotIndex = 0;
        float slotsTop = Top + soundRow * RowStep;
        foreach (var (action, label, _) in KeyBindings.Defaults)
        {
            if (action.StartsWith("Slot", StringComparison.Ordinal))
            {
                // three by three, each slot's number over its key
                int c = slotIndex % 3, r = slotIndex / 3;
                slotIndex++;
                keyRows.Add(KeyButton(root, action, slotIndex.ToString(CultureInfo.InvariantCulture), SoundX + c * 186, slotsTop + r * KeyRowStep, 28, 120));
                continue;
            }
            keyRows.Add(KeyButton(root, action, label, KeysX, Top + actionRow++ * KeyRowStep, KeyButtonX - KeysX - 16, KeyButtonWidth));
        }
        var hint = Text(root, "KeyHint", "", HudStyle.MinFontSize, HudStyle.TextDim, TextAlignment.UpperLeft);
        hint.Wrap = true;
        hint.RectTransform.Place(new Vector2(0, 1), new Vector2(KeysX, -(Top + actionRow * KeyRowStep + 4)), new Vector2(PanelSize.X - KeysX - 40, 76));

        var close = HudWidgets.PlacedButton(root, "Close", "Close", HudStyle.Button, 36, new Vector2(0.5f, 0), new Vector2(0, 26), new Vector2(360, 76));
        close.elementToHide = PanelName;
        var resetKeys = HudWidgets.PlacedButton(root, "DefaultKeys", "Default keys", HudStyle.ButtonQuiet, 30, new Vector2(1, 0), new Vector2(-50, 26),
            new Vector2(300, 76));

        var settings = back.AddComponent<SettingsPanel>();
        settings.graphicsAssets = [.. levels];
        settings.graphicsDropdown = graphics;
        settings.audioSlider = volume;
        settings.viewDistanceSlider = viewDistance;

        var desktop = back.AddComponent<SettingsDesktop>();
        desktop.sensitivitySlider = sensitivity;
        desktop.invertYToggle = invertY;
        desktop.fieldOfViewSlider = fov;
        desktop.fullscreenToggle = fullscreen;
        desktop.vsyncToggle = vsync;
        desktop.uiScaleSlider = uiScale;
        desktop.effectsVolumeSlider = effects;
        desktop.interfaceVolumeSlider = ui;
        desktop.backgroundVolumeSlider = background;
        desktop.frameRateDropdown = frameRate;
        desktop.keyRows = [.. keyRows];
        desktop.resetKeysButton = resetKeys.GetComponent<UiButton>();
        desktop.keyHint = hint;
        desktop.backdrop = backdrop.SceneObject;

        return new Parts(panel, settings, desktop, close, resetKeys, graphics, volume, fov, uiScale, sensitivity, fullscreen, vsync, invertY, keyRows)
        {
            EffectsVolume = effects,
            InterfaceVolume = ui,
            BackgroundVolume = background,
            FrameRate = frameRate,
            KeyHint = hint,
            ViewDistance = viewDistance,
        };
    }

    private static void Divider(Transform root, float x)
    {
        var divider = UiFactory.CreateImage(root, "Divider", HudStyle.PanelEdge);
        divider.RaycastTarget = false;
        divider.RectTransform.Place(new Vector2(0, 1), new Vector2(x, -100), new Vector2(2, PanelSize.Y - 230));
    }

    private static UiDropdown Dropdown(Transform root, string label, int row, IEnumerable<string> options)
    {
        LabelledRow(root, label, DisplayX, DisplayControlX, row);
        var size = new Vector2(320, RowHeight);
        var dropdown = UiFactory.CreateDropdown(root, label.Replace(" ", "", StringComparison.Ordinal) + "Dropdown", options,
            HudStyle.ButtonQuiet, HudStyle.Text, 30, size);
        Control(dropdown, DisplayControlX, size, row);
        dropdown.ListColor = HudStyle.PanelBack;
        dropdown.ItemColor = HudStyle.ButtonQuiet;
        dropdown.SelectedItemColor = HudStyle.Button;
        dropdown.ItemTextColor = HudStyle.Text;
        Chevron(dropdown.Transform);
        return dropdown;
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

    private static void Heading(Transform root, string name, string text, float x, int row)
    {
        var heading = Text(root, name, text, 30, HudStyle.Accent, TextAlignment.MiddleLeft);
        float y = row == 0 ? 96 : RowY(row) + 10;
        heading.RectTransform.Place(new Vector2(0, 1), new Vector2(x, -y), new Vector2(400, 44));
    }

    // the row's label on the left of its column
    private static void LabelledRow(Transform root, string label, float x, float controlX, int row)
    {
        var text = Text(root, label.Replace(" ", "", StringComparison.Ordinal) + "Label", label, 30, HudStyle.Text, TextAlignment.MiddleLeft);
        text.RectTransform.Place(new Vector2(0, 1), new Vector2(x, -RowY(row)), new Vector2(controlX - x - 16, RowHeight));
    }

    private static float RowY(int row) => Top + row * RowStep;

    // the control of a row, at the row's height, a little lower for a control thinner than the row
    private static void Control(Component widget, float x, Vector2 size, int row, float inset = 0) =>
        widget.GetComponent<RectTransform>()!.Place(new Vector2(0, 1), new Vector2(x, -(RowY(row) + inset)), size);

    private static UiSlider Slider(Transform root, string label, float x, float controlX, int row, float min, float max, bool wholeNumbers,
        Func<float, string> format, float width = SliderWidth, float valueWidth = 84)
    {
        LabelledRow(root, label, x, controlX, row);
        var size = new Vector2(width, 30);
        string name = label.Replace(" ", "", StringComparison.Ordinal);
        var slider = UiFactory.CreateSlider(root, name + "Slider", Track, HudStyle.Button, HudStyle.Text, size, handleWidth: 18);
        Control(slider, controlX, size, row, (RowHeight - size.Y) / 2);
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = wholeNumbers;
        // the handle stands a little taller than the bar
        var handle = slider.HandleRect!;
        handle.SizeDelta = new Vector2(18, 16);
        var value = Text(root, name + "Value", "", 30, HudStyle.TextDim, TextAlignment.MiddleRight);
        value.RectTransform.Place(new Vector2(0, 1), new Vector2(controlX + size.X + 4, -RowY(row)), new Vector2(valueWidth, RowHeight));
        var shown = slider.AddComponent<SettingsValueText>();
        shown.slider = slider;
        shown.text = value;
        shown.format = format;
        return slider;
    }

    private static SettingsToggle Toggle(Transform root, string label, int row)
    {
        LabelledRow(root, label, DisplayX, DisplayControlX, row);
        var size = new Vector2(160, RowHeight);
        var button = UiFactory.CreateButton(root, label.Replace(" ", "", StringComparison.Ordinal) + "Toggle", "Off", HudStyle.ButtonQuiet, HudStyle.Text, 30, size);
        Control(button, DisplayControlX, size, row);
        HudWidgets.Animated(button);
        var toggle = button.AddComponent<SettingsToggle>();
        toggle.label = button.GetComponentInChildren<UiText>();
        toggle.onColor = HudStyle.Button;
        toggle.offColor = HudStyle.ButtonQuiet;
        return toggle;
    }

    // a label and, at its right, the button that shows the action's key and, clicked, waits for a new one
    private static SettingsKeyRow KeyButton(Transform root, string action, string label, float x, float y, float labelWidth, float buttonWidth)
    {
        var text = Text(root, action + "Label", label, HudStyle.MinFontSize, HudStyle.Text, TextAlignment.MiddleLeft);
        text.RectTransform.Place(new Vector2(0, 1), new Vector2(x, -y), new Vector2(labelWidth, 48));
        var button = UiFactory.CreateButton(root, action + "Key", "", HudStyle.ButtonQuiet, HudStyle.Text, HudStyle.MinFontSize, new Vector2(buttonWidth, 48));
        button.GetComponent<RectTransform>()!.Place(new Vector2(0, 1), new Vector2(x + labelWidth + 12, -y), new Vector2(buttonWidth, 48));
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
