namespace Blockhold.Engine.Tweens;

/// <summary>
/// A timeline of tweens and callbacks that plays as one tween. <see cref="Append"/> puts a tween at the current
/// end, <see cref="Insert"/> at a given time, <see cref="Join"/> beside the last one added;
/// <see cref="PrependInterval"/> pushes everything later, <see cref="AppendInterval"/> adds a pause at the end.
/// Tweens in a sequence are played by it (their own update setting is ignored) and read their start values when
/// the sequence first reaches them; a new loop restarts from the beginning with those values. Build it in the
/// frame it is made: it starts with the next tween update.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Entry> entries = new();
    private float duration;
    private float lastAt;

    private readonly record struct Entry(float At, Tween? Tween, Action? Callback);

    private Sequence(Runtime runtime) : base(runtime)
    {
    }

    /// <summary>An empty sequence on the current runtime.</summary>
    public static Sequence Create() => new(Runtime.Current);

    public static Sequence Create(Runtime runtime) => new(runtime);

    protected override float LoopDuration => duration;

    public int Count => entries.Count;

    public Sequence Append(Tween tween) => Insert(duration, tween);

    /// <summary>Adds a tween that starts where the last added tween starts.</summary>
    public Sequence Join(Tween tween) => Insert(lastAt, tween);

    /// <summary>Adds a tween that starts <paramref name="atTime"/> seconds into the sequence, whatever else is there.</summary>
    public Sequence Insert(float atTime, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        CheckOpen();
        if (ReferenceEquals(tween, this)) throw new ArgumentException("a sequence cannot hold itself", nameof(tween));
        if (tween.nested || tween.started || tween.killed || tween.completed)
        {
            throw new ArgumentException("only a fresh tween can go into a sequence (not one that has started, is held elsewhere or was killed)", nameof(tween));
        }
        if (!float.IsFinite(atTime) || atTime < 0) atTime = 0;
        tween.nested = true;
        // an endless tween would never let the sequence end
        if (tween.loops < 0) tween.loops = 1;
        entries.Add(new Entry(atTime, tween, null));
        lastAt = atTime;
        duration = MathF.Max(duration, atTime + tween.delay + tween.Duration(includeLoops: true));
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(duration, callback);

    public Sequence InsertCallback(float atTime, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        CheckOpen();
        if (!float.IsFinite(atTime) || atTime < 0) atTime = 0;
        entries.Add(new Entry(atTime, null, callback));
        duration = MathF.Max(duration, atTime);
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        CheckOpen();
        if (float.IsFinite(seconds) && seconds > 0) duration += seconds;
        return this;
    }

    /// <summary>Moves everything already in the sequence <paramref name="seconds"/> later.</summary>
    public Sequence PrependInterval(float seconds)
    {
        CheckOpen();
        if (!float.IsFinite(seconds) || seconds <= 0) return this;
        for (int i = 0; i < entries.Count; i++) entries[i] = entries[i] with { At = entries[i].At + seconds };
        lastAt += seconds;
        duration += seconds;
        return this;
    }

    private void CheckOpen()
    {
        if (started || nested) throw new InvalidOperationException("a sequence cannot change once it has started or is held by another");
    }

    internal override bool TargetGone => base.TargetGone;

    private protected override void OnStart()
    {
    }

    private protected override void PlaySpan(float from, float to, bool fromStart)
    {
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (e.Tween is { } t)
            {
                if (to >= e.At) t.PlayInSequence(to - e.At);
            }
            else if ((fromStart ? e.At >= from : e.At > from) && e.At <= to)
            {
                try { e.Callback!(); }
                catch (Exception ex) { ReportCallbackError(ex); }
            }
        }
    }

    private protected override void OnRestart()
    {
        for (int i = 0; i < entries.Count; i++) entries[i].Tween?.Rewind();
    }
}
