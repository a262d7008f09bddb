using System.Numerics;
using Blockhold.Engine.Rendering;
using Blockhold.Engine.Scenes;

namespace Blockhold.Engine.Ui;

/// <summary>
/// The layout rectangle of a UI object. Its parent rectangle is that of the parent scene object; the root is a
/// <see cref="UiCanvas"/>. Units are reference pixels of the canvas with y up. The anchors are points of the
/// parent rectangle (0..1); the pivot is the point of this rectangle (0..1) that the anchored position places,
/// measured from the anchor point that the pivot picks between the two anchors. The size is the anchors' span
/// of the parent plus <see cref="SizeDelta"/>. Scale and the z rotation are the scene object's own
/// <see cref="Transform.LocalScale"/> and <see cref="Transform.LocalRotation"/>, so transform tweens move UI too.
/// Children draw after (over) their parent, in sibling order.
/// </summary>
public sealed class RectTransform : Component
{
    private const float DegToRad = MathF.PI / 180f;

    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 anchoredPosition;
    private Vector2 sizeDelta = new(100, 100);
    private float localZ;
    private int version;

    // what the last layout found; a layout is redone only when one of the inputs moved on
    private int seenVersion = -1;
    private int seenTransformVersion = -1;
    private int seenParentSerial = -1;
    private RectTransform? seenParent;
    private float rotationZ;
    private Vector2 size;
    private Vector2 rectMin;
    private Matrix3x2 toScreen = Matrix3x2.Identity;
    private Matrix3x2 fromScreen = Matrix3x2.Identity;
    private bool inverseValid;
    private bool laidOut;

    /// <summary>Grows whenever the computed rectangle or its place on screen changes; children and widgets key caches on it.</summary>
    internal int Serial { get; private set; }

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set { if (anchorMin != value) { anchorMin = value; version++; } }
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set { if (anchorMax != value) { anchorMax = value; version++; } }
    }

    public Vector2 Pivot
    {
        get => pivot;
        set { if (pivot != value) { pivot = value; version++; } }
    }

    /// <summary>The pivot's offset from the anchor point, in the parent's reference pixels.</summary>
    public Vector2 AnchoredPosition
    {
        get => anchoredPosition;
        set { if (anchoredPosition != value) { anchoredPosition = value; version++; } }
    }

    /// <summary>The size beyond what the anchors span of the parent: the size itself when both anchors are one point.</summary>
    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set { if (sizeDelta != value) { sizeDelta = value; version++; } }
    }

    /// <summary>
    /// The pivot relative to the parent's pivot (z is kept but not drawn). Equal to the anchored position only
    /// when the anchor point is the parent's pivot, as with centre anchors under a centred parent.
    /// </summary>
    public Vector3 LocalPosition
    {
        get
        {
            var p = anchoredPosition + AnchorReference();
            return new Vector3(p.X, p.Y, localZ);
        }
        set
        {
            AnchoredPosition = new Vector2(value.X, value.Y) - AnchorReference();
            localZ = value.Z;
        }
    }

    public Vector3 LocalScale
    {
        get => Transform.LocalScale;
        set => Transform.LocalScale = value;
    }

    /// <summary>Turn about z in degrees, counter-clockwise on screen.</summary>
    public float LocalRotation
    {
        get => Scenes.Rotations.ToEuler(Transform.LocalRotation).Z;
        set => Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, value * DegToRad);
    }

    /// <summary>Offset of the lower left corner from the lower left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var d = value - OffsetMin;
            SizeDelta = sizeDelta - d;
            AnchoredPosition = anchoredPosition + d * (Vector2.One - pivot);
        }
    }

    /// <summary>Offset of the upper right corner from the upper right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var d = value - OffsetMax;
            SizeDelta = sizeDelta + d;
            AnchoredPosition = anchoredPosition + d * pivot;
        }
    }

    /// <summary>The size in reference pixels, as of the latest layout.</summary>
    public Vector2 Size
    {
        get { EnsureLayout(); return size; }
    }

    /// <summary>The lower left corner relative to the pivot, in this rectangle's own units.</summary>
    public Vector2 RectMin
    {
        get { EnsureLayout(); return rectMin; }
    }

    /// <summary>The screen-aligned bounds in window pixels, from the top left.</summary>
    public RectF ScreenRect
    {
        get
        {
            EnsureLayout();
            var a = Vector2.Transform(rectMin, toScreen);
            var b = Vector2.Transform(rectMin + new Vector2(size.X, 0), toScreen);
            var c = Vector2.Transform(rectMin + size, toScreen);
            var d = Vector2.Transform(rectMin + new Vector2(0, size.Y), toScreen);
            var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
            var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
            return new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
        }
    }

    /// <summary>The pivot in window pixels from the top left; setting it moves the rectangle there.</summary>
    public Vector2 ScreenPosition
    {
        get { EnsureLayout(); return Vector2.Transform(Vector2.Zero, toScreen); }
        set
        {
            var parent = ParentRect;
            if (parent is null) return;
            parent.EnsureLayout();
            var local = parent.ScreenToLocal(value);
            LocalPosition = new Vector3(local, localZ);
        }
    }

    /// <summary>The rectangle of the parent scene object, or nothing for a canvas or an object outside one.</summary>
    public RectTransform? ParentRect => Transform.Parent?.SceneObject.GetComponent<RectTransform>();

    /// <summary>Fills the parent, less a margin on every side.</summary>
    public void Stretch(float margin = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        OffsetMin = new Vector2(margin, margin);
        OffsetMax = new Vector2(-margin, -margin);
    }

    public void SetAnchors(Vector2 min, Vector2 max)
    {
        AnchorMin = min;
        AnchorMax = max;
    }

    /// <summary>Anchors and pivot at one point of the parent (0..1), with a fixed size.</summary>
    public void Place(Vector2 anchor, Vector2 anchoredPosition, Vector2 size)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = anchor;
        AnchoredPosition = anchoredPosition;
        SizeDelta = size;
    }

    /// <summary>
    /// Moves this object under another transform. With <paramref name="keepWorld"/> it keeps its place, scale and
    /// turn on screen; otherwise its own layout values stay and it moves with the new parent.
    /// </summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (!keepWorld)
        {
            Transform.SetParent(parent, keepWorld: false);
            return;
        }
        var screen = ScreenPosition;
        Transform.SetParent(parent, keepWorld: true);
        ScreenPosition = screen;
    }

    /// <summary>A point in window pixels, seen in this rectangle's own units (relative to its pivot).</summary>
    public Vector2 ScreenToLocal(Vector2 screen)
    {
        EnsureLayout();
        if (!inverseValid)
        {
            if (!Matrix3x2.Invert(toScreen, out fromScreen)) fromScreen = Matrix3x2.Identity;
            inverseValid = true;
        }
        return Vector2.Transform(screen, fromScreen);
    }

    /// <summary>Whether a point in window pixels lies inside this rectangle (turns and scales included).</summary>
    public bool ContainsScreenPoint(Vector2 screen)
    {
        var p = ScreenToLocal(screen);
        return p.X >= rectMin.X && p.Y >= rectMin.Y && p.X < rectMin.X + size.X && p.Y < rectMin.Y + size.Y;
    }

    /// <summary>A point of this rectangle's own units in window pixels.</summary>
    public Vector2 LocalToScreen(Vector2 local)
    {
        EnsureLayout();
        return Vector2.Transform(local, toScreen);
    }

    protected internal override void OnCreate()
    {
        // a copy made from a template must not trust the original's layout
        seenVersion = -1;
        seenParent = null;
        laidOut = false;
    }

    private Vector2 AnchorReference()
    {
        var parent = ParentRect;
        if (parent is null) return Vector2.Zero;
        parent.EnsureLayout();
        var s = parent.size;
        return parent.rectMin + s * Vector2.Lerp(anchorMin, anchorMax, pivot);
    }

    /// <summary>Brings this rectangle and every parent up to date, for questions asked between frames.</summary>
    internal void EnsureLayout()
    {
        var parent = ParentRect;
        if (parent is null)
        {
            var canvas = SceneObject.GetComponent<UiCanvas>();
            if (canvas is not null) canvas.UpdateRoot();
            else if (!laidOut) LayoutAsLooseRoot();
            return;
        }
        parent.EnsureLayout();
        Layout(parent);
    }

    /// <summary>Lays this rectangle out inside its parent's; cheap when nothing changed since the last time.</summary>
    internal void Layout(RectTransform parent)
    {
        var t = Transform;
        if (laidOut && seenVersion == version && seenTransformVersion == t.Version && ReferenceEquals(seenParent, parent) && seenParentSerial == parent.Serial)
        {
            return;
        }
        if (seenTransformVersion != t.Version || !laidOut) rotationZ = Scenes.Rotations.ToEuler(t.LocalRotation).Z;
        seenVersion = version;
        seenTransformVersion = t.Version;
        seenParent = parent;
        seenParentSerial = parent.Serial;

        var ps = parent.size;
        size = ps * (anchorMax - anchorMin) + sizeDelta;
        var local = parent.rectMin + ps * Vector2.Lerp(anchorMin, anchorMax, pivot) + anchoredPosition;
        rectMin = -pivot * size;
        var scale = t.LocalScale;
        var m = Matrix3x2.CreateScale(scale.X, scale.Y);
        if (rotationZ != 0) m *= Matrix3x2.CreateRotation(rotationZ * DegToRad);
        m *= Matrix3x2.CreateTranslation(local);
        toScreen = m * parent.toScreen;
        inverseValid = false;
        laidOut = true;
        Serial++;
    }

    /// <summary>The canvas's own rectangle: the whole window, <paramref name="scale"/> window pixels to a reference pixel.</summary>
    internal void LayoutAsCanvas(Vector2 screenSize, float scale)
    {
        var newSize = screenSize / scale;
        var m = new Matrix3x2(scale, 0, 0, -scale, screenSize.X * 0.5f, screenSize.Y * 0.5f);
        if (laidOut && newSize == size && m == toScreen && seenVersion == version) return;
        seenVersion = version;
        size = newSize;
        rectMin = -newSize * 0.5f;
        toScreen = m;
        inverseValid = false;
        laidOut = true;
        Serial++;
    }

    // outside any canvas there is no screen: one reference pixel is one window pixel, y down from the top left
    private void LayoutAsLooseRoot()
    {
        size = sizeDelta;
        rectMin = -pivot * size;
        toScreen = new Matrix3x2(1, 0, 0, -1, 0, 0);
        inverseValid = false;
        laidOut = true;
        Serial++;
    }

    /// <summary>
    /// Where to draw this rectangle: the unturned box around its centre on screen and its clockwise turn in
    /// degrees. False when it has no area or lies wholly outside the window.
    /// </summary>
    internal bool GetDrawBox(Vector2 screenSize, out RectF box, out float rotation)
    {
        var m = toScreen;
        float sx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        float sy = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        float w = size.X * sx, h = size.Y * sy;
        var c = Vector2.Transform(rectMin + size * 0.5f, m);
        rotation = m.M12 == 0 ? 0 : MathF.Atan2(m.M12, m.M11) * (180f / MathF.PI);
        box = new RectF(c.X - w * 0.5f, c.Y - h * 0.5f, w, h);
        if (w <= 0 || h <= 0) return false;
        float hw = w * 0.5f, hh = h * 0.5f;
        if (rotation != 0)
        {
            // the turned box's screen bounds
            float cos = MathF.Abs(m.M11) / sx, sin = MathF.Abs(m.M12) / sx;
            (hw, hh) = (hw * cos + hh * sin, hw * sin + hh * cos);
        }
        return c.X + hw > 0 && c.X - hw < screenSize.X && c.Y + hh > 0 && c.Y - hh < screenSize.Y;
    }

    /// <summary>Window pixels per reference pixel along this rectangle's y axis (scales included), for font sizes.</summary>
    internal float ScreenScaleY
    {
        get
        {
            var m = toScreen;
            return MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        }
    }
}
