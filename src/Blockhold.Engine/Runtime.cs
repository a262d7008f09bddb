using System.Numerics;
using Blockhold.Engine.Audio;
using Blockhold.Engine.Core;
using Blockhold.Engine.Input;
using Blockhold.Engine.Scenes;
using Blockhold.Engine.Timing;

namespace Blockhold.Engine;

/// <summary>
/// One running game: the clocks, input, log, random source, scenes and every component's lifecycle. A host
/// (the desktop window, the headless host, a test) calls Step once per frame; the frame order is
/// written down in docs/frame.md.
/// </summary>
public sealed class Runtime
{
    [ThreadStatic] private static Runtime? current;

    private readonly List<Component> frameSteppers = new();
    private readonly List<Component> lateSteppers = new();
    private readonly List<Component> startQueue = new();
    private readonly List<Component> startBatch = new();
    private readonly List<EngineObject> removals = new();
    private readonly List<(EngineObject obj, double due)> delayedRemovals = new();
    private readonly List<SystemEntry> systems = new();
    private readonly Dictionary<Type, object> services = new();
    internal readonly Dictionary<Type, Component> singles = new();
    private bool steppersDirty;

    public Runtime(int seed = 0)
    {
        Clock = new Clock();
        Log = new Log();
        Random = new RandomSource(seed);
        Input = new InputState();
        Assets = new DataAssets();
        Routines = new RoutineScheduler(Clock, Log);
        Timers = new TimerScheduler(Clock, Log);
        current = this;
        Scenes = new SceneManager(this);
    }

    /// <summary>The runtime of this thread: the last one created or stepped on it.</summary>
    public static Runtime Current => current ?? throw new InvalidOperationException("No runtime has been created on this thread");

    public static bool HasCurrent => current is not null;

    public Clock Clock { get; }

    public Log Log { get; }

    public RandomSource Random { get; }

    public InputState Input { get; }

    public DataAssets Assets { get; }

    public SceneManager Scenes { get; }

    public RoutineScheduler Routines { get; }

    public TimerScheduler Timers { get; }

    /// <summary>The sound device; silent until a host sets one.</summary>
    public IAudioDevice Audio { get; set; } = new SilentAudioDevice();

    /// <summary>The size of the view in pixels, set by the host each frame.</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    public bool QuitRequested { get; private set; }

    /// <summary>
    /// Set by the game while it builds behind a loading panel: frames may then run back to back, and the host
    /// need not present every one of them (it presents at the display's rate).
    /// </summary>
    public bool FastFrames { get; set; }

    public void Quit() => QuitRequested = true;

    public void MakeCurrent() => current = this;

    /// <summary>
    /// The runtime's one instance of an engine service (the render registry, the physics world, the UI
    /// system, the tween runner), made on first use. Services live as long as the runtime.
    /// </summary>
    public T Service<T>() where T : class, new()
    {
        if (!services.TryGetValue(typeof(T), out var s))
        {
            s = new T();
            services[typeof(T)] = s;
            if (s is IRuntimeService rs) rs.Attach(this);
        }
        return (T)s;
    }

    /// <summary>Lines and rectangles the UI wants drawn over the 3D view this frame, in window pixels.</summary>
    public Rendering.DrawList2D Overlay { get; } = new();

    /// <summary>
    /// Adds a frame system at its slot: it runs after every system of an earlier slot and of its own slot that
    /// joined before it, whatever the order services were first asked for.
    /// </summary>
    public void AddSystem(IFrameSystem system, FrameSlot slot)
    {
        ArgumentNullException.ThrowIfNull(system);
        int at = systems.Count;
        while (at > 0 && systems[at - 1].Slot > slot) at--;
        systems.Insert(at, new SystemEntry(system, slot));
    }

    /// <summary>The frame systems in the order they run, each with its slot.</summary>
    public IEnumerable<(IFrameSystem system, FrameSlot slot)> FrameSystems => systems.Select(e => (e.System, e.Slot));

    /// <summary>
    /// The mean wall-clock cost per frame of a frame system, all its slots together, in milliseconds since it
    /// joined; 0 for one that has not run. The runtime measures it, so the system keeps no timing of its own.
    /// </summary>
    public double FrameSystemMsMean(IFrameSystem system)
    {
        long ticks = 0, runs = 0;
        foreach (var e in systems)
        {
            if (!ReferenceEquals(e.System, system)) continue;
            ticks += e.Ticks;
            runs = Math.Max(runs, e.Runs);
        }
        return runs == 0 ? 0 : RealClock.TicksToMs(ticks) / runs;
    }

    /// <summary>The runtime's service of a type if something has made it, without making it.</summary>
    public bool TryGetService<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? service) where T : class
    {
        if (services.TryGetValue(typeof(T), out var s))
        {
            service = (T)s;
            return true;
        }
        service = null;
        return false;
    }

    /// <summary>Runs one frame of <paramref name="step"/> seconds (unscaled); <paramref name="realTime"/> is the host's wall clock.</summary>
    public void Step(float step, double realTime)
    {
        current = this;
        Clock.Advance(step, realTime);
        Input.BeginFrame(Clock.UnscaledTime);
        RunSystems(FramePhase.BeforeFrameSteps);
        RunFirstFrames();
        RunSteppers(frameSteppers, late: false);
        Timers.FireDue();
        Routines.ResumeAll();
        RunSteppers(lateSteppers, late: true);
        RunSystems(FramePhase.AfterLateFrameSteps);
        ProcessRemovals();
        Scenes.EndOfFrame();
    }

    /// <summary>Steps with real time following the steps, as tests and the headless host do.</summary>
    public void Step(float step) => Step(step, Clock.RealTime + step);

    private void RunSystems(FramePhase phase)
    {
        for (int i = 0; i < systems.Count; i++)
        {
            var entry = systems[i];
            if (entry.Phase != phase) continue;
            long started = RealClock.Ticks;
            try { entry.System.RunFrame(phase); }
            catch (Exception e) { Log.Error($"{entry.System.GetType().Name} failed: {e}"); }
            entry.Ticks += RealClock.Ticks - started;
            entry.Runs++;
        }
    }

    private sealed class SystemEntry(IFrameSystem system, FrameSlot slot)
    {
        public readonly IFrameSystem System = system;
        public readonly FrameSlot Slot = slot;
        public readonly FramePhase Phase = FrameSlots.PhaseOf(slot);
        public long Ticks;
        public long Runs;
    }

    private void RunFirstFrames()
    {
        // first frames may create components that want theirs in the same frame
        while (startQueue.Count > 0)
        {
            startBatch.AddRange(startQueue);
            startQueue.Clear();
            foreach (var c in startBatch)
            {
                c.startQueued = false;
                if (c.IsRemoved || c.started || !c.live) continue;
                c.started = true;
                try { c.OnFirstFrame(); }
                catch (Exception e) { Report(c, nameof(Component.OnFirstFrame), e); }
            }
            startBatch.Clear();
        }
    }

    private void RunSteppers(List<Component> list, bool late)
    {
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            if (!c.live || !c.started) continue;
            try
            {
                if (late) c.OnLateFrameStep(); else c.OnFrameStep();
            }
            catch (Exception e)
            {
                Report(c, late ? nameof(Component.OnLateFrameStep) : nameof(Component.OnFrameStep), e);
            }
        }
        if (steppersDirty)
        {
            frameSteppers.RemoveAll(static c => c.IsRemoved);
            lateSteppers.RemoveAll(static c => c.IsRemoved);
            steppersDirty = false;
        }
    }

    private void Report(Component c, string hook, Exception e) =>
        Log.Error($"{c.GetType().Name}.{hook} on '{c.SceneObject?.Name}' failed: {e}");

    // ---- lifecycle, called by scene objects and components ----

    internal void CreateComponent(Component c)
    {
        if (c.created || c.IsRemoved) return;
        c.created = true;
        var (frame, late) = ComponentTraits.Of(c.GetType());
        if (frame) frameSteppers.Add(c);
        if (late) lateSteppers.Add(c);
        try { c.OnCreate(); }
        catch (Exception e) { Report(c, nameof(Component.OnCreate), e); }
        if (!c.IsRemoved && c.Enabled && c.SceneObject.ActiveInHierarchy) EnableComponent(c);
    }

    internal void EnableComponent(Component c)
    {
        if (c.live || c.IsRemoved) return;
        c.live = true;
        if (!c.started && !c.startQueued)
        {
            c.startQueued = true;
            startQueue.Add(c);
        }
        try { c.OnEnable(); }
        catch (Exception e) { Report(c, nameof(Component.OnEnable), e); }
    }

    internal void DisableComponent(Component c)
    {
        if (!c.live) return;
        c.live = false;
        Routines.StopAll(c);
        Timers.Cancel(c, null);
        try { c.OnDisable(); }
        catch (Exception e) { Report(c, nameof(Component.OnDisable), e); }
    }

    internal void ObjectActivated(SceneObject obj)
    {
        var list = obj.components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!obj.ActiveInHierarchy) return;
            if (!c.created) CreateComponent(c);
            else if (c.Enabled) EnableComponent(c);
        }
    }

    internal void ObjectDeactivated(SceneObject obj)
    {
        var list = obj.components;
        for (int i = 0; i < list.Count; i++) DisableComponent(list[i]);
    }

    // ---- removal ----

    /// <summary>Removes an object or component at the end of this frame (or after a delay of game time).</summary>
    public void Remove(EngineObject? obj, float delay = 0)
    {
        if (obj is null || obj.IsRemoved) return;
        if (delay > 0) delayedRemovals.Add((obj, Clock.Time + delay));
        else removals.Add(obj);
    }

    /// <summary>Removes an object or component at once, for what cannot wait for the end of the frame.</summary>
    public void RemoveNow(EngineObject? obj)
    {
        switch (obj)
        {
            case SceneObject so: RemoveObject(so); break;
            case Component c: RemoveComponent(c); break;
        }
    }

    private void RemoveObject(SceneObject so)
    {
        if (so.IsRemoved) return;
        var children = so.Transform.Children;
        while (children.Count > 0)
        {
            int before = children.Count;
            RemoveObject(children[^1].SceneObject);
            if (children.Count == before) so.Transform.GetChild(before - 1).DetachFromParentForRemoval();
        }
        var comps = so.components;
        while (comps.Count > 0) RemoveComponent(comps[^1]);
        so.IsRemoved = true;
        if (so.Transform.Parent is null) so.Scene.RemoveRoot(so);
        else so.Transform.DetachFromParentForRemoval();
    }

    private void RemoveComponent(Component c)
    {
        if (c.IsRemoved) return;
        DisableComponent(c);
        Routines.StopAll(c);
        Timers.Cancel(c, null);
        if (c.created)
        {
            try { c.OnRemove(); }
            catch (Exception e) { Report(c, nameof(Component.OnRemove), e); }
        }
        c.IsRemoved = true;
        c.SceneObject.DetachComponent(c);
        steppersDirty = true;
    }

    private void ProcessRemovals()
    {
        if (delayedRemovals.Count > 0)
        {
            double now = Clock.Time;
            for (int i = delayedRemovals.Count - 1; i >= 0; i--)
            {
                if (delayedRemovals[i].due <= now)
                {
                    removals.Add(delayedRemovals[i].obj);
                    delayedRemovals.RemoveAt(i);
                }
            }
        }
        // removals queued by OnRemove handlers are taken in the same pass
        for (int i = 0; i < removals.Count; i++) RemoveNow(removals[i]);
        removals.Clear();
        if (steppersDirty)
        {
            frameSteppers.RemoveAll(static c => c.IsRemoved);
            lateSteppers.RemoveAll(static c => c.IsRemoved);
            steppersDirty = false;
        }
    }

    // ---- finding and copying ----

    /// <summary>Every component of a type in the active scene, on active objects unless asked otherwise.</summary>
    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        foreach (var root in Scenes.ActiveScene.Roots) root.GetComponentsInChildren(results, includeInactive);
        return results;
    }

    public T? Find<T>(bool includeInactive = false) where T : class
    {
        foreach (var root in Scenes.ActiveScene.Roots)
        {
            var found = root.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Copies an object tree with its components' settings into the active scene.</summary>
    public SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        ObjectCloner.Clone(this, original, position, rotation, parent);
}
