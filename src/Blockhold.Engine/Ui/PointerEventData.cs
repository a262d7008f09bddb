using System.Numerics;
using Blockhold.Engine.Scenes;

namespace Blockhold.Engine.Ui;

/// <summary>
/// What a UI pointer event is about. The event system keeps one of these and fills it for every event, so
/// handlers must copy what they want to keep.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>The pointer in window pixels, from the top left.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement in window pixels since the last frame.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the button went down.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The pointer button (0 left, 1 right, 2 middle).</summary>
    public int Button { get; internal set; }

    /// <summary>The front-most object under the pointer (the hit widget itself, not its handler).</summary>
    public SceneObject? PointerEnter { get; internal set; }

    /// <summary>The object that took the press (the handler of down or click above the hit widget).</summary>
    public SceneObject? PointerPress { get; internal set; }

    /// <summary>The object being dragged (the handler of the drag).</summary>
    public SceneObject? PointerDrag { get; internal set; }

    public bool Dragging { get; internal set; }

    /// <summary>Every raycast-target widget under the pointer this frame, front-most first.</summary>
    public List<RaycastResult> RaycastResults { get; } = new();

    /// <summary>The front-most hit, when there is one.</summary>
    public RaycastResult? CurrentRaycast => RaycastResults.Count > 0 ? RaycastResults[0] : null;

    /// <summary>Set by a handler that dealt with the event.</summary>
    public bool Used { get; private set; }

    public void Use() => Used = true;

    internal void Reset() => Used = false;
}
