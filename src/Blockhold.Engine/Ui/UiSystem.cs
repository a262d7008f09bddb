using System.Numerics;
using Blockhold.Engine.Core;
using Blockhold.Engine.Platform;
using Blockhold.Engine.Rendering;
using Blockhold.Engine.Input;

namespace Blockhold.Engine.Ui;

/// <summary>
/// The runtime's UI: it knows the live canvases, lays them out and fills <see cref="Runtime.Overlay"/> back to
/// front after the tweens have moved things, and runs the UI event system right after input is read.
/// Get it with <c>runtime.Service&lt;UiSystem&gt;()</c>; a canvas brings it to life.
/// <para>
/// World code asks <see cref="InputState.PointerOverUi"/> (or <see cref="PressLandedOnUi"/>) before acting on
/// a press: while the pointer is over a raycast-target widget, its presses belong to the UI.
/// </para>
/// </summary>
public sealed class UiSystem : IRuntimeService, IFrameSystem
{
    private readonly List<UiCanvas> canvases = new();
    private Runtime runtime = null!;
    private float uiScale = 1f;
    private Vector2 screenSize;

    /// <summary>The player's UI size setting: multiplies every canvas's scale (0.25 to 4).</summary>
    public float UiScale
    {
        get => uiScale;
        set => uiScale = float.IsFinite(value) ? Math.Clamp(value, 0.25f, 4f) : 1f;
    }

    /// <summary>
    /// Measures text the way the backend draws it: the runtime's <see cref="FontService"/> metrics, which the
    /// desktop replaces with its font's; headless runs keep the estimate.
    /// </summary>
    public IFontMetrics FontMetrics
    {
        get => runtime.Service<FontService>().Metrics;
        set => runtime.Service<FontService>().Metrics = value;
    }

    /// <summary>Draw items added in the latest draw, for reports.</summary>
    public int LastDrawCount { get; private set; }

    public IReadOnlyList<UiCanvas> Canvases => canvases;

    public Runtime Runtime => runtime;

    /// <summary>The UI event system: hover, press, click, drag and drop.</summary>
    public UiEventSystem Events { get; }

    public UiSystem() => Events = new UiEventSystem(this);

    public void Attach(Runtime runtime)
    {
        this.runtime = runtime;
        runtime.AddSystem(this, FrameSlot.UiEvents);
        runtime.AddSystem(this, FrameSlot.UiLayout);
    }

    public void RunFrame(FramePhase phase)
    {
        if (phase == FramePhase.BeforeFrameSteps) Events.Process();
        else LayoutAndDraw();
    }

    internal void AddCanvas(UiCanvas canvas)
    {
        if (!canvases.Contains(canvas)) canvases.Add(canvas);
    }

    internal void RemoveCanvas(UiCanvas canvas) => canvases.Remove(canvas);

    /// <summary>Lays out every live canvas and refills the overlay draw list with them, back to front.</summary>
    public void LayoutAndDraw()
    {
        var list = runtime.Overlay;
        list.Clear();
        screenSize = runtime.ScreenSize;
        SortCanvases();
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled || !canvas.IsRoot) continue;
            canvas.UpdateRoot();
            Walk(canvas.RectTransform, list, null, default, canvas);
        }
        LastDrawCount = list.Count;
    }

    /// <summary>Every raycast-target widget of every canvas under a point in window pixels, front-most first.</summary>
    public void Raycast(Vector2 screenPoint, List<RaycastResult> results)
    {
        results.Clear();
        screenSize = runtime.ScreenSize;
        SortCanvases();
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled || !canvas.IsRoot) continue;
            canvas.UpdateRoot();
            Walk(canvas.RectTransform, null, results, screenPoint, canvas);
        }
        results.Reverse();
    }

    internal void Raycast(UiCanvas canvas, Vector2 screenPoint, List<RaycastResult> results)
    {
        results.Clear();
        if (!canvas.IsActiveAndEnabled) return;
        screenSize = runtime.ScreenSize;
        canvas.UpdateRoot();
        Walk(canvas.RectTransform, null, results, screenPoint, canvas);
        results.Reverse();
    }

    /// <summary>True when a press of this button went down this frame over the UI, so the world must ignore it.</summary>
    public bool PressLandedOnUi(int button) => runtime.Input.PointerOverUi && runtime.Input.GetPointerButtonDown(button);

    /// <summary>True while the held press of this button went down over the UI (for world actions that last while held).</summary>
    public bool PressBeganOnUi(int button) => Events.PressBeganOnUi(button);

    // parents before children, siblings in order: the draw order, and the reverse of the hit order
    private void Walk(RectTransform rt, DrawList2D? draw, List<RaycastResult>? hits, Vector2 point, UiCanvas canvas)
    {
        var so = rt.SceneObject;
        var comps = so.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is UiGridLayout grid && grid.IsActiveAndEnabled) grid.Arrange(rt);
        }
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not UiGraphic g || !g.IsActiveAndEnabled) continue;
            if (draw is not null) g.Draw(draw, rt, screenSize, this);
            if (hits is not null && g.RaycastTarget && rt.ContainsScreenPoint(point)) hits.Add(new RaycastResult(g, canvas));
        }
        var t = rt.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            if (!child.ActiveInHierarchy) continue;
            var crt = child.GetComponent<RectTransform>();
            if (crt is null || !crt.Enabled) continue;
            crt.Layout(rt);
            Walk(crt, draw, hits, point, canvas);
        }
    }

    private void SortCanvases()
    {
        // insertion sort: stable, and the list is nearly always in order already
        for (int i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            int j = i - 1;
            while (j >= 0 && canvases[j].SortOrder > c.SortOrder)
            {
                canvases[j + 1] = canvases[j];
                j--;
            }
            canvases[j + 1] = c;
        }
    }
}
