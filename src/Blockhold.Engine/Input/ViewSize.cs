namespace Blockhold.Engine.Input;

/// <summary>From <see cref="Time"/> seconds of loop time on, the view was <see cref="Width"/> × <see cref="Height"/> pixels.</summary>
public readonly record struct ViewSize(double Time, float Width, float Height);
