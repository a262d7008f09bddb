/*
 * Turns script words into keys through a table built once, and names keys so that the table reads
 * them back.
 */
namespace Blockhold.Engine.Input;

/// <summary>Key names as written in input scripts and settings: enum names, with digits written bare ("1").</summary>
public static class KeyNames
{
    private static readonly Dictionary<string, Key> byName = Build();

    private static Dictionary<string, Key> Build()
    {
        // Ignores case, so "esc" and "ESC" both find Escape.
        var d = new Dictionary<string, Key>(StringComparer.OrdinalIgnoreCase);
        foreach (var k in Enum.GetValues<Key>())
        {
            // Left out so that a script naming it is refused as an unknown key.
            if (k == Key.None) continue;
            d[k.ToString()] = k;
        }
        // Needs the ten digit keys to have consecutive values, as NameOf does: "7" becomes Digit0
        // + 7.
        for (int i = 0; i <= 9; i++) d[i.ToString(System.Globalization.CultureInfo.InvariantCulture)] = Key.Digit0 + i;
        d["Esc"] = Key.Escape;
        d["Return"] = Key.Enter;
        return d;
    }

    public static bool TryParse(string name, out Key key) => byName.TryGetValue(name, out key);

    public static string NameOf(Key key) => key is >= Key.Digit0 and <= Key.Digit9 ? ((int)(key - Key.Digit0)).ToString(System.Globalization.CultureInfo.InvariantCulture) : key.ToString();

    public static bool IsPointerButton(Key key) => key is Key.MouseLeft or Key.MouseRight or Key.MouseMiddle;
}
