namespace Blockhold.Engine.Timing;

/// <summary>Yielded by a routine: resume once this many seconds of game time have passed. Immutable, so it can be cached.</summary>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
