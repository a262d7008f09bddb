using System.Numerics;

namespace Blockhold.Engine.Input;

public enum InputEventKind
{
    Down,
    Up,
    Move,
    Wheel,
    /// <summary>The pointer is at <see cref="InputEvent.Amount"/> in window pixels (a free pointer over the interface).</summary>
    At,
    /// <summary>Text typed (<see cref="InputEvent.Text"/>), for a focused text field.</summary>
    Type,
}

/// <summary>One line of an input script: at <see cref="Time"/> seconds of loop time, do something.</summary>
public readonly record struct InputEvent(double Time, InputEventKind Kind, Key Key, Vector2 Amount, int Line, string? Text = null);
