using System.Numerics;
using Blockhold.Engine.Scenes;
using Blockhold.Engine.Ui;
using Blockhold.Game.Content.Overlay;
using Blockhold.Game.UI;

namespace Blockhold.Game.Content.Menus;

/// <summary>
/// The "Controls" panel: every action with the key the player has bound to it (following every rebinding),
/// what the mouse does, and the keys the game keeps for itself (Esc and the F-keys). The main menu and the
/// pause panel open it; Esc or Close closes it. It waits hidden off to the left like every panel.
/// </summary>
public static class ControlsPanelBuilder
{
    public static readonly Vector2 PanelSize = new(1400, 960);

    private const float Top = 130;
    private const float Step = 44;

    /// <summary>The game's own keys, which cannot be rebound.</summary>
    public static readonly (string key, string does)[] FixedKeys =
    [
        ("Esc", "Closes a panel, else pauses"),
        ("F1", "Hides and shows the interface"),
        ("F3", "Shows the debug overlay"),
        ("F9", "Starts and stops recording"),
        ("F11", "Fullscreen"),
        ("F12", "Saves a screenshot"),
    ];

    public sealed record Parts(UIElement Panel, UIButton Close, IReadOnlyList<UiText> KeyTexts);

    public static Parts Build(Transform canvas)
    {
        var panel = HudWidgets.Panel(canvas, MenuNames.Controls, PanelSize, 0, "Controls", back: HudStyle.SolidPanelBack);
        panel.closesOnEscape = true;
        // over whatever opened it
        panel.OnShow.AddListener(() => panel.Transform.SetAsLastSibling());
        var root = panel.Transform;
        Heading(root, "ActionsHeading", "Actions", 60, Top - 46);
        Heading(root, "GameKeysHeading", "The game's own keys", 760, Top - 46);

        var keys = new List<UiText>();
        int row = 0;
        foreach (var (action, label, _) in KeyBindings.Defaults)
        {
            if (action.StartsWith("Slot", StringComparison.Ordinal)) continue;
            string a = action;
            keys.Add(Row(root, label, "", 60, row++, k => k.Name(a)));
        }
        keys.Add(Row(root, "Item bar slots", "", 60, row++,
            k => string.Join(' ', Enumerable.Range(0, KeyBindings.SlotCount).Select(i => k.Name(KeyBindings.Slot(i))))));
        Row(root, "Look around", "Mouse", 60, row++, null);
        Row(root, "Along the item bar", "Mouse wheel", 60, row++, null);

        for (int i = 0; i < FixedKeys.Length; i++) Row(root, FixedKeys[i].does, FixedKeys[i].key, 760, i, null, labelWidth: 470);
        var note = UiFactory.CreateText(root, "Rebind", "Change the actions' keys in Settings", HudStyle.MinFontSize, HudStyle.TextDim, TextAlignment.MiddleLeft);
        note.RectTransform.Place(new Vector2(0, 1), new Vector2(760, -(Top + (FixedKeys.Length + 1) * Step)), new Vector2(600, 40));

        var close = HudWidgets.PlacedButton(root, "Close", "Close", HudStyle.Button, 36, new Vector2(0.5f, 0), new Vector2(0, 26), new Vector2(360, 76));
        close.elementToHide = MenuNames.Controls;
        return new Parts(panel, close, keys);
    }

    private static void Heading(Transform root, string name, string text, float x, float y)
    {
        var heading = UiFactory.CreateText(root, name, text, 30, HudStyle.Accent, TextAlignment.MiddleLeft);
        heading.RectTransform.Place(new Vector2(0, 1), new Vector2(x, -y), new Vector2(560, 40));
    }

    // a label and, at its right, its key: fixed, or made from the bindings and kept up with them
    private static UiText Row(Transform root, string label, string key, float x, int row, Func<KeyBindings, string>? format, float labelWidth = 330)
    {
        float y = Top + row * Step;
        string name = label.Replace(" ", "", StringComparison.Ordinal).Replace("/", "", StringComparison.Ordinal);
        var text = UiFactory.CreateText(root, name + "Label", label, HudStyle.MinFontSize, HudStyle.Text, TextAlignment.MiddleLeft);
        text.RectTransform.Place(new Vector2(0, 1), new Vector2(x, -y), new Vector2(labelWidth, 40));
        var value = UiFactory.CreateText(root, name + "Key", key, HudStyle.MinFontSize, HudStyle.Accent, TextAlignment.MiddleLeft);
        value.RectTransform.Place(new Vector2(0, 1), new Vector2(x + labelWidth + 10, -y), new Vector2(x == 60 ? 290 : 150, 40));
        if (format is not null) BindingText.Follow(value, format);
        return value;
    }
}
