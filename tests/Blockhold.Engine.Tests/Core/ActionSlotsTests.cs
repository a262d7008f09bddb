/*
 * Checks that a set of listeners calls each one once per notice through adds and removals, and
 * that a change made during a notice counts only from the next.
 */
using Blockhold.Engine.Core;

namespace Blockhold.Engine.Tests.Core;

public class ActionSlotsTests
{
    [Fact]
    public void Each_listener_hears_once_however_many_there_are_and_whichever_went()
    {
        var heard = new List<string>();
        Action a = () => heard.Add("a"), b = () => heard.Add("b"), c = () => heard.Add("c"), d = () => heard.Add("d");
        var slots = new ActionSlots();
        Assert.True(slots.IsEmpty);
        slots.Add(a);
        slots.Add(b);
        slots.Add(c);
        slots.Add(d);
        slots.Invoke();
        // Sorting before comparing leaves the order of the calls open.
        Assert.Equal(new[] { "a", "b", "c", "d" }, heard.Order());

        // a slot freed is taken by the next, and one taken out of the combined rest leaves the others
        heard.Clear();
        slots.Remove(a);
        slots.Remove(c);
        slots.Add(a);
        slots.Remove(b);
        // Removing a listener that has already gone must do nothing.
        slots.Remove(b);
        slots.Invoke();
        Assert.Equal(new[] { "a", "d" }, heard.Order());

        slots.Remove(a);
        slots.Remove(d);
        Assert.True(slots.IsEmpty);
    }

    [Fact]
    public void A_notice_reaches_the_listeners_there_were_when_it_began()
    {
        var slots = new ActionSlots();
        int first = 0, second = 0, late = 0;
        Action lateOne = () => late++;
        Action secondOne = () => second++;
        slots.Add(() =>
        {
            first++;
            slots.Remove(secondOne);
            slots.Add(lateOne);
        });
        slots.Add(secondOne);
        slots.Invoke();
        Assert.Equal((1, 1, 0), (first, second, late));
        slots.Invoke();
        // The first listener adds lateOne again on this pass, but only the copy added during the
        // first pass is heard, so late is 1, not 2.
        Assert.Equal((2, 1, 1), (first, second, late));
    }
}
