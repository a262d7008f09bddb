/*
 * Checks what a click on a `UIButton` sets off: the sound, the press animation, and the navigation
 * that shows one panel, hides another and raises the button's event. `Make` builds a canvas with
 * two panels and a button through `UiFixture`, and listeners append "show", "hide" and "event" to
 * one shared list, so a test can assert both what happened and in what order. It then stops game
 * time, which means that anything still moving afterwards runs on real time. Tests click, step
 * frames on the headless host and read the button's scale and that list. `Make` has to run before
 * `Click` or `Scale`, because it fills the fields they read.
 */
using Blockhold.Engine.Rendering;
using Blockhold.Engine.Scenes;
using Blockhold.Engine.Ui;
using Blockhold.Game.UI;

namespace Blockhold.Game.Tests.UI;

public class UIButtonTests
{
    private readonly List<string> events = new();
    private UIElement toShow = null!, toHide = null!;
    private UIButton button = null!;

    /// <summary>
    /// The `configure` callback runs inside the scene build, after the defaults are set and before
    /// the first frame, so a test can change flags before the button is first enabled. The
    /// listeners are attached only once the fixture has stepped that frame.
    /// </summary>
    private UiFixture Make(Action<UIButton>? configure = null)
    {
        var ui = new UiFixture(f =>
        {
            toShow = f.AddPanel("Shop");
            toHide = f.AddPanel("Menu", shown: true);
            var widget = UiFactory.CreateButton(f.Canvas.Transform, "Button", "Go", Color.Gray, Color.White);
            button = widget.AddComponent<UIButton>();
            button.clickClip = UiFixture.Clip("click", 0.05f);
            button.elementToShow = "Shop";
            button.elementToHide = "Menu";
            configure?.Invoke(button);
        });
        toShow.OnShow.AddListener(() => events.Add("show"));
        toHide.OnHide.AddListener(() => events.Add("hide"));
        button.PostAnimationEvent.AddListener(() => events.Add("event"));
        // the press played on enable is over
        ui.Seconds(0.3);
        // Must come after the wait above, and stays in force for the whole test: an animation or
        // delay that counted scaled time would now stand still and fail the assertions.
        ui.Host.Runtime.Clock.TimeScale = 0;
        return ui;
    }

    private float Scale => button.Transform.LocalScale.X;

    /// <summary>
    /// Goes through the `Origin` widget's own click, so the test also covers the wiring from that
    /// widget to the `UIButton`.
    /// </summary>
    private void Click() => button.Origin!.Click();

    [Fact]
    public void With_the_defaults_a_click_sounds_at_once_swells_shrinks_and_settles_then_navigates_in_real_time()
    {
        var ui = Make();
        Click();
        Assert.Equal(1, ui.Plays("click"));
        Assert.Empty(events);

        double clickedAt = ui.Host.Runtime.Clock.RealTime;
        float max = 1, min = 1;
        // Samples the scale frame by frame up to 0.23 s after the click, because the peak of 1.1
        // and the low of 0.9 are passed within the animation and cannot be seen in its end state.
        // No event may arrive in this stretch.
        while (ui.Host.Runtime.Clock.RealTime < clickedAt + 0.23)
        {
            ui.Host.StepFrame();
            max = MathF.Max(max, Scale);
            min = MathF.Min(min, Scale);
            Assert.True(events.Count == 0, "no navigation before the press has ended");
        }
        Assert.True(Math.Abs(max - 1.1f) < 0.01f && Math.Abs(min - 0.9f) < 0.01f, $"the press swells to 1.1 and shrinks to 0.9 (saw {max}, {min})");
        // Takes the time to about 0.33 s after the click, by which the press has settled at
        // exactly 1 and the navigation has run.
        ui.Seconds(0.1);
        Assert.Equal(1f, Scale);
        Assert.Equal(["show", "hide", "event"], events);
        Assert.True(!toShow.IsHidden && toHide.IsHidden, "the panel to show is shown and the panel to hide hidden");
    }

    [Theory]
    // animate, wait for the press, navigation in the click's frame, navigation 0.3 s later, press played
    [InlineData(true, true, false, true, true)]
    [InlineData(true, false, true, true, true)]
    [InlineData(false, true, false, false, false)]
    [InlineData(false, false, false, false, false)]
    public void The_two_flags_decide_press_and_navigation_and_the_sound_always_plays(bool animate, bool wait, bool atOnce, bool later, bool press)
    {
        var ui = Make(b => { b.animate = animate; b.waitForAnimationToFinish = wait; });
        Click();
        Assert.Equal(1, ui.Plays("click"));
        Assert.True(atOnce == events.Contains("event"), $"navigation in the frame of the click: expected {atOnce}");
        // No frame has been stepped since the click, so the navigation did not wait for any
        // animation: the scale has not moved yet.
        if (atOnce) Assert.Equal(1f, Scale);

        float max = 1;
        // Twenty frames of 1/60 s make 0.33 s, enough for a press and the navigation that waits
        // for it.
        for (int i = 0; i < 20; i++)
        {
            ui.Host.StepFrame();
            max = MathF.Max(max, Scale);
        }
        Assert.True(later == (events.Count(e => e == "event") == 1), $"one navigation by 0.33 s: expected {later}");
        Assert.True(press == max > 1.05f, $"press animation played: expected {press}, largest scale {max}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Switching_the_button_off_while_it_waits_cancels_that_navigation(bool wholeObject)
    {
        var ui = Make();
        Click();
        ui.Seconds(0.1);
        // Covers both ways to switch the button off: deactivating its whole object, or disabling
        // only the component.
        if (wholeObject) button.SceneObject.SetActive(false);
        else button.Enabled = false;
        // Brings the total to 0.5 s after the click, well past the moment at which an uncancelled
        // navigation would have run.
        ui.Seconds(0.4);

        Assert.Empty(events);
        Assert.True(toShow.IsHidden && !toHide.IsHidden, "no panel moved");
    }

    [Fact]
    public void Two_clicks_a_tenth_apart_navigate_twice_and_the_second_finds_the_panels_in_place()
    {
        var ui = Make();
        var eventTimes = new List<double>();
        button.PostAnimationEvent.AddListener(() => eventTimes.Add(ui.Host.Runtime.Clock.RealTime));
        Click();
        ui.Seconds(0.1);
        Click();
        ui.Seconds(0.4);

        // The second navigation finds "Shop" already shown and "Menu" already hidden, so the
        // panels raise nothing more, yet the button's own event fires again.
        Assert.Equal(["show", "hide", "event", "event"], events);
        // Compared to two decimals, since events fall on frame boundaries. The gap equals the gap
        // between the clicks, so the second click neither restarts nor swallows the first one's
        // wait.
        Assert.Equal(0.1, eventTimes[1] - eventTimes[0], 2);
    }

    [Fact]
    public void Panel_names_of_white_space_count_as_blank()
    {
        UIElement spaces = null!;
        var ui = Make(b => b.elementToShow = "   ");
        // The first child carrying a `UIElement` is the "Shop" panel, which `Make` added first.
        // Renaming it to the same three spaces the button asks for gives the name an exact match,
        // so only treating white space as blank keeps the panel hidden.
        spaces = ui.Canvas.Transform.Children.Select(c => c.SceneObject.GetComponent<UIElement>()).First(e => e is not null)!;
        spaces.elementName = "   ";
        Click();
        ui.Seconds(0.4);

        Assert.True(spaces.IsHidden, "a name of spaces shows nothing");
        Assert.Equal(["hide", "event"], events);
    }

    [Fact]
    public void Enabling_plays_the_press_without_navigating()
    {
        var ui = Make();
        // Switching the object off and on runs the enable step again, now with the listeners
        // attached and game time stopped.
        button.SceneObject.SetActive(false);
        button.SceneObject.SetActive(true);
        float max = 1;
        for (int i = 0; i < 20; i++)
        {
            ui.Host.StepFrame();
            max = MathF.Max(max, Scale);
        }
        Assert.True(max > 1.05f, "the press plays on enable");
        Assert.Empty(events);
    }

    [Fact]
    public void A_looping_button_pulses_between_1_and_107_without_end_on_unscaled_time()
    {
        var ui = Make(b => b.loopAnimation = true);
        var seen = new List<float>();
        for (int i = 0; i < 300; i++)
        {
            ui.Host.StepFrame();
            seen.Add(Scale);
        }
        Assert.True(seen.Max() > 1.05f && seen.Max() <= 1.07f + 1e-4f && seen.Min() >= 1f - 1e-4f, $"pulse between 1 and 1.07 ({seen.Min()}..{seen.Max()})");
        // The first 240 frames are four seconds; the remaining 60 must still vary by more than
        // 0.02, which a pulse that had died out or stuck would not do.
        Assert.True(seen.Skip(240).Max() - seen.Skip(240).Min() > 0.02f, "still pulsing after four seconds");
    }

    /// <summary>
    /// A delay of 0 calls the operation before `InvokeRealTime` returns. For 0.5 s, 29 steps sum to
    /// about 0.483 s and must not trigger it; two more reach 31, leaving one frame of slack for
    /// rounding in the sum of 30 steps.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.5f, 30)]
    public void InvokeRealTime_calls_the_named_operation_once_the_summed_frame_steps_reach_the_delay(float delay, int frames)
    {
        var ui = Make();
        var counter = button.AddComponent<CallCounter>();
        button.InvokeRealTime(nameof(CallCounter.Ring), delay);
        if (frames == 0)
        {
            Assert.Equal(1, counter.Rings);
            return;
        }
        ui.Host.StepFrames(frames - 1);
        Assert.Equal(0, counter.Rings);
        ui.Host.StepFrames(2);
        Assert.Equal(1, counter.Rings);
    }

    /// <summary>
    /// Sits on the same object as the button, which shows that `InvokeRealTime` finds an operation
    /// by name on a neighbouring component and not just on the button itself.
    /// </summary>
    private sealed class CallCounter : Component
    {
        public int Rings { get; private set; }

        public void Ring() => Rings++;
    }
}
