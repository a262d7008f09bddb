using System.Numerics;

namespace Blockhold.Engine.Input;

public enum InputEventKind
{
    Down,
    Up,
    Move,
    Wheel,
}

/// <summary>One line of an input script: at <see cref="Time"/> seconds of loop time, do something.</summary>
public readonly record struct InputEvent(double Time, InputEventKind Kind, Key Key, Vector2 Amount, int Line);
