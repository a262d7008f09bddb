/*
 * Checks the table that ties raylib's keys and mouse buttons to the game's Key values, first for
 * completeness over the whole enum and then by sample pairs looked up in both directions.
 */
using Blockhold.Desktop.Backend;
using Blockhold.Engine.Input;

namespace Blockhold.Desktop.Tests.Backend;

public class RaylibKeyMapTests
{
    [Fact]
    public void Every_key_the_game_can_ask_for_is_fed_by_exactly_one_key_or_button()
    {
        var mapped = RaylibKeyMap.Keyboard.Select(p => p.key).Concat(RaylibKeyMap.Mouse.Select(p => p.key)).ToList();
        var wanted = Enum.GetValues<Key>().Where(k => k != Key.None).ToList();
        // Comparing sorted lists rather than sets catches a key that is fed twice as well as one
        // that is missing.
        Assert.Equal(wanted.OrderBy(k => k), mapped.OrderBy(k => k));
        // The other direction: no keyboard key may feed two game keys.
        Assert.Equal(RaylibKeyMap.Keyboard.Length, RaylibKeyMap.Keyboard.Select(p => p.raylib).Distinct().Count());
    }

    [Theory]
    [InlineData(Key.A, Raylib_cs.KeyboardKey.A)]
    [InlineData(Key.Z, Raylib_cs.KeyboardKey.Z)]
    [InlineData(Key.Digit1, Raylib_cs.KeyboardKey.One)]
    [InlineData(Key.Digit9, Raylib_cs.KeyboardKey.Nine)]
    [InlineData(Key.F12, Raylib_cs.KeyboardKey.F12)]
    [InlineData(Key.LeftAlt, Raylib_cs.KeyboardKey.LeftAlt)]
    [InlineData(Key.Escape, Raylib_cs.KeyboardKey.Escape)]
    public void Keys_are_fed_by_the_keys_of_the_same_name(Key key, Raylib_cs.KeyboardKey raylib)
    {
        Assert.Contains((key, raylib), RaylibKeyMap.Keyboard);
        Assert.True(RaylibKeyMap.TryGetKey(raylib, out var back) && back == key);
    }
}
