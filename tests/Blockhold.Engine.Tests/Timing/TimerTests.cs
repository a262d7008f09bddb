/*
 * Checks the timers a component sets by method name, once or repeating, on game time. The tests
 * use small components whose private methods note when or in which order they are called, and a
 * headless host that moves the clock in fixed steps. Cancelling, disabling and unknown names are
 * covered as well, since each must leave no call pending.
 */
using Blockhold.Engine.Platform;
using Blockhold.Engine.Scenes;

namespace Blockhold.Engine.Tests.Timing;

public class TimerTests
{
    /// <summary>
    /// The methods are private and nothing calls them directly; the timers reach them through the
    /// strings "Tick" and "Once", so renaming one means changing the strings too.
    /// </summary>
    private sealed class Ticker : Component
    {
        public List<double> ticks = new();
        public int once;

        private void Tick() => ticks.Add(Time.Time);

        private void Once() => once++;
    }

    private static (HeadlessHost host, Ticker t) Start()
    {
        // A quarter second is exact in binary, so summed frame times hit 1.0, 4.0 and 7.0 without
        // rounding and can be compared exactly.
        var host = new HeadlessHost(step: 0.25f);
        host.LoadScene(0, "Test", _ => { });
        return (host, new SceneObject("t").AddComponent<Ticker>());
    }

    [Fact]
    public void A_repeating_timer_fires_after_its_delay_and_then_every_interval_of_game_time()
    {
        var (host, t) = Start();
        // Fires at 1 within the first two seconds. The ten seconds at time scale 0 add no game
        // time, and the last 5.1 s carry the clock from 2 past 7, giving 4 and 7.
        t.InvokeRepeating("Tick", 1, 3);
        host.RunFor(2);
        host.Runtime.Clock.TimeScale = 0;
        host.RunFor(10);
        host.Runtime.Clock.TimeScale = 1;
        host.RunFor(5.1);
        Assert.Equal(new[] { 1.0, 4.0, 7.0 }, t.ticks);
    }

    [Fact]
    public void A_delayed_call_fires_once_and_cancelling_or_disabling_drops_pending_calls()
    {
        var (host, t) = Start();
        t.Invoke("Once", 0.5f);
        Assert.True(t.IsInvoking("Once"));
        host.RunFor(2);
        Assert.Equal(1, t.once);
        Assert.False(t.IsInvoking("Once"));

        t.Invoke("Once", 0.5f);
        t.CancelInvoke("Once");
        t.InvokeRepeating("Tick", 0.5f, 0.5f);
        // Switching off and straight on again is enough to lose the repeating timer; enabling does
        // not restore it.
        t.Enabled = false;
        t.Enabled = true;
        host.RunFor(2);
        Assert.Equal(1, t.once);
        Assert.Empty(t.ticks);
    }

    [Fact]
    public void A_name_no_operation_answers_is_an_error_line()
    {
        var (host, t) = Start();
        // The bad name is reported when the timer is set, without waiting for the second to pass.
        t.Invoke("Missing", 1);
        Assert.Contains(host.LogRecorder.Errors, l => l.Contains("Missing"));
        Assert.False(t.IsInvoking());
    }

    /// <summary>
    /// Writes its object's name to a list shared by all recorders, and can cancel the timers of
    /// another recorder while its own is firing.
    /// </summary>
    private sealed class Recorder : Component
    {
        public List<string> fired = null!;
        public Recorder? cancels;

        private void Fire()
        {
            fired.Add(Name);
            cancels?.CancelInvoke();
        }
    }

    [Fact]
    public void Timers_due_in_one_frame_fire_in_the_order_they_were_set_and_one_can_cancel_a_later_one()
    {
        // One frame lasts a whole second, so the four due times from 0.1 to 0.9 fall together in
        // the first frame.
        var host = new HeadlessHost(step: 1f);
        host.LoadScene(0, "Test", _ => { });
        var fired = new List<string>();
        Recorder Make(string name) { var r = new SceneObject(name).AddComponent<Recorder>(); r.fired = fired; return r; }
        var (a, b, c, d) = (Make("a"), Make("b"), Make("c"), Make("d"));
        b.cancels = c;
        // set a, b, c, d with their due times in the opposite order; all come due in the first whole second
        a.Invoke("Fire", 0.9f);
        b.Invoke("Fire", 0.6f);
        c.Invoke("Fire", 0.3f);
        d.InvokeRepeating("Fire", 0.1f, 2f);
        host.StepFrames(3);

        // The order is that of setting, not of due time. b cancels c before c's turn comes,
        // although c was due earlier. d is next due at 2.1, so it skips the frame at 2 and fires
        // again at 3.
        Assert.Equal(new[] { "a", "b", "d", "d" }, fired);
    }
}
