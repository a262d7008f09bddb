/*
 * Checks how `UIManager` slides named panels in and out: which panel a request picks, where the
 * slide starts and ends, and which sounds and events go with it. Tests build their panels through
 * `UiFixture`, send show or hide requests to the manager, then step time and read the panel's
 * position and `IsHidden`. A shown panel rests at zero, a waiting one at `start` on the left, and
 * a hidden one ends at `end` on the right. The state and the events change within the request
 * itself, while the position follows over later frames.
 */
using System.Numerics;
using Blockhold.Game.UI;

namespace Blockhold.Game.Tests.UI;

public class UIManagerTests
{
    private static readonly Vector2 start = new(-2000, 0), end = new(2000, 0);

    /// <summary>
    /// Counts the manager's children that are named "Task" and also carry a `UITask`, so panels and
    /// other children of the canvas are left out.
    /// </summary>
    private static int Tasks(UiFixture ui) => ui.Manager.Transform.Children.Count(c => c.SceneObject.Name == "Task" && c.SceneObject.GetComponent<UITask>() is not null);

    [Fact]
    public void A_show_jumps_to_the_start_and_slides_home_in_035_s_of_unscaled_time_while_game_time_is_stopped()
    {
        UIElement panel = null!;
        var ui = new UiFixture(f =>
        {
            panel = f.AddPanel("Pause", appear: UiFixture.Clip("appear"));
            // Parks the panel at the far end instead of its usual start, so that finding it at
            // `start` below proves that the show moved it there.
            panel.GetComponent<Engine.Ui.RectTransform>()!.AnchoredPosition = end;
        });
        ui.Host.Runtime.Clock.TimeScale = 0;
        double gameTime = ui.Host.Runtime.Clock.Time;
        var seenAtShow = new List<Vector2>();
        // Records the position at the very moment the event is raised, which tells whether the
        // jump to the start comes before or after the listeners run.
        panel.OnShow.AddListener(() => seenAtShow.Add(UiFixture.At(panel)));

        ui.Manager.ShowUiElement("Pause");

        Assert.False(panel.IsHidden, "a panel counts as shown from the moment of the request");
        Assert.Equal([start], seenAtShow);
        Assert.Equal(1, ui.Plays("appear"));
        Assert.Equal(1, Tasks(ui));

        // 0.2 s is inside the 0.35 s slide, so the panel must be between start and home; the
        // second 0.2 s makes 0.4 s and must leave it exactly at home.
        ui.Seconds(0.2);
        var midway = UiFixture.At(panel);
        Assert.True(midway.X > start.X && midway.X < 0, $"with the time scale at 0 the slide still moves on unscaled time (at {midway})");
        Assert.True(Tasks(ui) == 0, "a task object lives for the frame of its request");

        ui.Seconds(0.2);
        Assert.Equal(Vector2.Zero, UiFixture.At(panel));
        Assert.Equal(gameTime, ui.Host.Runtime.Clock.Time);
    }

    [Fact]
    public void Showing_a_shown_panel_or_a_name_nobody_has_does_nothing()
    {
        UIElement panel = null!;
        // The panel gets a clip although none should play, so that a show which wrongly went ahead
        // would be caught by its sound as well as its event.
        var ui = new UiFixture(f => panel = f.AddPanel("Pause", shown: true, appear: UiFixture.Clip("appear")));
        int shows = 0;
        panel.OnShow.AddListener(() => shows++);

        ui.Manager.ShowUiElement("Pause");
        ui.Manager.ShowUiElement("pause");
        ui.Manager.HideUiElement("Nobody");
        ui.Seconds(0.5);

        Assert.True(shows == 0 && ui.Plays("appear") == 0, "no slide, no sound, no event for a panel already shown");
        Assert.Equal(Vector2.Zero, UiFixture.At(panel));
        Assert.False(panel.IsHidden);
    }

    [Fact]
    public void Of_two_panels_sharing_a_name_a_show_takes_the_first_hidden_one_and_a_hide_the_first_shown()
    {
        UIElement first = null!, second = null!;
        var ui = new UiFixture(f =>
        {
            first = f.AddPanel("Twin", shown: true);
            second = f.AddPanel("Twin");
        });

        // Now both twins are shown, so the hide that follows has a real choice and must settle it
        // by list order.
        ui.Manager.ShowUiElement("Twin");
        Assert.False(second.IsHidden, "the show skips the shown twin and takes the hidden one");
        ui.Manager.HideUiElement("Twin");
        ui.Seconds(0.5);

        Assert.True(first.IsHidden && !second.IsHidden, "the hide takes the first shown twin in the list");
        Assert.Equal(end, UiFixture.At(first));
        Assert.Equal(Vector2.Zero, UiFixture.At(second));
    }

    [Fact]
    public void A_hide_during_a_show_starts_where_the_show_got_to_and_ends_hidden_at_the_end()
    {
        UIElement panel = null!;
        var ui = new UiFixture(f => panel = f.AddPanel("Pause"));
        var hideStartsAt = new List<Vector2>();
        panel.OnHide.AddListener(() => hideStartsAt.Add(UiFixture.At(panel)));

        ui.Manager.ShowUiElement("Pause");
        // Stops the show at 0.15 of its 0.35 s, so the panel is somewhere left of home when the
        // hide is requested.
        ui.Seconds(0.15);
        var reached = UiFixture.At(panel);
        ui.Manager.HideUiElement("Pause");
        Assert.Equal([reached], hideStartsAt);
        ui.Host.StepFrame();
        // The hide moves towards +2000, so X may only grow from the point reached; a jump back to
        // the start would give about -2000. The small margin allows for float rounding.
        Assert.True(UiFixture.At(panel).X >= reached.X - 1e-3f, "the hide slide is not sent back to the start first");

        ui.Seconds(0.6);
        Assert.True(panel.IsHidden);
        Assert.Equal(end, UiFixture.At(panel));
    }

    [Fact]
    public void A_hide_and_a_show_in_one_frame_both_start_and_the_panel_rests_at_home_shown()
    {
        UIElement panel = null!;
        var ui = new UiFixture(f => panel = f.AddPanel("Pause", shown: true));
        int shows = 0, hides = 0;
        panel.OnShow.AddListener(() => shows++);
        panel.OnHide.AddListener(() => hides++);

        ui.Manager.HideUiElement("Pause");
        ui.Manager.ShowUiElement("Pause");
        // Task objects last for the frame of their request, so both are still there until the next
        // step. The later request decides the resting place, although both slides were started.
        Assert.Equal(2, Tasks(ui));
        ui.Seconds(0.5);

        Assert.True(shows == 1 && hides == 1, "both tasks ran");
        Assert.False(panel.IsHidden);
        Assert.Equal(Vector2.Zero, UiFixture.At(panel));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_show_cuts_a_click_still_playing_on_the_manager_source_with_or_without_an_appear_clip(bool panelHasClip)
    {
        var ui = new UiFixture(f => f.AddPanel("Pause", appear: panelHasClip ? UiFixture.Clip("appear") : null));
        // The clip lasts two seconds, so it would still be sounding after one frame unless the
        // show cuts it.
        ui.Manager.PlayAudio(UiFixture.Clip("click", 2f));
        ui.Host.StepFrame();
        Assert.True(ui.Source.IsPlaying);

        ui.Manager.ShowUiElement("Pause");

        // With an appear clip the source is playing again, now with that clip. Without one it has
        // fallen silent, and the last entry in the list of sounds started is still the click.
        Assert.Equal(panelHasClip, ui.Source.IsPlaying);
        Assert.Equal(panelHasClip ? "appear" : "click", ui.Host.SoundsPlayed[^1].Clip);
    }

    [Fact]
    public void A_show_listener_that_asks_for_another_panel_starts_each_slide_once()
    {
        UIElement inventory = null!, hint = null!;
        var ui = new UiFixture(f =>
        {
            inventory = f.AddPanel("Inventory");
            hint = f.AddPanel("Hint");
        });
        int inventoryShows = 0, hintShows = 0;
        // Sends a second request from inside the first one's event, while the manager is still
        // busy with it. The counters would reach 2 if the nested request made the manager start a
        // waiting slide again.
        inventory.OnShow.AddListener(() => { inventoryShows++; ui.Manager.ShowUiElement("Hint"); });
        hint.OnShow.AddListener(() => hintShows++);

        ui.Manager.ShowUiElement("Inventory");
        ui.Seconds(0.5);

        Assert.True(inventoryShows == 1 && hintShows == 1, $"each slide starts once ({inventoryShows}, {hintShows})");
        Assert.True(!inventory.IsHidden && !hint.IsHidden);
        Assert.Equal(Vector2.Zero, UiFixture.At(hint));
    }
}
