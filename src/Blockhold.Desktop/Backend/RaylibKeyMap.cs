/*
 * Pairs the engine's keys with Raylib's, for reading in both directions. The input source walks
 * the two arrays to report which keys and buttons are held, and turns codes from Raylib's press
 * queue back into engine keys through a dictionary derived from the keyboard array.
 */
using Blockhold.Engine.Input;
using Raylib_cs;

namespace Blockhold.Desktop.Backend;

/// <summary>Which Raylib key or mouse button feeds each of the engine's keys.</summary>
internal static class RaylibKeyMap
{
    /// <summary>Every keyboard key of <see cref="Key"/>, with the Raylib key behind it.</summary>
    public static readonly (Key key, KeyboardKey raylib)[] Keyboard = Build();

    /// <summary>Pointer buttons 0, 1 and 2: left, right and middle.</summary>
    public static readonly (Key key, MouseButton raylib)[] Mouse =
    {
        (Key.MouseLeft, MouseButton.Left),
        (Key.MouseRight, MouseButton.Right),
        (Key.MouseMiddle, MouseButton.Middle),
    };

    /// <summary>
    /// Must stay below Keyboard: static fields initialise in textual order, so above it this would
    /// read null. A Raylib key listed twice makes ToDictionary throw, and the class then fails to
    /// initialise.
    /// </summary>
    private static readonly Dictionary<KeyboardKey, Key> fromRaylib = Keyboard.ToDictionary(p => p.raylib, p => p.key);

    /// <summary>
    /// False for a key outside the table, with key left at its default value, so check the result
    /// before using it.
    /// </summary>
    public static bool TryGetKey(KeyboardKey raylib, out Key key) => fromRaylib.TryGetValue(raylib, out key);

    private static (Key, KeyboardKey)[] Build()
    {
        var list = new List<(Key, KeyboardKey)>();
        // Pairs by offset, so both enums must number these runs consecutively: Key.C is 2 past
        // Key.A and gives KeyboardKey.A + 2, KeyboardKey.C.
        for (var k = Key.A; k <= Key.Z; k++) list.Add((k, KeyboardKey.A + (k - Key.A)));
        for (var k = Key.Digit0; k <= Key.Digit9; k++) list.Add((k, KeyboardKey.Zero + (k - Key.Digit0)));
        for (var k = Key.F1; k <= Key.F12; k++) list.Add((k, KeyboardKey.F1 + (k - Key.F1)));
        // Keys outside the three runs are paired by hand; one left out here is never reported.
        list.AddRange(new (Key, KeyboardKey)[]
        {
            (Key.Space, KeyboardKey.Space), (Key.Escape, KeyboardKey.Escape), (Key.Enter, KeyboardKey.Enter),
            (Key.Tab, KeyboardKey.Tab), (Key.Backspace, KeyboardKey.Backspace), (Key.Delete, KeyboardKey.Delete),
            (Key.Insert, KeyboardKey.Insert), (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
            (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown),
            (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.Minus, KeyboardKey.Minus), (Key.Equal, KeyboardKey.Equal), (Key.Comma, KeyboardKey.Comma), (Key.Period, KeyboardKey.Period),
        });
        return list.ToArray();
    }
}
