/*
 * Checks how routines started on a component are stepped, made to wait, stopped and isolated from
 * each other's failures. Start builds a headless host with a loaded scene and an empty component
 * to own the routines; the tests then advance time by stepping frames. Most of them record
 * progress in a list, so the order of entries shows which routine ran in which frame. The last
 * test measures memory instead of order.
 */
using System.Collections;
using Blockhold.Engine.Platform;
using Blockhold.Engine.Scenes;
using Blockhold.Engine.Timing;

namespace Blockhold.Engine.Tests.Timing;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other; the tween tests, which
/// also count allocations, carry the same name.
/// </summary>
[Collection(AllocationCounting.Name)]
public class RoutineTests
{
    /// <summary>
    /// Has no behaviour of its own; it is there because routines are started and stopped through a
    /// component.
    /// </summary>
    private sealed class Host : Component
    {
    }

    private static (HeadlessHost host, Host comp) Start(float step = 0.1f)
    {
        var host = new HeadlessHost(step: step);
        host.LoadScene(0, "Test", _ => { });
        var comp = new SceneObject("r").AddComponent<Host>();
        return (host, comp);
    }

    private static IEnumerator Steps(List<string> log, string name, int count)
    {
        // Logs before it yields, so a routine of 3 steps needs a further resume after its last
        // entry before it ends.
        for (int i = 0; i < count; i++)
        {
            log.Add($"{name}{i}");
            yield return null;
        }
    }

    [Fact]
    public void A_routine_runs_its_first_step_at_once_and_routines_resume_in_start_order()
    {
        var (host, c) = Start();
        var log = new List<string>();
        c.StartRoutine(Steps(log, "a", 3));
        Assert.Equal(new[] { "a0" }, log);
        c.StartRoutine(Steps(log, "b", 2));
        host.StepFrame();
        host.StepFrame();
        host.StepFrame();
        // a0 and b0 come from the two starts. Frame one adds a1 and b1, frame two adds a2 and ends
        // b, and frame three resumes a once more to end it, which is why the count is then 0.
        Assert.Equal(new[] { "a0", "b0", "a1", "b1", "a2" }, log);
        Assert.Equal(0, host.Runtime.Routines.Count);
    }

    [Fact]
    public void A_routine_started_inside_another_resumes_from_the_next_frame()
    {
        var (host, c) = Start();
        var log = new List<string>();
        IEnumerator Outer()
        {
            log.Add("outer");
            yield return null;
            c.StartRoutine(Steps(log, "inner", 2));
            log.Add("outer-after");
        }
        c.StartRoutine(Outer());
        host.StepFrame();
        // inner0 stands between the outer entries because starting runs the first step inside the
        // call. An inner1 here would mean the new routine was resumed twice in one frame.
        Assert.Equal(new[] { "outer", "inner0", "outer-after" }, log);
        host.StepFrame();
        Assert.Equal("inner1", log[^1]);
    }

    public static TheoryData<string, bool> ClockCases => new()
    {
        // wait kind, resumes while the time scale is 0
        { "game", false },
        { "real", true },
        { "until", true },
    };

    [Theory]
    [MemberData(nameof(ClockCases))]
    public void Waits_follow_their_own_clock_when_the_time_scale_is_zero(string kind, bool resumesWhileStopped)
    {
        var (host, c) = Start(step: 0.1f);
        bool flag = false;
        bool done = false;
        IEnumerator Body()
        {
            yield return kind switch
            {
                "game" => Wait.Seconds(0.5f),
                "real" => Wait.RealSeconds(0.5f),
                _ => Wait.Until(() => flag),
            };
            done = true;
        }
        host.Runtime.Clock.TimeScale = 0;
        c.StartRoutine(Body());
        // Ten frames of 0.1 s are a full real second, twice the wait, so the real wait has ended
        // while the game wait has not moved.
        host.StepFrames(10);
        // Set after those frames, so the condition must be noticed in the single frame that
        // follows, with game time still stopped.
        flag = true;
        host.StepFrame();
        Assert.True(done == resumesWhileStopped, $"a {kind} wait {(resumesWhileStopped ? "resumes" : "stays")} while game time is stopped");
        host.Runtime.Clock.TimeScale = 1;
        // Six frames give 0.6 s of game time, enough for the 0.5 s wait that was held up.
        host.StepFrames(6);
        Assert.True(done, $"a {kind} wait resumes once its clock has run");
    }

    [Fact]
    public void A_game_time_wait_resumes_on_the_first_frame_its_time_has_passed()
    {
        var (host, c) = Start(step: 0.1f);
        double resumedAt = -1;
        IEnumerator Body()
        {
            yield return Wait.Seconds(0.3f);
            resumedAt = host.Runtime.Clock.Time;
        }
        host.StepFrame();
        c.StartRoutine(Body());
        host.StepFrames(5);
        // The wait starts at 0.1 after one frame, so 0.3 s later is 0.4. The small range allows
        // for the rounding of summed steps.
        Assert.InRange(resumedAt, 0.399, 0.401);
    }

    [Fact]
    public void Stopping_disabling_or_removing_drops_routines()
    {
        var (host, c) = Start();
        var log = new List<string>();
        var a = c.StartRoutine(Steps(log, "a", 10));
        c.StartRoutine(Steps(log, "b", 10));
        c.StopRoutine(a);
        host.StepFrame();
        Assert.Equal(new[] { "a0", "b0", "b1" }, log);

        // Disabling drops the routine for good: enabling again does not bring b back, so the log
        // stays at three entries.
        c.Enabled = false;
        host.StepFrame();
        c.Enabled = true;
        host.StepFrame();
        Assert.Equal(3, log.Count);

        c.StartRoutine(Steps(log, "c", 10));
        // Making the object inactive has the same effect as disabling the component, and the
        // runner must let go of the routine too.
        c.SceneObject.SetActive(false);
        host.StepFrame();
        Assert.Equal("c0", log[^1]);
        Assert.Equal(0, host.Runtime.Routines.Count);
    }

    [Fact]
    public void Yielding_a_routine_waits_for_it_to_end()
    {
        var (host, c) = Start();
        var log = new List<string>();
        IEnumerator Outer()
        {
            // The inner routine logs i0 at once, i1 and i2 in the next two frames, and ends in the
            // third; the outer one can go on only after that.
            yield return c.StartRoutine(Steps(log, "i", 3));
            log.Add("after");
        }
        c.StartRoutine(Outer());
        host.StepFrames(4);
        Assert.Equal(new[] { "i0", "i1", "i2", "after" }, log);
    }

    [Fact]
    public void A_failing_routine_is_logged_and_the_others_keep_running()
    {
        var (host, c) = Start();
        var log = new List<string>();
        IEnumerator Boom()
        {
            yield return null;
            throw new InvalidOperationException("boom");
        }
        // Started before the healthy routine, so its exception strikes earlier in the same frame
        // and must not keep the later one from its step.
        c.StartRoutine(Boom());
        c.StartRoutine(Steps(log, "ok", 3));
        host.StepFrames(2);
        Assert.Equal(new[] { "ok0", "ok1", "ok2" }, log);
        Assert.Contains(host.LogRecorder.Errors, l => l.Contains("boom"));
    }

    [Fact]
    public void A_frame_with_ten_thousand_waiting_routines_allocates_nothing()
    {
        var (host, c) = Start(step: 1f / 60f);
        // One wait object is shared by 5,000 routines, and 1000 s is far beyond the 63 frames run
        // here, so none of them resumes.
        var wait = Wait.Seconds(1000);
        IEnumerator Waiter()
        {
            yield return wait;
        }
        IEnumerator Ticker()
        {
            while (true) yield return null;
        }
        for (int i = 0; i < 10_000; i++) c.StartRoutine(i % 2 == 0 ? Waiter() : Ticker());
        // A few frames first, so that one-time costs of starting up fall outside the measurement.
        host.StepFrames(3);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.StepFrames(60);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated == 0, $"waiting and frame-by-frame routines must not allocate per frame, saw {allocated} bytes");
    }
}
