using Blockhold.Engine.Core;

namespace Blockhold.Engine.Tweens;

/// <summary>
/// Something that plays over time: one property driven to a target (<see cref="ValueTween"/>) or a timeline of
/// them (<see cref="Sequence"/>). A tween made during a frame first moves in the next frame's tween update (after
/// late frame steps; one made between frames, in the coming frame's), reads its start value then, and advances
/// by that frame's game time, or by unscaled time after
/// <c>SetUpdate(true)</c>. It plays after its delay, as many loops as asked (-1 for endless, each loop restarting
/// from the start), then runs its completion callback. A tween whose object has been removed stops quietly,
/// without completing. Once built, nothing in a tween allocates as it plays.
/// </summary>
public abstract class Tween
{
    internal float delay;
    internal int loops = 1;
    internal bool unscaled;
    internal Action? onComplete;
    internal EngineObject? link;
    internal bool started;
    internal bool completed;
    internal bool killed;
    internal bool nested;
    internal long bornFrame;
    private double position;
    private float delayElapsed;
    private readonly Runtime runtime;

    private protected Tween(Runtime runtime)
    {
        this.runtime = runtime;
        bornFrame = runtime.Clock.FrameCount;
        runtime.Service<TweenRunner>().Add(this);
    }

    /// <summary>A tween that drives a value through a getter and a setter, on the current runtime.</summary>
    public static ValueTween Float(Func<float> getter, Action<float> setter, float target, float duration) =>
        ValueTween.ForFloat(Runtime.Current, getter, setter, target, duration);

    /// <summary>Still to play or playing: neither complete nor killed.</summary>
    public bool IsActive => !completed && !killed;

    public bool IsComplete => completed;

    public float Delay => delay;

    public bool IsUnscaled => unscaled;

    /// <summary>Seconds played since the delay ended, loops included.</summary>
    public float Elapsed => (float)position;

    /// <summary>The length of one loop, in seconds.</summary>
    protected abstract float LoopDuration { get; }

    /// <summary>The length of one loop, or with <paramref name="includeLoops"/> of all of them (infinite for endless loops); the delay is not counted.</summary>
    public float Duration(bool includeLoops = true)
    {
        if (!includeLoops) return LoopDuration;
        return loops < 0 ? float.PositiveInfinity : LoopDuration * loops;
    }

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to its end and runs its completion callback.</summary>
    public void Kill(bool complete = false)
    {
        if (killed || completed) return;
        if (complete && loops >= 0 && !TargetGone)
        {
            delayElapsed = delay;
            Advance(Duration(includeLoops: true));
            completed = true;
            InvokeComplete();
        }
        killed = true;
    }

    /// <summary>True when what the tween drives has been removed.</summary>
    internal virtual bool TargetGone => link is not null && link.IsRemoved;

    /// <summary>Reads the start values, at the moment the tween first plays.</summary>
    private protected abstract void OnStart();

    /// <summary>Plays the part of one loop from <paramref name="from"/> to <paramref name="to"/> seconds (from included when <paramref name="fromStart"/>).</summary>
    private protected abstract void PlaySpan(float from, float to, bool fromStart);

    /// <summary>Goes back to the start of a loop (a sequence rewinds what it holds).</summary>
    private protected virtual void OnRestart()
    {
    }

    /// <summary>One frame of the runner; false once the tween is done with.</summary>
    internal bool Tick(float dt)
    {
        if (killed || completed) return false;
        if (TargetGone) { killed = true; return false; }
        // a stopped clock moves nothing; writing the same value again would still mark the target moved
        if (dt == 0 && started) return true;
        if (delayElapsed < delay)
        {
            delayElapsed += dt;
            if (delayElapsed < delay) return true;
            dt = delayElapsed - delay;
            delayElapsed = delay;
        }
        Advance(position + dt);
        if (completed) { InvokeComplete(); return false; }
        return true;
    }

    /// <summary>Played by a sequence: <paramref name="time"/> is seconds since this tween's place in it (its delay included).</summary>
    internal void PlayInSequence(double time)
    {
        if (killed || completed) return;
        if (TargetGone) { killed = true; return; }
        if (time < delay) return;
        Advance(time - delay);
        if (completed) InvokeComplete();
    }

    /// <summary>Back to the start for the next loop of the sequence that holds it; start values are kept.</summary>
    internal void Rewind()
    {
        if (killed) return;
        position = 0;
        delayElapsed = 0;
        completed = false;
        OnRestart();
    }

    private void Advance(double to)
    {
        bool fresh = !started;
        if (fresh)
        {
            started = true;
            OnStart();
        }
        float ld = LoopDuration;
        if (ld <= 0)
        {
            PlaySpan(0, 0, true);
            position = to;
            if (loops >= 0) completed = true;
            return;
        }
        double total = loops < 0 ? double.PositiveInfinity : (double)ld * loops;
        if (to > total) to = total;
        if (to < position) to = position;
        long fromLoop = LoopIndex(position, ld), toLoop = LoopIndex(to, ld);
        float fromLocal = (float)(position - fromLoop * (double)ld);
        float toLocal = (float)(to - toLoop * (double)ld);
        bool fromStart = fresh || position <= 0;
        if (toLoop == fromLoop)
        {
            PlaySpan(fromLocal, toLocal, fromStart);
        }
        else
        {
            PlaySpan(fromLocal, ld, fromStart);
            // whole loops crossed in one frame still run their callbacks, up to a sane number
            long whole = Math.Min(toLoop - fromLoop - 1, 64);
            for (long i = 0; i < whole; i++)
            {
                OnRestart();
                PlaySpan(0, ld, true);
            }
            OnRestart();
            PlaySpan(0, toLocal, true);
        }
        position = to;
        if (to >= total) completed = true;
    }

    // the loop that time p falls in, counting an exact loop end as part of the loop it ends
    private static long LoopIndex(double p, float ld) => p <= 0 ? 0 : (long)Math.Ceiling(p / ld) - 1;

    private void InvokeComplete()
    {
        if (onComplete is null) return;
        try { onComplete(); }
        catch (Exception e) { runtime.Log.Error($"A tween's completion callback failed: {e}"); }
    }

    internal void ReportCallbackError(Exception e) => runtime.Log.Error($"A sequence callback failed: {e}");

    internal Runtime Runtime => runtime;
}
