using System.Numerics;
using Blockhold.Engine.Scenes;
using Blockhold.Engine.Ui;

namespace Blockhold.Engine.Tweens;

/// <summary>Tweens that read well where they are started: <c>transform.TweenScale(Vector3.One, 0.25f)</c>.</summary>
public static class TweenExtensions
{
    public static ValueTween TweenLocalPosition(this Transform transform, Vector3 target, float duration) =>
        ValueTween.ForTransform(transform, TweenProperty.LocalPosition, target, duration);

    public static ValueTween TweenRotation(this Transform transform, Quaternion target, float duration) =>
        ValueTween.ForRotation(transform, TweenProperty.Rotation, target, duration);

    /// <summary>Turns to Euler angles in degrees, the short way.</summary>
    public static ValueTween TweenRotation(this Transform transform, Vector3 eulerDegrees, float duration) =>
        ValueTween.ForRotation(transform, TweenProperty.Rotation, Rotations.FromEuler(eulerDegrees), duration);

    public static ValueTween TweenLocalRotation(this Transform transform, Quaternion target, float duration) =>
        ValueTween.ForRotation(transform, TweenProperty.LocalRotation, target, duration);

    /// <summary>Turns to local Euler angles in degrees, the short way.</summary>
    public static ValueTween TweenLocalRotation(this Transform transform, Vector3 eulerDegrees, float duration) =>
        ValueTween.ForRotation(transform, TweenProperty.LocalRotation, Rotations.FromEuler(eulerDegrees), duration);

    /// <summary>Scales the local scale to <paramref name="target"/>.</summary>
    public static ValueTween TweenScale(this Transform transform, Vector3 target, float duration) =>
        ValueTween.ForTransform(transform, TweenProperty.Scale, target, duration);

    public static ValueTween TweenScale(this Transform transform, float target, float duration) =>
        TweenScale(transform, new Vector3(target), duration);

    public static ValueTween TweenAnchoredPosition(this RectTransform rect, Vector2 target, float duration) =>
        ValueTween.ForAnchoredPosition(rect, target, duration);

    public static ValueTween TweenScale(this RectTransform rect, Vector3 target, float duration) =>
        TweenScale(rect.Transform, target, duration);

    public static ValueTween TweenScale(this RectTransform rect, float target, float duration) =>
        TweenScale(rect.Transform, new Vector3(target), duration);

    /// <summary>Turns about z to <paramref name="zDegrees"/> (counter-clockwise on screen), the short way.</summary>
    public static ValueTween TweenLocalRotation(this RectTransform rect, float zDegrees, float duration) =>
        ValueTween.ForRotation(rect.Transform, TweenProperty.LocalRotation, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, zDegrees * MathF.PI / 180f), duration);

    /// <summary>Stops the tweens that drive this transform.</summary>
    public static int KillTweens(this Transform transform, bool complete = false) =>
        transform.SceneObject.Runtime.Service<TweenRunner>().KillTweensOf(transform, complete);
}
