using System.Collections;
using Blockhold.Engine.Core;
using Blockhold.Engine.Scenes;

namespace Blockhold.Engine.Timing;

/// <summary>
/// Runs the routines of every component. Routines resume in the order they were started; a routine started
/// during a frame first resumes on the next one. Waiting costs nothing but a comparison per frame.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly List<Routine> active = new();
    private readonly List<Routine> startedDuringWalk = new();
    private readonly Clock clock;
    private readonly Log log;
    private bool walking;
    private bool needsCompaction;

    internal const double TimeSlack = 1e-6;

    internal RoutineScheduler(Clock clock, Log log)
    {
        this.clock = clock;
        this.log = log;
    }

    /// <summary>Routines still running (counted, for diagnostics).</summary>
    public int Count
    {
        get
        {
            int n = 0;
            foreach (var r in active) if (r.IsRunning) n++;
            foreach (var r in startedDuringWalk) if (r.IsRunning) n++;
            return n;
        }
    }

    internal Routine Start(Component owner, IEnumerator body)
    {
        var routine = new Routine(owner, body) { IsRunning = true, startedFrame = clock.FrameCount };
        owner.routineCount++;
        if (!Step(routine))
        {
            return routine;
        }
        (walking ? startedDuringWalk : active).Add(routine);
        return routine;
    }

    internal void Stop(Routine routine)
    {
        if (!routine.IsRunning) return;
        routine.IsRunning = false;
        routine.Owner.routineCount--;
        needsCompaction = true;
    }

    internal void StopAll(Component owner)
    {
        if (owner.routineCount == 0) return;
        StopIn(active, owner);
        StopIn(startedDuringWalk, owner);
        owner.routineCount = 0;
    }

    private void StopIn(List<Routine> list, Component owner)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (r.IsRunning && ReferenceEquals(r.Owner, owner))
            {
                r.IsRunning = false;
                needsCompaction = true;
            }
        }
    }

    /// <summary>Resumes every routine whose wait is over, in start order.</summary>
    internal void ResumeAll()
    {
        walking = true;
        long frame = clock.FrameCount;
        try
        {
            // the count is read once: routines started during the walk wait in their own list
            int n = active.Count;
            for (int i = 0; i < n; i++)
            {
                var r = active[i];
                if (!r.IsRunning || r.startedFrame == frame || !Ready(r)) continue;
                if (!Step(r))
                {
                    needsCompaction = true;
                }
            }
        }
        finally
        {
            walking = false;
        }
        if (needsCompaction)
        {
            active.RemoveAll(static r => !r.IsRunning);
            startedDuringWalk.RemoveAll(static r => !r.IsRunning);
            needsCompaction = false;
        }
        if (startedDuringWalk.Count > 0)
        {
            active.AddRange(startedDuringWalk);
            startedDuringWalk.Clear();
        }
    }

    private bool Ready(Routine r) => r.waitKind switch
    {
        Routine.WaitKind.Frame => true,
        // the slack absorbs float steps that sum to a hair under the wake time
        Routine.WaitKind.GameTime => clock.Time >= r.wakeAt - TimeSlack,
        Routine.WaitKind.RealTime => clock.RealTime >= r.wakeAt - TimeSlack,
        _ => !r.custom!.KeepWaiting,
    };

    /// <summary>Runs one step; false when the routine has ended (or was stopped from inside).</summary>
    private bool Step(Routine r)
    {
        bool more;
        try
        {
            more = r.body.MoveNext();
        }
        catch (Exception e)
        {
            log.Error($"Routine of {r.Owner.GetType().Name} on '{r.Owner.SceneObject.Name}' failed: {e}");
            more = false;
        }
        if (!r.IsRunning)
        {
            return false;
        }
        if (!more)
        {
            r.IsRunning = false;
            r.Owner.routineCount--;
            return false;
        }
        switch (r.body.Current)
        {
            case null:
                r.waitKind = Routine.WaitKind.Frame;
                break;
            case WaitSeconds w:
                r.waitKind = Routine.WaitKind.GameTime;
                r.wakeAt = clock.Time + w.Seconds;
                break;
            case WaitRealSeconds w:
                r.waitKind = Routine.WaitKind.RealTime;
                r.wakeAt = clock.RealTime + w.Seconds;
                break;
            case IRoutineWait w:
                r.waitKind = Routine.WaitKind.Custom;
                r.custom = w;
                break;
            default:
                r.waitKind = Routine.WaitKind.Frame;
                break;
        }
        return true;
    }
}
