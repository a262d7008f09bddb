using System.Text;
using Blockhold.Engine.Input;
using Blockhold.Engine.Rendering;
using Blockhold.Engine.Scenes;
using Blockhold.Engine.Ui;

namespace Blockhold.Game.UI;

/// <summary>One action's row among the settings' keys: the button that shows its key and, clicked, waits for a new one.</summary>
public sealed class SettingsKeyRow : Component
{
    public const string WaitingText = "Press a key";

    /// <summary>The action of <see cref="KeyBindings"/> this row binds.</summary>
    public string action = "";

    /// <summary>The text on the button: the key's name, or <see cref="WaitingText"/> while waiting.</summary>
    public UiText? keyText;

    public Color normalColor = new(0.24f, 0.26f, 0.31f);

    /// <summary>The button's colour while it waits for a key, so the row being rebound stands out.</summary>
    public Color waitingColor = new(0.20f, 0.44f, 0.80f);

    public UiButton? Button => GetComponent<UiButton>();

    /// <summary>Shows a key, or the wait for one.</summary>
    public void Show(Key key, bool waiting)
    {
        if (keyText is not null) keyText.Text = waiting ? WaitingText : DisplayName(key);
        var image = GetComponent<UiImage>();
        if (image is not null) image.Color = waiting ? waitingColor : normalColor;
    }

    /// <summary>A key's name as the player reads it: "Left Shift", "Page Up", "1", "Right mouse".</summary>
    public static string DisplayName(Key key)
    {
        switch (key)
        {
            case Key.MouseLeft: return "Left mouse";
            case Key.MouseRight: return "Right mouse";
            case Key.MouseMiddle: return "Middle mouse";
            case Key.None: return "none";
        }
        string name = KeyNames.NameOf(key);
        var sb = new StringBuilder(name.Length + 4);
        for (int i = 0; i < name.Length; i++)
        {
            if (i > 0 && char.IsUpper(name[i]) && char.IsLower(name[i - 1])) sb.Append(' ');
            sb.Append(name[i]);
        }
        return sb.ToString();
    }
}
