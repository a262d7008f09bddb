using System.Collections.Concurrent;
using System.Reflection;
using Blockhold.Engine.Core;
using Blockhold.Engine.Scenes;

namespace Blockhold.Engine.Timing;

/// <summary>
/// Delayed calls and repeating timers that name a parameterless operation of the same component, on game
/// time. A timer fires at most once per frame; they fire in the order they were set.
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
    }

    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> methods = new();

    private readonly List<Timer> timers = new();
    private readonly List<Timer> addedDuringWalk = new();
    private readonly Clock clock;
    private readonly Log log;
    private bool walking;
    private bool needsCompaction;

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
        };
        owner.timerCount++;
        (walking ? addedDuringWalk : timers).Add(timer);
    }

    internal bool IsPending(Component owner, string? name)
    {
        if (owner.timerCount == 0) return false;
        foreach (var t in timers) if (t.alive && t.owner == owner && (name is null || t.name == name)) return true;
        foreach (var t in addedDuringWalk) if (t.alive && t.owner == owner && (name is null || t.name == name)) return true;
        return false;
    }

    internal void Cancel(Component owner, string? name)
    {
        if (owner.timerCount == 0) return;
        CancelIn(timers, owner, name);
        CancelIn(addedDuringWalk, owner, name);
    }

    private void CancelIn(List<Timer> list, Component owner, string? name)
    {
        foreach (var t in list)
        {
            if (t.alive && t.owner == owner && (name is null || t.name == name))
            {
                t.alive = false;
                owner.timerCount--;
                needsCompaction = true;
            }
        }
    }

    internal void FireDue()
    {
        walking = true;
        double now = clock.Time;
        try
        {
            int n = timers.Count;
            for (int i = 0; i < n; i++)
            {
                var t = timers[i];
                if (!t.alive || now < t.due - RoutineScheduler.TimeSlack) continue;
                if (t.repeating)
                {
                    // an interval of 0 or less fires once per frame
                    t.due = t.interval > 0 ? t.due + t.interval : now;
                    if (t.due < now - t.interval * 4) t.due = now + t.interval;
                }
                else
                {
                    t.alive = false;
                    t.owner.timerCount--;
                    needsCompaction = true;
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
        if (needsCompaction)
        {
            timers.RemoveAll(static t => !t.alive);
            addedDuringWalk.RemoveAll(static t => !t.alive);
            needsCompaction = false;
        }
        if (addedDuringWalk.Count > 0)
        {
            timers.AddRange(addedDuringWalk);
            addedDuringWalk.Clear();
        }
    }
}
