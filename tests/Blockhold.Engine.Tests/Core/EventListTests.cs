/*
 * Pins down two independent core behaviours: how EventList treats listeners that change the list
 * while it runs, and how RandomSource bounds and repeats its numbers.
 */
using Blockhold.Engine.Core;

namespace Blockhold.Engine.Tests.Core;

public class EventListTests
{
    [Fact]
    public void Listeners_run_in_the_order_added_and_changes_during_a_run_wait_for_its_end()
    {
        var list = new EventList();
        var log = new List<string>();
        void B() => log.Add("b");
        Action? a = null;
        // The first run logs a, b. The removal and the new listener count only afterwards, so the
        // second run logs b, then late.
        a = () =>
        {
            log.Add("a");
            list.RemoveListener(a!);
            list.AddListener(() => log.Add("late"));
        };
        list.AddListener(a);
        list.AddListener(B);
        list.Invoke();
        Assert.Equal(new[] { "a", "b" }, log);
        list.Invoke();
        Assert.Equal(new[] { "a", "b", "b", "late" }, log);
    }

    [Fact]
    public void Random_ranges_are_half_open_and_a_seed_replays_the_same_numbers()
    {
        var a = new RandomSource(42);
        var b = new RandomSource(42);
        var seen = new HashSet<int>();
        // Both generators must be drawn in step, once per turn, or their sequences would drift
        // apart.
        for (int i = 0; i < 1000; i++)
        {
            int v = a.Range(3, 7);
            Assert.Equal(v, b.Range(3, 7));
            Assert.InRange(v, 3, 6);
            seen.Add(v);
        }
        Assert.Equal(4, seen.Count);
        Assert.Equal(5, a.Range(5, 5));
    }
}
