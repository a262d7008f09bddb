using System.Collections;
using Blockhold.Engine.Core;
using Blockhold.Engine.Input;
using Blockhold.Engine.Timing;

namespace Blockhold.Engine.Scenes;

/// <summary>
/// A behaviour attached to a scene object. The runtime calls, in this order:
/// <list type="number">
/// <item><see cref="OnCreate"/> once, when the component is added (or, on an inactive object, when the object first becomes active);</item>
/// <item><see cref="OnEnable"/> right after it, and again each time the component or its object is switched back on;</item>
/// <item><see cref="OnFirstFrame"/> once, at the start of the first frame it is live, before its first frame step;</item>
/// <item><see cref="OnFrameStep"/> every frame while it is enabled on an active object;</item>
/// <item><see cref="OnLateFrameStep"/> every frame after all frame steps and routines;</item>
/// <item><see cref="OnDisable"/> when it or its object is switched off, and before removal;</item>
/// <item><see cref="OnRemove"/> once, when it is removed (with its object or alone).</item>
/// </list>
/// Switching off or removing a component drops its routines, timers and pending delayed calls.
/// </summary>
public abstract class Component : EngineObject
{
    private bool enabled = true;

    internal bool created;
    internal bool live;          // OnEnable ran and OnDisable has not
    internal bool started;
    internal bool startQueued;
    internal int routineCount;
    internal int timerCount;

    public SceneObject SceneObject { get; internal set; } = null!;

    public Transform Transform => SceneObject.Transform;

    public Runtime Runtime => SceneObject.Runtime;

    public Clock Time => Runtime.Clock;

    public InputState Input => Runtime.Input;

    public Log Log => Runtime.Log;

    public string Name => SceneObject.Name;

    /// <summary>Switches the component on or off; off, it runs no frame steps and keeps no routines.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value || IsRemoved) return;
            enabled = value;
            if (!created || !SceneObject.ActiveInHierarchy) return;
            if (value) SceneObject.Runtime.EnableComponent(this);
            else SceneObject.Runtime.DisableComponent(this);
        }
    }

    /// <summary>Enabled on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => live;

    protected internal virtual void OnCreate() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnFirstFrame() { }
    protected internal virtual void OnFrameStep() { }
    protected internal virtual void OnLateFrameStep() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnRemove() { }

    /// <summary>Starts a routine: its first step runs now, later steps after each wait it yields.</summary>
    public Routine StartRoutine(IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (!live)
        {
            Log.Error($"A routine of {GetType().Name} cannot start on the inactive '{Name}'");
            return new Routine(this, body);
        }
        return Runtime.Routines.Start(this, body);
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && ReferenceEquals(routine.Owner, this)) Runtime.Routines.Stop(routine);
    }

    public void StopAllRoutines() => Runtime.Routines.StopAll(this);

    /// <summary>Calls the named parameterless operation of this component after a delay of game time.</summary>
    public void Invoke(string operation, float delay) => Runtime.Timers.Schedule(this, operation, delay, 0, false);

    /// <summary>Calls the named operation after a delay and then every interval, both in game time.</summary>
    public void InvokeRepeating(string operation, float delay, float interval) => Runtime.Timers.Schedule(this, operation, delay, interval, true);

    public void CancelInvoke() => Runtime.Timers.Cancel(this, null);

    public void CancelInvoke(string operation) => Runtime.Timers.Cancel(this, operation);

    public bool IsInvoking(string operation) => Runtime.Timers.IsPending(this, operation);

    public bool IsInvoking() => Runtime.Timers.IsPending(this, null);

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    public T AddComponent<T>() where T : Component, new() => SceneObject.AddComponent<T>();

    public override string ToString() => $"{GetType().Name} on {(SceneObject is null ? "nothing" : SceneObject.Name)}";
}
