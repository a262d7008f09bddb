using System.Numerics;
using Blockhold.Engine.Scenes;

namespace Blockhold.Engine.Ui;

/// <summary>
/// Shrinks a rectangle that would not fit inside its parent (a small window, a large interface size, a wide or
/// tall window shape), keeping its anchor and offset, so everything on it stays on screen and within reach. It
/// never grows a rectangle past its own size. It works from where the rectangle rests (<see cref="Rest"/>, for
/// a panel that slides in and out), else from its anchored position, and checks again every frame, so a
/// resized window or a changed interface size is followed at once.
/// </summary>
public sealed class UiFitToParent : Component
{
    /// <summary>Room kept free between the rectangle and its parent's edges, in the parent's reference pixels.</summary>
    public float Margin { get; set; } = 24f;

    /// <summary>Where the rectangle rests when it is shown; unset, its anchored position as it is.</summary>
    public Vector2? Rest { get; set; }

    /// <summary>The smallest scale it goes down to.</summary>
    public float MinScale { get; set; } = 0.1f;

    protected internal override void OnLateFrameStep() => Fit();

    /// <summary>Sets the scale for the parent's size now; called every late frame step.</summary>
    public void Fit()
    {
        var rect = GetComponent<RectTransform>();
        var parent = rect?.ParentRect;
        if (rect is null || parent is null) return;
        float scale = ScaleFor(parent.Size, rect.AnchorMin, rect.AnchorMax, rect.Pivot, Rest ?? rect.AnchoredPosition, rect.SizeDelta, Margin);
        scale = Math.Clamp(scale, MinScale, 1f);
        if (MathF.Abs(rect.LocalScale.X - scale) > 0.0005f || MathF.Abs(rect.LocalScale.Y - scale) > 0.0005f)
        {
            rect.LocalScale = new Vector3(scale, scale, 1);
        }
    }

    /// <summary>
    /// The largest scale (at most 1) at which a rectangle of <paramref name="size"/> (anchors one point; for
    /// stretched anchors the span is added) placed by its pivot at <paramref name="position"/> from the anchor
    /// lies inside a parent of <paramref name="parentSize"/> less <paramref name="margin"/> on every side.
    /// </summary>
    public static float ScaleFor(Vector2 parentSize, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size, float margin)
    {
        float s = 1f;
        for (int axis = 0; axis < 2; axis++)
        {
            float ps = axis == 0 ? parentSize.X : parentSize.Y;
            float aMin = axis == 0 ? anchorMin.X : anchorMin.Y, aMax = axis == 0 ? anchorMax.X : anchorMax.Y;
            float pv = axis == 0 ? pivot.X : pivot.Y;
            float p = axis == 0 ? position.X : position.Y;
            float w = ps * (aMax - aMin) + (axis == 0 ? size.X : size.Y);
            if (w <= 0) continue;
            // the pivot's place in the parent, measured from the parent's low edge
            float at = ps * float.Lerp(aMin, aMax, pv) + p;
            if (pv > 0) s = MathF.Min(s, (at - margin) / (pv * w));
            if (pv < 1) s = MathF.Min(s, (ps - margin - at) / ((1 - pv) * w));
        }
        return s;
    }
}
