using System.Numerics;
using Blockhold.Engine.Audio;
using Blockhold.Engine.Core;
using Blockhold.Engine.Scenes;

namespace Blockhold.Game.UI;

/// <summary>
/// A named panel. It is never switched off to hide it: the UI manager slides it in from <see cref="startPos"/>
/// to <see cref="homePos"/> to show it and out to <see cref="endPos"/> to hide it, where it waits, still active,
/// for its next show. Positions are layout units of the parent rectangle; with the defaults a panel enters
/// from 2000 to the left and leaves 2000 to the right. A panel anchored at its parent's centre keeps the jump
/// of a show and the slide on the same point.
/// </summary>
public sealed class UIElement : Component
{
    public string elementName = "";

    /// <summary>Played by the manager when the panel is shown; a panel without one shows silently.</summary>
    public AudioClip? onAppearClip;

    /// <summary>A panel with buttons: while it is shown the pointer stays free for them, whatever the view under it does.</summary>
    public bool needsPointer;

    public Vector2 startPos = new(-2000, 0);

    public Vector2 homePos = Vector2.Zero;

    public Vector2 endPos = new(2000, 0);

    /// <summary>
    /// While hidden and at rest, the panel waits just beyond its parent's left or right edge however wide the
    /// parent is (a wide window, a small interface size), so it is neither seen nor clicked; its start and end
    /// positions follow the parent's width.
    /// </summary>
    public bool keepOutOfView;

    /// <summary>
    /// With a value, the panel rests this far below its parent's top edge however tall the parent is (a panel
    /// anchored at the centre, like all of ours): its three positions' heights follow the parent.
    /// </summary>
    public float topMargin = float.NaN;

    /// <summary>Esc closes this panel while it is shown (see <see cref="PanelStack"/>).</summary>
    public bool closesOnEscape;

    /// <summary>What Esc does to the shown panel; unset, it is hidden by its name.</summary>
    public Action? escape;

    // until when (unscaled time) the latest slide runs
    internal double slideEndsAt;

    // a panel that starts on screen is marked shown where it is built; from then on only the manager changes it
    private bool isHidden = true;

    /// <summary>Runs as a show slide starts, after the jump to <see cref="startPos"/>.</summary>
    public EventList OnShow { get; } = new();

    /// <summary>Runs as a hide slide starts.</summary>
    public EventList OnHide { get; } = new();

    public string ElementName => elementName;

    public bool IsHidden { get => isHidden; set => isHidden = value; }

    protected override void OnLateFrameStep()
    {
        if (!keepOutOfView && float.IsNaN(topMargin)) return;
        var rect = GetComponent<Engine.Ui.RectTransform>();
        var parent = rect?.ParentRect;
        if (rect is null || parent is null) return;
        if (!float.IsNaN(topMargin))
        {
            float y = parent.Size.Y * 0.5f - topMargin - rect.Size.Y * MathF.Abs(rect.LocalScale.Y) * (1 - rect.Pivot.Y);
            startPos.Y = homePos.Y = endPos.Y = y;
            var now = rect.AnchoredPosition;
            if (now.Y != y) rect.AnchoredPosition = new Vector2(now.X, y);
            if (GetComponent<Engine.Ui.UiFitToParent>() is { } fit) fit.Rest = homePos;
            if (!keepOutOfView) return;
        }
        const float gap = 200f;
        float ps = parent.Size.X;
        float w = rect.Size.X * MathF.Abs(rect.LocalScale.X);
        float a = (rect.AnchorMin.X + rect.AnchorMax.X) * 0.5f, pv = rect.Pivot.X;
        startPos.X = MathF.Min(startPos.X, -ps * a - (1 - pv) * w - gap);
        endPos.X = MathF.Max(endPos.X, ps * (1 - a) + pv * w + gap);
        if (!isHidden || Time.UnscaledTime < slideEndsAt) return;
        var at = rect.AnchoredPosition;
        float parked = at.X < homePos.X ? startPos.X : endPos.X;
        if (at.X != parked) rect.AnchoredPosition = new Vector2(parked, at.Y);
    }

    public override string ToString() => $"UIElement '{elementName}' ({(isHidden ? "hidden" : "shown")})";
}
