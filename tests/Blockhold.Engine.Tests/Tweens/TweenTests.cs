/*
 * Checks tweens and sequences from value curves to lifetime: easing, delays, scaled and unscaled
 * time, timelines, loops, killing, removed objects and memory use. Each test makes tweens on scene
 * objects or plain floats, steps the headless host, and compares the values with results worked
 * out from the curve. Tweens are not driven by hand: the runtime's TweenRunner moves them once per
 * frame, and its Count shows whether finished ones were let go. The default frame is a quarter
 * second; tests that need finer steps set StepSeconds before stepping.
 */
using System.Numerics;
using Blockhold.Engine.Platform;
using Blockhold.Engine.Rendering;
using Blockhold.Engine.Scenes;
using Blockhold.Engine.Tweens;
using Blockhold.Engine.Ui;

namespace Blockhold.Engine.Tests.Tweens;

[Collection(AllocationCounting.Name)]
public class TweenTests
{
    private readonly HeadlessHost host = new(step: 0.25f);

    private Runtime Runtime => host.Runtime;

    // value of a 0 → 100 tween over one second after each quarter second
    [Theory]
    [InlineData(Ease.OutQuad, 43.75f, 75f, 93.75f)]
    [InlineData(Ease.Linear, 25f, 50f, 75f)]
    [InlineData(Ease.InQuad, 6.25f, 25f, 56.25f)]
    [InlineData(Ease.InOutQuad, 12.5f, 50f, 87.5f)]
    [InlineData(Ease.OutBack, 81.741f, 108.77f, 106.41f)]
    public void A_tween_follows_its_ease_and_ends_on_the_target(Ease ease, float q1, float q2, float q3)
    {
        float v = 0;
        var tween = Tween.Float(() => v, x => v = x, 100, 1f);
        // OutQuad is not set, so its row also proves that it is the default. After a quarter
        // second it gives 100 × (1 - 0.75²) = 43.75. OutBack passes 100 on the way and has to come
        // back.
        if (ease != Ease.OutQuad) tween.SetEase(ease);
        bool done = false;
        tween.OnComplete(() => done = true);
        var seen = new List<float>();
        for (int i = 0; i < 4; i++) { host.StepFrame(); seen.Add(v); }
        Assert.Equal(q1, seen[0], 2);
        Assert.Equal(q2, seen[1], 2);
        Assert.Equal(q3, seen[2], 2);
        // The last value is compared exactly: the end must be the target itself, not a rounded
        // result of the curve.
        Assert.Equal(100f, seen[3]);
        Assert.True(done && tween.IsComplete, "the completion callback runs when the target is reached");
        Assert.Equal(0, Runtime.Service<TweenRunner>().Count);
    }

    [Theory]
    [InlineData(false, 1f, 0f, 0.75f)]     // game time, time running: half way on the ease-out curve
    [InlineData(false, 0f, 0f, 0f)]        // game time stopped: the tween waits
    [InlineData(true, 0f, 0f, 0.75f)]      // unscaled: moves whatever the time scale
    [InlineData(true, 0f, 0.25f, 0.4375f)] // a delay counts on the tween's own clock
    public void Tweens_run_on_game_time_unless_told_to_run_on_unscaled_time(bool unscaled, float timeScale, float delay, float progress)
    {
        var obj = new SceneObject("chunk");
        obj.Transform.LocalScale = new Vector3(1, 0.4f, 1);
        var tween = obj.Transform.TweenScale(Vector3.One, 1f).SetUpdate(unscaled).SetDelay(delay);
        Runtime.Clock.TimeScale = timeScale;
        host.StepFrames(2);
        // The scale goes from 0.4 to 1. Two frames are half of the second, where the default curve
        // stands at 0.75, giving 0.85. With a delay of 0.25 just one frame is left to play, so the
        // curve stands at 0.4375.
        Assert.Equal(0.4f + 0.6f * progress, obj.Transform.LocalScale.Y, 4);
        Assert.Equal(1f, obj.Transform.LocalScale.X, 4);
        Assert.Equal(unscaled, tween.IsUnscaled);
    }

    [Fact]
    public void A_tween_made_during_a_frame_first_moves_in_the_next_one()
    {
        // The tween is created in the middle of the frame. It must not also move in that frame, so
        // X stays 0 and then goes to 4 × 0.25 = 1 in the next.
        var maker = new SceneObject("box").AddComponent<Maker>();
        host.StepFrame();
        Assert.NotNull(maker.Made);
        Assert.Equal(0f, maker.Transform.LocalPosition.X);
        host.StepFrame();
        Assert.Equal(1f, maker.Transform.LocalPosition.X, 4);
    }

    private sealed class Maker : Component
    {
        public ValueTween? Made { get; private set; }

        /// <summary>
        /// The ??= makes the tween in the first frame step and keeps it; without it, each frame
        /// would start another one.
        /// </summary>
        protected internal override void OnFrameStep() =>
            Made ??= Transform.TweenLocalPosition(new Vector3(4, 0, 0), 1f).SetEase(Ease.Linear);
    }

    [Fact]
    public void Sequences_place_tweens_and_callbacks_on_a_timeline_and_loops_restart_from_the_start()
    {
        var log = new List<string>();
        float v = 0;
        // Before the interval is prepended, the tween runs from 0 to 0.5 with "end" at 0.5 and
        // "quarter" at 0.25. PrependInterval moves all of that 0.25 later, so one pass lasts 0.75
        // and two last 1.5.
        var seq = Sequence.Create()
            .Append(Tween.Float(() => v, x => v = x, 1, 0.5f).SetEase(Ease.Linear))
            .AppendCallback(() => log.Add($"end {v}"))
            .InsertCallback(0.25f, () => log.Add("quarter"))
            .PrependInterval(0.25f)
            .SetLoops(2)
            .OnComplete(() => log.Add("done"));
        Assert.Equal(0.75f, seq.Duration(includeLoops: false));
        Assert.Equal(1.5f, seq.Duration());
        var values = new List<float>();
        for (int i = 0; i < 6; i++) { host.StepFrame(); values.Add(v); }
        // In the fourth frame the second pass is in its opening interval, and v must be back at 0
        // instead of resting at 1.
        Assert.Equal([0f, 0.5f, 1f, 0f, 0.5f, 1f], values);
        Assert.Equal(["quarter", "end 1", "quarter", "end 1", "done"], log);
    }

    [Fact]
    public void An_endless_sequence_loops_with_the_start_values_it_first_read()
    {
        host.StepSeconds = 0.05f;
        var button = new SceneObject("button");
        // The second tween begins at 0.5 while the first still runs until 0.7, so one pass lasts
        // 0.5 + 0.7 = 1.2 s.
        var pulse = Sequence.Create()
            .Insert(0, button.Transform.TweenScale(new Vector3(1.07f), 0.7f))
            .Insert(0.5f, button.Transform.TweenScale(Vector3.One, 0.7f))
            .SetLoops(-1)
            .SetUpdate(true);
        Runtime.Clock.TimeScale = 0;
        Assert.Equal(1.2f, pulse.Duration(includeLoops: false), 5);
        Assert.Equal(float.PositiveInfinity, pulse.Duration());
        host.StepFrames(2);
        float early = button.Transform.LocalScale.X;
        // 24 frames of 0.05 s are exactly one pass, so the scale must match the early reading.
        // Start values read anew in each pass would make the pulse drift.
        host.StepFrames(24);
        Assert.True(early > 1f, "the pulse swells on unscaled time");
        Assert.Equal(early, button.Transform.LocalScale.X, 3);
        Assert.True(pulse.IsActive);
    }

    // builds a sequence the way the game's panels and buttons do; its length with and without loops
    [Theory]
    [InlineData("press", 0.24f, 0.24f)]
    [InlineData("slide", 0.35f, 0.35f)]
    [InlineData("swing", 0.33f, 0.33f)]
    [InlineData("pause then three loops", 0.75f, 2.25f)]
    [InlineData("prepended second", 1.5f, 1.5f)]
    public void A_sequence_knows_its_full_duration(string shape, float one, float all)
    {
        var t = new SceneObject("x").Transform;
        var seq = Sequence.Create();
        // Length is the latest end on the timeline: "press" ends at 0.16 + 0.08 = 0.24 and "swing"
        // at 0.15 + 0.18 = 0.33. In "pause then three loops" the pause belongs to the loop, so
        // (0.5 + 0.25) × 3 = 2.25. The callback in "prepended second" lies within the tween and
        // adds nothing to 1 + 0.5.
        switch (shape)
        {
            case "press":
                seq.PrependInterval(0).SetUpdate(true)
                    .Insert(0, t.TweenScale(1.1f, 0.08f)).Insert(0.08f, t.TweenScale(0.9f, 0.08f)).Insert(0.16f, t.TweenScale(1f, 0.08f));
                break;
            case "slide":
                seq.Append(t.TweenLocalPosition(Vector3.Zero, 0.35f)).PrependInterval(0);
                break;
            case "swing":
                seq.Append(t.TweenLocalRotation(new Vector3(-2.775f, -98.122f, -20.6f), 0.15f)).Insert(0.15f, t.TweenLocalRotation(Vector3.Zero, 0.18f));
                break;
            case "pause then three loops":
                seq.AppendInterval(0.5f).Append(t.TweenScale(2f, 0.25f)).SetLoops(3);
                break;
            case "prepended second":
                seq.Append(t.TweenScale(2f, 0.5f)).InsertCallback(0.2f, () => { }).PrependInterval(1f);
                break;
        }
        Assert.Equal(one, seq.Duration(includeLoops: false), 5);
        Assert.Equal(all, seq.Duration(includeLoops: true), 5);
    }

    [Fact]
    public void A_press_sequence_swells_shrinks_and_settles_on_unscaled_time()
    {
        // Two frames cover one 0.08 s piece, so the pieces end at indexes 1, 3 and 5, and index 6
        // shows that the scale rests afterwards.
        host.StepSeconds = 0.04f;
        Runtime.Clock.TimeScale = 0;
        var t = new SceneObject("button").Transform;
        Sequence.Create().PrependInterval(0).SetUpdate(true)
            .Insert(0, t.TweenScale(1.1f, 0.08f)).Insert(0.08f, t.TweenScale(0.9f, 0.08f)).Insert(0.16f, t.TweenScale(1f, 0.08f));
        var xs = new List<float>();
        // Rounding to three places takes away the small error of the summed steps, so the ends can
        // be compared exactly.
        for (int i = 0; i < 7; i++) { host.StepFrame(); xs.Add(MathF.Round(t.LocalScale.X, 3)); }
        Assert.Equal(1.1f, xs[1]);
        Assert.Equal(0.9f, xs[3]);
        Assert.Equal(1f, xs[5]);
        Assert.Equal(1f, xs[6]);
    }

    [Fact]
    public void Killing_stops_where_it_stands_unless_asked_to_complete()
    {
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        int completions = 0;
        // The two callbacks add 1 and 10, so the total tells which of them ran.
        var ta = a.TweenLocalPosition(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => completions++);
        var tb = b.TweenLocalPosition(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => completions += 10);
        host.StepFrame();
        ta.Kill();
        // Completing jumps to the target and runs the callback at once, while the plain kill above
        // leaves its object at 2.5, a quarter of the way.
        tb.Kill(complete: true);
        host.StepFrames(4);
        Assert.Equal(2.5f, a.LocalPosition.X, 4);
        Assert.Equal(10f, b.LocalPosition.X, 4);
        Assert.Equal(10, completions);
        Assert.False(ta.IsActive || tb.IsActive);

        a.TweenScale(3f, 1f);
        // Returns 1 because the tween killed earlier no longer counts; the new one goes before its
        // first step, so the scale is still 1 a frame later.
        Assert.Equal(1, a.KillTweens());
        host.StepFrame();
        Assert.Equal(1f, a.LocalScale.X);
    }

    [Fact]
    public void A_tween_whose_object_is_removed_stops_quietly_and_its_sequence_plays_on()
    {
        var log = new List<string>();
        var gone = new SceneObject("gone");
        var stays = new SceneObject("stays");
        // A tween of its own on the object that will be removed: its completion callback must not
        // run, since the target was never reached.
        gone.Transform.TweenScale(2f, 1f).OnComplete(() => log.Add("gone completed"));
        Sequence.Create()
            .Append(gone.Transform.TweenLocalPosition(Vector3.One, 0.5f))
            .Join(stays.Transform.TweenLocalPosition(Vector3.One, 0.5f))
            .AppendCallback(() => log.Add("sequence went on"));
        host.StepFrame();
        Runtime.Remove(gone);
        // Six frames are 1.5 s, longer than either tween, so anything that was going to complete
        // or log an error has had the time to.
        host.StepFrames(6);
        Assert.Equal(["sequence went on"], log);
        Assert.Equal(Vector3.One, stays.Transform.LocalPosition);
        Assert.Empty(host.LogRecorder.Errors);
        Assert.Equal(0, Runtime.Service<TweenRunner>().Count);
    }

    [Fact]
    public void Rotation_tweens_turn_the_short_way()
    {
        var t = new SceneObject("holder").Transform;
        t.LocalEulerAngles = new Vector3(0, 350, 0);
        // From 350 to 10 is 20 degrees forwards or 340 backwards, and the short way passes through
        // 0 at half time.
        t.TweenLocalRotation(new Vector3(0, 10, 0), 1f).SetEase(Ease.Linear);
        host.StepFrames(2);
        var y = t.LocalEulerAngles.Y;
        // Rounding can leave the angle just to either side of the wrap, so values near 0 and near
        // 360 both pass.
        Assert.True(y < 0.01f || y > 359.99f, $"half way from 350 to 10 is 0, not 180 (got {y})");
    }

    [Fact]
    public void A_sequence_refuses_tweens_that_are_not_fresh()
    {
        var t = new SceneObject("x").Transform;
        var held = t.TweenScale(2f, 1f);
        // The first sequence now owns the tween; a second owner would move it on two timelines, so
        // the next Append must throw.
        Sequence.Create().Append(held);
        Assert.Throws<ArgumentException>(() => Sequence.Create().Append(held));
        var running = t.TweenScale(2f, 1f);
        // One frame is enough to make the tween a running one, which a sequence no longer accepts.
        host.StepFrame();
        Assert.Throws<ArgumentException>(() => Sequence.Create().Append(running));
        var started = Sequence.Create().AppendInterval(1);
        host.StepFrame();
        // Here the sequence itself has begun to play, so its timeline is closed. The fault lies in
        // its state and not in the argument, hence the other exception type.
        Assert.Throws<InvalidOperationException>(() => started.Append(t.TweenScale(1f, 1f)));
    }

    [Fact]
    public void Playing_tweens_and_sequences_allocate_nothing_per_frame()
    {
        host.StepSeconds = 1f / 60f;
        var objs = new List<Transform>();
        for (int i = 0; i < 20; i++)
        {
            var t = new SceneObject($"o{i}").Transform;
            objs.Add(t);
            // 100 s keeps this tween playing throughout, so the measurement covers moving tweens
            // and not their clean-up.
            t.TweenLocalPosition(new Vector3(i, 0, 0), 100f);
            // One pass lasts 0.5 s, so the 120 measured frames of 1/60 s take in about four
            // restarts and callbacks. The static lambda captures nothing.
            Sequence.Create().Append(t.TweenScale(2f, 0.3f)).Insert(0.2f, t.TweenLocalRotation(new Vector3(0, 90, 0), 0.3f)).AppendCallback(static () => { }).SetLoops(-1);
        }
        // Half a second of warm-up, about one whole pass, keeps first-time work such as reading
        // start values out of the count.
        host.StepFrames(30);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.StepFrames(120);
        long after = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(0, after - before);
    }
    [Fact]
    public void Of_two_slides_of_one_panel_the_later_starts_where_the_first_got_and_decides_where_it_rests()
    {
        // With frames of 0.05 s, both slides of 0.35 s take seven frames; the time scale of 0
        // forces them onto unscaled time, as in a paused game.
        host.StepSeconds = 0.05f;
        Runtime.Clock.TimeScale = 0;
        var panel = UiFactory.CreateImage(UiFactory.CreateCanvas().Transform, "Pause", Color.Black).RectTransform;
        panel.LocalPosition = new Vector3(-2000, 0, 0);
        Sequence.Create().SetUpdate(true).Append(panel.TweenAnchoredPosition(Vector2.Zero, 0.35f)).PrependInterval(0);
        host.StepFrames(3);
        float shown = panel.AnchoredPosition.X;
        // Three frames are 0.15 s into the first slide, and no other tween has touched the panel
        // yet.
        Assert.Equal(-2000f * (1 - Easing.Evaluate(Ease.OutQuad, 0.15f / 0.35f)), shown, 1);
        // Made while the first slide is still under way and without killing it, so for the next
        // few frames two tweens write the same position.
        var hide = Sequence.Create().SetUpdate(true).Append(panel.TweenAnchoredPosition(new Vector2(2000, 0), 0.35f));
        Assert.Equal(0.35f, hide.Duration(), 5);
        host.StepFrame();
        // this frame the show reached 0.2 s, and the hide took that point as its start
        float showAt = -2000f * (1 - Easing.Evaluate(Ease.OutQuad, 0.2f / 0.35f));
        // The older slide moves first, to its 0.2 s point; the newer one then reads that as its
        // start and plays its first 0.05 s from there. Its write comes last in the frame, so it is
        // the one that shows.
        Assert.Equal(showAt + (2000 - showAt) * Easing.Evaluate(Ease.OutQuad, 0.05f / 0.35f), panel.AnchoredPosition.X, 1);
        // Eight more frames take the second slide to 0.45 s, past its end. The first has run out
        // by then and must not pull the panel back to 0.
        host.StepFrames(8);
        Assert.Equal(2000f, panel.AnchoredPosition.X);
    }
}
