using System.Collections.Concurrent;
using System.Reflection;
using Blockhold.Engine.Core;
using Blockhold.Engine.Scenes;

namespace Blockhold.Engine.Timing;

/// <summary>
/// Delayed calls and repeating timers that name a parameterless operation of the same component, on game
/// time. A timer fires at most once per frame; the timers due in a frame fire in the order they were set.
/// They wait in a queue by due time, so a frame costs what is due in it, not the number of timers.
/// </summary>
public sealed class TimerScheduler
{
    private sealed class Timer
    {
        public required Component owner;
        public required string name;
        public required Action call;
        public double due;
        public float interval;
        public bool repeating;
        public bool alive = true;
        public long order;
    }

    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> methods = new();

    // every timer set and not yet fired for good, soonest first; a cancelled one stays until it comes up
    private readonly PriorityQueue<Timer, (double due, long order)> queue = new();
    private readonly List<Timer> addedDuringWalk = new();
    private readonly List<Timer> firing = new();
    private long nextOrder;
    private int cancelledInQueue;
    private readonly Clock clock;
    private readonly Log log;
    private bool walking;

    internal TimerScheduler(Clock clock, Log log)
    {
        this.clock = clock;
        this.log = log;
    }

    /// <summary>Finds a parameterless method of that name on the type or its bases, whatever its visibility.</summary>
    internal static MethodInfo? FindOperation(Type type, string name) => methods.GetOrAdd((type, name), static key =>
    {
        for (var t = key.Item1; t is not null && t != typeof(Component); t = t.BaseType)
        {
            var m = t.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m is not null && m.ReturnType == typeof(void)) return m;
        }
        return null;
    });

    internal void Schedule(Component owner, string name, float delay, float interval, bool repeating)
    {
        var method = FindOperation(owner.GetType(), name);
        if (method is null)
        {
            log.Error($"{owner.GetType().Name} has no operation '{name}' to call later");
            return;
        }
        var timer = new Timer
        {
            owner = owner,
            name = name,
            call = method.CreateDelegate<Action>(owner),
            due = clock.Time + Math.Max(0f, delay),
            interval = interval,
            repeating = repeating,
            order = nextOrder++,
        };
        owner.timerCount++;
        if (walking) addedDuringWalk.Add(timer);
        else queue.Enqueue(timer, (timer.due, timer.order));
    }

    internal bool IsPending(Component owner, string? name)
    {
        if (owner.timerCount == 0) return false;
        foreach (var (t, _) in queue.UnorderedItems) if (t.alive && t.owner == owner && (name is null || t.name == name)) return true;
        foreach (var t in firing) if (t.alive && t.owner == owner && (name is null || t.name == name)) return true;
        foreach (var t in addedDuringWalk) if (t.alive && t.owner == owner && (name is null || t.name == name)) return true;
        return false;
    }

    internal void Cancel(Component owner, string? name)
    {
        if (owner.timerCount == 0) return;
        foreach (var (t, _) in queue.UnorderedItems)
        {
            if (Matches(t, owner, name))
            {
                Kill(t);
                cancelledInQueue++;
            }
        }
        foreach (var t in firing) if (Matches(t, owner, name)) Kill(t);
        foreach (var t in addedDuringWalk) if (Matches(t, owner, name)) Kill(t);
    }

    private static bool Matches(Timer t, Component owner, string? name) => t.alive && t.owner == owner && (name is null || t.name == name);

    private static void Kill(Timer t)
    {
        t.alive = false;
        t.owner.timerCount--;
    }

    internal void FireDue()
    {
        double now = clock.Time;
        // what is due this frame leaves the queue first, then fires in the order it was set
        while (queue.TryPeek(out var next, out var key) && (!next.alive || now >= key.due - RoutineScheduler.TimeSlack))
        {
            queue.Dequeue();
            if (next.alive) firing.Add(next);
            else cancelledInQueue--;
        }
        if (cancelledInQueue > 64 && cancelledInQueue > queue.Count / 2) Compact();
        if (firing.Count == 0) return;
        if (firing.Count > 1) firing.Sort(static (a, b) => a.order.CompareTo(b.order));
        walking = true;
        try
        {
            for (int i = 0; i < firing.Count; i++)
            {
                var t = firing[i];
                if (!t.alive) continue;
                if (t.repeating)
                {
                    // an interval of 0 or less fires once per frame
                    t.due = t.interval > 0 ? t.due + t.interval : now;
                    if (t.due < now - t.interval * 4) t.due = now + t.interval;
                }
                else
                {
                    Kill(t);
                }
                try
                {
                    t.call();
                }
                catch (Exception e)
                {
                    log.Error($"{t.owner.GetType().Name}.{t.name} failed: {e}");
                }
            }
        }
        finally
        {
            walking = false;
        }
        for (int i = 0; i < firing.Count; i++)
        {
            var t = firing[i];
            if (t.alive) queue.Enqueue(t, (t.due, t.order));
        }
        firing.Clear();
        for (int i = 0; i < addedDuringWalk.Count; i++)
        {
            var t = addedDuringWalk[i];
            if (t.alive) queue.Enqueue(t, (t.due, t.order));
        }
        addedDuringWalk.Clear();
    }

    // drops cancelled timers that wait far ahead, so a queue of many cancels does not keep growing
    private void Compact()
    {
        var alive = new List<(Timer, (double, long))>(queue.Count - cancelledInQueue);
        foreach (var (t, key) in queue.UnorderedItems) if (t.alive) alive.Add((t, key));
        queue.Clear();
        queue.EnqueueRange(alive);
        cancelledInQueue = 0;
    }
}
