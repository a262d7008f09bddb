namespace Blockhold.Game.UI;

/// <summary>The keys of actions as the player reads them, for texts that name them.</summary>
public static class KeyBindingNames
{
    /// <summary>The name of the key bound to <paramref name="action"/>: "W", "Space", "Left Shift", "Right mouse".</summary>
    public static string Name(this KeyBindings bindings, string action) => SettingsKeyRow.DisplayName(bindings.Get(action));

    /// <summary>The four movement keys together, "W A S D" on a first run.</summary>
    public static string MoveKeys(this KeyBindings bindings) =>
        string.Join(' ', new[] { KeyBindings.Forward, KeyBindings.Left, KeyBindings.Back, KeyBindings.Right }.Select(bindings.Name));
}
