namespace Blockhold.Engine.Tweens;

/// <summary>What a <see cref="ValueTween"/> drives.</summary>
public enum TweenProperty
{
    Position,
    LocalPosition,
    Rotation,
    LocalRotation,
    Scale,
    AnchoredPosition,
    Float,
}
