/*
 * Each factory checks its arguments, takes the runtime and stores the end value; OnStart then
 * reads the start value, and PlaySpan writes the value for a given time through Apply. OnStart has
 * to run before PlaySpan, because the start fields hold only zeros until then. The property field
 * picks the branch in both switches, so it must match the transform, rectangle or delegates the
 * factory passed in. Vectors, anchored positions and floats share one Vector3 pair, while
 * rotations have their own quaternion pair and go through Turn.
 */
using System.Numerics;
using Blockhold.Engine.Scenes;
using Blockhold.Engine.Ui;

namespace Blockhold.Engine.Tweens;

/// <summary>
/// Drives one property from the value it has when the tween starts to a target, along an ease curve
/// (ease-out quadratic unless set). Rotations turn the short way. Made by the extension methods of
/// <see cref="TweenExtensions"/> and by <see cref="Tween.Float"/>.
/// </summary>
public sealed class ValueTween : Tween
{
    private readonly TweenProperty property;
    private readonly Transform? transform;
    private readonly RectTransform? rect;
    private readonly Func<float>? getter;
    private readonly Action<float>? setter;
    private readonly float duration;
    /// <summary>
    /// Narrower values are padded with zeros: a float of 3 is held as (3, 0, 0), an anchored
    /// position leaves Z at 0.
    /// </summary>
    private Vector3 from;
    private Vector3 to;
    private Quaternion rotationFrom;
    private Quaternion rotationTo;

    private ValueTween(Runtime runtime, TweenProperty property, Transform? transform, RectTransform? rect, float duration)
        : base(runtime)
    {
        this.property = property;
        this.transform = transform;
        this.rect = rect;
        // NaN, infinite, zero and negative durations all become 0, which Apply takes as already at
        // the end instead of dividing by it.
        this.duration = float.IsFinite(duration) && duration > 0 ? duration : 0;
    }

    private ValueTween(Runtime runtime, Func<float> getter, Action<float> setter, float duration)
        : this(runtime, TweenProperty.Float, null, null, duration)
    {
        this.getter = getter;
        this.setter = setter;
    }

    /// <summary>
    /// Read on every Apply, so a change during play takes effect at the next step.
    /// </summary>
    public Ease Ease { get; set; } = Ease.OutQuad;

    /// <summary>The transform driven, when it drives one.</summary>
    public Transform? Target => transform ?? rect?.Transform;

    /// <summary>
    /// Unit length; after the start its signs may be flipped, which is still the same orientation,
    /// so don't compare it component by component.
    /// </summary>
    public Quaternion TargetRotation => rotationTo;

    protected override float LoopDuration => duration;

    internal static ValueTween ForTransform(Transform t, TweenProperty property, Vector3 target, float duration)
    {
        ArgumentNullException.ThrowIfNull(t);
        return new ValueTween(t.SceneObject.Runtime, property, t, null, duration) { to = target };
    }

    internal static ValueTween ForRotation(Transform t, TweenProperty property, Quaternion target, float duration)
    {
        ArgumentNullException.ThrowIfNull(t);
        return new ValueTween(t.SceneObject.Runtime, property, t, null, duration) { rotationTo = Quaternion.Normalize(target) };
    }

    internal static ValueTween ForAnchoredPosition(RectTransform r, Vector2 target, float duration)
    {
        ArgumentNullException.ThrowIfNull(r);
        return new ValueTween(r.Runtime, TweenProperty.AnchoredPosition, null, r, duration) { to = new Vector3(target, 0) };
    }

    internal static ValueTween ForFloat(Runtime runtime, Func<float> getter, Action<float> setter, float target, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return new ValueTween(runtime, getter, setter, duration) { to = new Vector3(target, 0, 0) };
    }

    /// <summary>
    /// A float tween has neither transform nor rectangle, so only the base check applies to it.
    /// </summary>
    internal override bool TargetGone =>
        base.TargetGone
        || (transform is not null && transform.SceneObject.IsRemoved)
        || (rect is not null && rect.IsRemoved);

    private protected override void OnStart()
    {
        switch (property)
        {
            case TweenProperty.Position: from = transform!.Position; break;
            case TweenProperty.LocalPosition: from = transform!.LocalPosition; break;
            case TweenProperty.Rotation: rotationFrom = transform!.Rotation; break;
            case TweenProperty.LocalRotation: rotationFrom = transform!.LocalRotation; break;
            case TweenProperty.Scale: from = transform!.LocalScale; break;
            case TweenProperty.AnchoredPosition: from = new Vector3(rect!.AnchoredPosition, 0); break;
            case TweenProperty.Float: from = new Vector3(getter!(), 0, 0); break;
        }
        // the short way round: flip the target onto the start's side of the sphere
        if (property is TweenProperty.Rotation or TweenProperty.LocalRotation && Quaternion.Dot(rotationFrom, rotationTo) < 0)
        {
            // Example about z: from 0 to 270 degrees, the dot product is about -0.71; negated it
            // is 0.71, and the turn covers 90 degrees backwards.
            rotationTo = Quaternion.Negate(rotationTo);
        }
    }

    /// <summary>
    /// These parameters are times and hide the fields of the same names. Only the end time counts,
    /// since the value is computed afresh from the start value and not added up.
    /// </summary>
    private protected override void PlaySpan(float from, float to, bool fromStart) => Apply(to);

    private void Apply(float time)
    {
        // With OutQuad, 0.25 s of 0.5 s gives f = 0.75, so a float going from 0 to 10 stands at
        // 7.5.
        float f = duration > 0 ? Easing.Evaluate(Ease, time / duration) : 1f;
        switch (property)
        {
            case TweenProperty.Position: transform!.Position = Vector3.Lerp(from, to, f); break;
            case TweenProperty.LocalPosition: transform!.LocalPosition = Vector3.Lerp(from, to, f); break;
            case TweenProperty.Rotation: transform!.Rotation = Turn(f); break;
            case TweenProperty.LocalRotation: transform!.LocalRotation = Turn(f); break;
            case TweenProperty.Scale: transform!.LocalScale = Vector3.Lerp(from, to, f); break;
            case TweenProperty.AnchoredPosition:
                var p = Vector3.Lerp(from, to, f);
                rect!.AnchoredPosition = new Vector2(p.X, p.Y);
                break;
            case TweenProperty.Float: setter!(float.Lerp(from.X, to.X, f)); break;
        }
    }

    private Quaternion Turn(float f)
    {
        // Returns the exact end values and holds f within 0..1, whereas the Lerp calls in Apply
        // carry on past the ends.
        if (f >= 1f) return rotationTo;
        if (f <= 0f) return rotationFrom;
        return Quaternion.Slerp(rotationFrom, rotationTo, f);
    }
}
