using Blockhold.Engine.Core;

namespace Blockhold.Engine.Tweens;

/// <summary>
/// Advances every playing tween once a frame, after late frame steps, in the order they were made
/// (<c>runtime.Service&lt;TweenRunner&gt;()</c>). A tween made during a frame first moves in the next frame, so
/// that it plays from the game time at which it was made; one made between frames moves in the coming frame.
/// </summary>
public sealed class TweenRunner : IRuntimeService, IFrameSystem
{
    private readonly List<Tween> active = new();
    private readonly List<Tween> joining = new();
    private Runtime runtime = null!;

    /// <summary>Tweens playing or waiting to start (not counting those inside sequences).</summary>
    public int Count
    {
        get
        {
            int n = 0;
            for (int i = 0; i < active.Count; i++) if (!active[i].nested && active[i].IsActive) n++;
            for (int i = 0; i < joining.Count; i++) if (!joining[i].nested && joining[i].IsActive) n++;
            return n;
        }
    }

    public void Attach(Runtime runtime)
    {
        this.runtime = runtime;
        runtime.AddSystem(this, FrameSlot.Tweens);
    }

    internal void Add(Tween tween) => joining.Add(tween);

    public void RunFrame(FramePhase phase)
    {
        var clock = runtime.Clock;
        float dt = clock.DeltaTime, udt = clock.UnscaledDeltaTime;
        long frame = clock.FrameCount;
        if (joining.Count > 0)
        {
            // those made before this frame began take part in it; those made during it wait for the next
            int waiting = 0;
            for (int i = 0; i < joining.Count; i++)
            {
                var t = joining[i];
                if (t.nested || !t.IsActive) continue;
                if (t.bornFrame < frame) active.Add(t);
                else joining[waiting++] = t;
            }
            joining.RemoveRange(waiting, joining.Count - waiting);
        }
        int n = active.Count, kept = 0;
        for (int i = 0; i < n; i++)
        {
            var t = active[i];
            bool keep;
            try
            {
                keep = !t.nested && t.Tick(t.unscaled ? udt : dt);
            }
            catch (Exception e)
            {
                runtime.Log.Error($"A tween failed and was stopped: {e}");
                t.killed = true;
                keep = false;
            }
            if (keep) active[kept++] = t;
        }
        active.RemoveRange(kept, n - kept);
    }

    /// <summary>Stops every tween that drives this transform (sequences are left alone); with <paramref name="complete"/> each jumps to its end first.</summary>
    public int KillTweensOf(Scenes.Transform target, bool complete = false)
    {
        int killed = KillIn(active, target, complete);
        return killed + KillIn(joining, target, complete);
    }

    private static int KillIn(List<Tween> list, Scenes.Transform target, bool complete)
    {
        int killed = 0;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is ValueTween v && !v.nested && v.IsActive && ReferenceEquals(v.Target, target))
            {
                v.Kill(complete);
                killed++;
            }
        }
        return killed;
    }
}
