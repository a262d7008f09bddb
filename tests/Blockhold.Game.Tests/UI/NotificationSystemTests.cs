/*
 * Checks how long NotificationSystem keeps its panel open and what closes it. The constructor
 * builds the panel, its text and its close button in a scene and counts the slides through OnShow
 * and OnHide. ShowMessage starts a timed hide measured in game time, while ShowInfo offers the
 * close button, whose click takes effect after a short wait and then raises PanelClosed. Tests
 * move time on with ui.Seconds, stopping just before or after the moment in question.
 */
using Blockhold.Engine.Rendering;
using Blockhold.Engine.Ui;
using Blockhold.Game.UI;

namespace Blockhold.Game.Tests.UI;

public class NotificationSystemTests
{
    private readonly UiFixture ui;
    private UIElement panel = null!;
    private UiText text = null!;
    private UIButton close = null!;
    private NotificationSystem notices = null!;
    private int slidesIn, slidesOut;

    public NotificationSystemTests()
    {
        ui = new UiFixture(f =>
        {
            panel = f.AddPanel("Notification");
            text = UiFactory.CreateText(panel.Transform, "Text", "", 32, Color.White);
            var widget = UiFactory.CreateButton(panel.Transform, "Close", "x", Color.Gray, Color.White);
            close = widget.AddComponent<UIButton>();
            // The button finds its panel by element name, so this must match the name given to
            // AddPanel.
            close.elementToHide = "Notification";
            notices = f.Canvas.AddComponent<NotificationSystem>();
            notices.notificationText = text;
            notices.hideNotificationButton = close;
        });
        panel.OnShow.AddListener(() => slidesIn++);
        panel.OnHide.AddListener(() => slidesOut++);
    }

    /// <summary>
    /// The click only starts the close; the 0.3 s let its wait run out so that callers see the
    /// panel hidden.
    /// </summary>
    private void CloseByButton()
    {
        close.Origin!.Click();
        ui.Seconds(0.3);
    }

    [Fact]
    public void Two_messages_a_second_apart_slide_in_once_show_the_second_text_and_hide_three_seconds_after_the_first()
    {
        notices.ShowMessage("first");
        Assert.False(close.SceneObject.ActiveSelf, "a message offers no close button");
        ui.Seconds(1);
        notices.ShowMessage("second");
        Assert.Equal("second", text.Text);
        // 1 + 1.95 s is just short of three seconds after the first message, and 0.1 s more is
        // just past it.
        ui.Seconds(1.95);
        Assert.False(panel.IsHidden);
        ui.Seconds(0.1);
        Assert.True(panel.IsHidden, "hidden 3 s after the first message");
        // Runs on to about 4.55 s, beyond the 4 s at which a timer of the second message would
        // end, so a second hide would show up in slidesOut.
        ui.Seconds(1.5);

        Assert.True(slidesIn == 1 && slidesOut == 1, $"one slide in and one out ({slidesIn}, {slidesOut})");
    }

    [Fact]
    public void An_information_notice_shown_within_a_message_three_seconds_is_hidden_with_it()
    {
        notices.ShowMessage("message");
        ui.Seconds(1);
        notices.ShowInfo("info");
        Assert.True(close.SceneObject.ActiveSelf, "an information notice has its close button");
        Assert.Equal("info", text.Text);
        ui.Seconds(2.1);
        Assert.True(panel.IsHidden, "the message's timed hide takes the notice with it");
    }

    [Fact]
    public void A_message_waits_for_game_time_while_the_time_scale_is_zero()
    {
        ui.Host.Runtime.Clock.TimeScale = 0;
        // A frame passes with the time scale at zero before the message begins its wait.
        ui.Host.StepFrame();
        notices.ShowMessage("paused");
        ui.Seconds(5);
        Assert.False(panel.IsHidden);
        ui.Host.Runtime.Clock.TimeScale = 1;
        ui.Seconds(3.05);
        Assert.True(panel.IsHidden);
    }

    [Fact]
    public void Only_the_close_button_announces_PanelClosed_after_it_hid_the_panel_and_each_listener_runs_at_every_close()
    {
        var heard = new List<string>();
        // Records whether the panel is already hidden when the event arrives, which proves the
        // order of the two.
        notices.PanelClosed.AddListener(() => heard.Add($"once hidden={panel.IsHidden}"));

        notices.ShowMessage("timed");
        ui.Seconds(3.1);
        Assert.Empty(heard);

        for (int round = 0; round < 2; round++)
        {
            notices.ShowInfo($"info {round}");
            // Another listener is added in each round and none is removed, so the first close is
            // heard by one "each" and the second by two, five entries in all.
            notices.PanelClosed.AddListener(() => heard.Add("each"));
            ui.Seconds(0.4);
            CloseByButton();
        }

        Assert.Equal(["once hidden=True", "each", "once hidden=True", "each", "each"], heard);
        Assert.True(panel.IsHidden);
    }

    [Fact]
    public void A_message_cancels_a_close_still_waiting_on_its_button()
    {
        int closes = 0;
        notices.PanelClosed.AddListener(() => closes++);
        notices.ShowInfo("info");
        ui.Seconds(0.4);
        close.Origin!.Click();
        notices.ShowMessage("message");
        // Longer than the 0.3 s a button close needs and shorter than the message's three seconds,
        // so a hidden panel could only come from the cancelled click.
        ui.Seconds(0.5);

        Assert.Equal(0, closes);
        Assert.False(panel.IsHidden, "the message is shown until its own timed hide");
    }
}
