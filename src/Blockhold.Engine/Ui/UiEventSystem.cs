using System.Numerics;
using Blockhold.Engine.Scenes;

namespace Blockhold.Engine.Ui;

/// <summary>
/// Turns the pointer into UI events, once a frame right after input is read. It ray-casts the UI at
/// <see cref="Input.InputState.PointerPosition"/> and delivers, for pointer button 0:
/// <list type="bullet">
/// <item>enter and exit to every object along the hit widget's parent chain as the pointer comes and goes;</item>
/// <item>down and up to the first object up the chain that handles down (or click);</item>
/// <item>click when the button comes up over the object that took the press, unless a drag began in between;</item>
/// <item>begin-drag once the pointer has moved <see cref="DragThreshold"/> pixels with the button held, drag on
/// every move after that, then drop to the first handler up the chain under the pointer and end-drag, when the
/// button comes up.</item>
/// </list>
/// Handlers are components that implement the handler interfaces; only enabled components on active objects are
/// asked. While the pointer is over a raycast-target widget, <see cref="Input.InputState.PointerOverUi"/> is true
/// for the frame, and any press that goes down then belongs to the UI. While the pointer is locked (aiming at
/// the centre of the view) the UI gets no pointer events at all.
/// </summary>
public sealed class UiEventSystem
{
    private readonly UiSystem ui;
    private readonly PointerEventData data = new();
    private readonly List<SceneObject> hovered = new();
    private readonly List<SceneObject> chain = new();
    private readonly List<Scenes.Component> scratch = new();
    private readonly bool[] pressBeganOnUi = new bool[3];
    private Vector2 lastPosition;
    private bool havePosition;
    private bool pressing;
    private bool dragging;
    private SceneObject? press;
    private SceneObject? click;
    private SceneObject? drag;

    internal UiEventSystem(UiSystem ui) => this.ui = ui;

    /// <summary>Pixels the pointer must move with the button held before a drag begins.</summary>
    public float DragThreshold { get; set; } = 5f;

    /// <summary>Whether the pointer was over a raycast-target widget this frame.</summary>
    public bool PointerOverUi { get; private set; }

    /// <summary>The front-most object under the pointer this frame.</summary>
    public SceneObject? ObjectUnderPointer => data.PointerEnter;

    /// <summary>The event data of the latest events, with this frame's ray cast.</summary>
    public PointerEventData Pointer => data;

    public bool IsDragging => dragging;

    /// <summary>True while the press of this button that is held now went down over the UI; world code ignores such a press while it lasts.</summary>
    public bool PressBeganOnUi(int button) => button is >= 0 and < 3 && pressBeganOnUi[button];

    internal void Process()
    {
        var input = ui.Runtime.Input;
        if (input.PointerLocked)
        {
            Cancel();
            input.PointerOverUi = false;
            PointerOverUi = false;
            Array.Clear(pressBeganOnUi);
            return;
        }
        var pos = input.PointerPosition;
        data.Delta = havePosition ? pos - lastPosition : Vector2.Zero;
        lastPosition = pos;
        havePosition = true;
        data.Position = pos;
        data.Button = 0;

        ui.Raycast(pos, data.RaycastResults);
        var current = data.RaycastResults.Count > 0 ? data.RaycastResults[0].SceneObject : null;
        data.PointerEnter = current;
        PointerOverUi = current is not null;
        input.PointerOverUi = PointerOverUi;
        for (int b = 0; b < 3; b++)
        {
            if (input.GetPointerButtonDown(b)) pressBeganOnUi[b] = PointerOverUi;
        }

        UpdateHover(current);
        if (input.GetPointerButtonDown(0)) BeginPress(current, pos);
        if (pressing) UpdateDrag(pos);
        if (pressing && (input.GetPointerButtonUp(0) || !input.GetPointerButton(0))) EndPress(current);

        for (int b = 0; b < 3; b++)
        {
            if (!input.GetPointerButton(b) && !input.GetPointerButtonDown(b)) pressBeganOnUi[b] = false;
        }
    }

    private void UpdateHover(SceneObject? current)
    {
        chain.Clear();
        for (var t = current?.Transform; t is not null; t = t.Parent) chain.Add(t.SceneObject);
        for (int i = 0; i < hovered.Count; i++)
        {
            var obj = hovered[i];
            if (chain.Contains(obj) || obj.IsRemoved) continue;
            Send(obj, static (IPointerExitHandler h, PointerEventData d) => h.OnPointerExit(d));
        }
        // outermost first, as the pointer crosses into the parent before the child
        for (int i = chain.Count - 1; i >= 0; i--)
        {
            var obj = chain[i];
            if (hovered.Contains(obj)) continue;
            Send(obj, static (IPointerEnterHandler h, PointerEventData d) => h.OnPointerEnter(d));
        }
        hovered.Clear();
        hovered.AddRange(chain);
    }

    private void BeginPress(SceneObject? current, Vector2 pos)
    {
        if (pressing) EndPress(current);
        pressing = true;
        dragging = false;
        data.PressPosition = pos;
        data.Dragging = false;
        press = FindHandler<IPointerDownHandler>(current) ?? FindHandler<IPointerClickHandler>(current);
        click = FindHandler<IPointerClickHandler>(current);
        drag = FindDragHandler(current);
        data.PointerPress = press;
        data.PointerDrag = drag;
        if (press is not null) Send(press, static (IPointerDownHandler h, PointerEventData d) => h.OnPointerDown(d));
    }

    private void UpdateDrag(Vector2 pos)
    {
        if (drag is null || drag.IsRemoved) return;
        if (!dragging)
        {
            if (Vector2.Distance(pos, data.PressPosition) < DragThreshold) return;
            dragging = true;
            data.Dragging = true;
            Send(drag, static (IBeginDragHandler h, PointerEventData d) => h.OnBeginDrag(d));
            if (drag is null || drag.IsRemoved) return;
            Send(drag, static (IDragHandler h, PointerEventData d) => h.OnDrag(d));
            return;
        }
        if (data.Delta != Vector2.Zero) Send(drag, static (IDragHandler h, PointerEventData d) => h.OnDrag(d));
    }

    private void EndPress(SceneObject? current)
    {
        pressing = false;
        if (press.IsAliveObject()) Send(press!, static (IPointerUpHandler h, PointerEventData d) => h.OnPointerUp(d));
        if (!dragging)
        {
            if (click.IsAliveObject() && ReferenceEquals(FindHandler<IPointerClickHandler>(current), click))
            {
                Send(click!, static (IPointerClickHandler h, PointerEventData d) => h.OnPointerClick(d));
            }
        }
        else
        {
            // the drag may have carried widgets along this frame: drop onto what lies under the pointer now
            ui.Raycast(data.Position, data.RaycastResults);
            current = data.RaycastResults.Count > 0 ? data.RaycastResults[0].SceneObject : null;
            data.PointerEnter = current;
            var target = FindHandler<IDropHandler>(current);
            if (target is not null) Send(target, static (IDropHandler h, PointerEventData d) => h.OnDrop(d));
            if (drag.IsAliveObject()) Send(drag!, static (IEndDragHandler h, PointerEventData d) => h.OnEndDrag(d));
        }
        dragging = false;
        data.Dragging = false;
        press = click = drag = null;
        data.PointerPress = null;
        data.PointerDrag = null;
    }

    /// <summary>Ends whatever the pointer was doing without a click or a drop: hover ends, a press comes up, a drag ends.</summary>
    public void Cancel()
    {
        for (int i = 0; i < hovered.Count; i++)
        {
            if (!hovered[i].IsRemoved) Send(hovered[i], static (IPointerExitHandler h, PointerEventData d) => h.OnPointerExit(d));
        }
        hovered.Clear();
        data.PointerEnter = null;
        data.RaycastResults.Clear();
        havePosition = false;
        if (!pressing) return;
        pressing = false;
        if (press.IsAliveObject()) Send(press!, static (IPointerUpHandler h, PointerEventData d) => h.OnPointerUp(d));
        if (dragging && drag.IsAliveObject()) Send(drag!, static (IEndDragHandler h, PointerEventData d) => h.OnEndDrag(d));
        dragging = false;
        data.Dragging = false;
        press = click = drag = null;
        data.PointerPress = null;
        data.PointerDrag = null;
    }

    /// <summary>The hit object itself or the nearest parent with a live component that handles <typeparamref name="T"/>.</summary>
    public static SceneObject? FindHandler<T>(SceneObject? start) where T : class
    {
        for (var t = start?.Transform; t is not null; t = t.Parent)
        {
            var comps = t.SceneObject.components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is T && comps[i].IsActiveAndEnabled) return t.SceneObject;
            }
        }
        return null;
    }

    private static SceneObject? FindDragHandler(SceneObject? start)
    {
        for (var t = start?.Transform; t is not null; t = t.Parent)
        {
            var comps = t.SceneObject.components;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if ((c is IDragHandler || c is IBeginDragHandler || c is IEndDragHandler) && c.IsActiveAndEnabled) return t.SceneObject;
            }
        }
        return null;
    }

    private void Send<T>(SceneObject obj, Action<T, PointerEventData> call) where T : class
    {
        // handlers may add or remove components, so the ones to call are taken first
        int start = scratch.Count;
        var comps = obj.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is T && comps[i].IsActiveAndEnabled) scratch.Add(comps[i]);
        }
        for (int i = start; i < scratch.Count; i++)
        {
            var c = scratch[i];
            if (!c.IsActiveAndEnabled) continue;
            data.Reset();
            try { call((c as T)!, data); }
            catch (Exception e) { ui.Runtime.Log.Error($"{c.GetType().Name} on '{obj.Name}' failed in a UI event: {e}"); }
        }
        scratch.RemoveRange(start, scratch.Count - start);
    }
}
