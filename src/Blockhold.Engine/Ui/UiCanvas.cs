using System.Numerics;
using Blockhold.Engine.Scenes;

namespace Blockhold.Engine.Ui;

/// <summary>
/// The root of a UI tree: its rectangle is the whole window, measured in reference pixels of a
/// <see cref="ReferenceResolution"/> (1920 × 1080) screen scaled to the window and by the player's
/// <see cref="UiSystem.UiScale"/>. Canvases draw over the 3D view, lower <see cref="SortOrder"/> first.
/// A canvas below another canvas is laid out and drawn as part of the outer one.
/// </summary>
public sealed class UiCanvas : Component
{
    private UiSystem? system;

    public Vector2 ReferenceResolution { get; set; } = new(1920, 1080);

    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.MatchWidthOrHeight;

    /// <summary>0 fits the reference width to the window, 1 the height; values between blend the two.</summary>
    public float Match { get; set; } = 1f;

    public int SortOrder { get; set; }

    /// <summary>
    /// The least room, in reference pixels, the canvas keeps whatever the window and the UI size: a large
    /// interface size in a small or oddly shaped window is scaled down until this much fits. Zero (the default)
    /// keeps no floor on that axis.
    /// </summary>
    public Vector2 MinReferenceSize { get; set; }

    public RectTransform RectTransform => GetComponent<RectTransform>() ?? AddComponent<RectTransform>();

    /// <summary>Window pixels per reference pixel, as of the latest layout.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    /// <summary>True when no canvas sits above this one.</summary>
    public bool IsRoot => Transform.Parent is null || Transform.Parent.SceneObject.GetComponentInParent<UiCanvas>() is null;

    protected internal override void OnCreate()
    {
        if (GetComponent<RectTransform>() is null) AddComponent<RectTransform>();
    }

    protected internal override void OnEnable()
    {
        system = Runtime.Service<UiSystem>();
        system.AddCanvas(this);
    }

    protected internal override void OnDisable() => system?.RemoveCanvas(this);

    /// <summary>Every raycast-target widget of this canvas under a point in window pixels, front-most first.</summary>
    public void Raycast(Vector2 screenPoint, List<RaycastResult> results) => Runtime.Service<UiSystem>().Raycast(this, screenPoint, results);

    internal static float ComputeScale(Vector2 screen, Vector2 reference, CanvasScaleMode mode, float match)
    {
        if (reference.X <= 0 || reference.Y <= 0 || screen.X <= 0 || screen.Y <= 0) return 1f;
        float w = screen.X / reference.X, h = screen.Y / reference.Y;
        return mode switch
        {
            CanvasScaleMode.Expand => MathF.Min(w, h),
            CanvasScaleMode.Shrink => MathF.Max(w, h),
            // blended in log space, so that halfway between ×2 and ×0.5 is ×1
            _ => MathF.Pow(2, float.Lerp(MathF.Log2(w), MathF.Log2(h), Math.Clamp(match, 0f, 1f))),
        };
    }

    /// <summary>The scale at most that leaves <paramref name="min"/> reference pixels of room in the window.</summary>
    internal static float Capped(float scale, Vector2 screen, Vector2 min)
    {
        if (min.X > 0 && screen.X > 0) scale = MathF.Min(scale, screen.X / min.X);
        if (min.Y > 0 && screen.Y > 0) scale = MathF.Min(scale, screen.Y / min.Y);
        return scale;
    }

    /// <summary>Lays out the canvas's own rectangle for the current window size and UI scale.</summary>
    internal void UpdateRoot()
    {
        var runtime = Runtime;
        var screen = runtime.ScreenSize;
        float uiScale = runtime.Service<UiSystem>().UiScale;
        float s = ComputeScale(screen, ReferenceResolution, ScaleMode, Match) * uiScale;
        s = Capped(s, screen, MinReferenceSize);
        if (!float.IsFinite(s) || s <= 0) s = 1f;
        ScaleFactor = s;
        RectTransform.LayoutAsCanvas(screen, s);
    }
}
