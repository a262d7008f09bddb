/*
 * Checks what a freshly built game does for each shared mode value, above all how object survival
 * opens: the player seated in the truck, the truck's bar shown and the timed instructions under
 * way. Each test builds its own FlowFixture, lets the host run for frames or seconds and reads the
 * state of the built Game. The instructions are moved on through the notification's close button,
 * because a close is what starts the wait for the next message. Dispose calls ResetStatics after
 * each test, so that static state does not pass from one game to the next.
 */
using Blockhold.Game.Content.Menus;
using Blockhold.Game.GameFlow;
using Blockhold.Game.Session;

namespace Blockhold.Game.Tests.GameFlow;

public sealed class GameModeTests : IDisposable
{
    public void Dispose() => FlowFixture.ResetStatics();

    [Theory]
    [InlineData(0, typeof(FreeBuildMode))]
    [InlineData(1, typeof(SurvivalMode))]
    [InlineData(2, typeof(ObjectSurvivalMode))]
    [InlineData(3, null)]
    [InlineData(-1, null)]
    public void The_handler_starts_the_mode_component_of_the_shared_mode_and_nothing_for_a_value_outside_0_to_2(int value, Type? expected)
    {
        // The cast accepts 3 and -1 without throwing, since a C# enum can hold undefined values,
        // so the handler itself has to leave its mode null.
        var f = new FlowFixture((GameMode)value);
        var g = f.Game;
        Assert.Equal(expected, g.Flow.Handler.mode?.GetType());
        bool defending = value == 2;
        Assert.True(g.Flow.Drive.inVehicle == defending, "only object survival seats the player in the truck");
        Assert.True(g.Flow.TruckBar.Root.ActiveSelf == defending, "and shows the truck's health bar");
        // Three seconds lie past the 2-second delay of the first message, so a notice still hidden
        // means that none was started, not that it is yet to come.
        f.Host.RunFor(3);
        Assert.True(g.Notification.IsHidden != defending, "and starts the instructions");
    }

    [Fact]
    public void Object_survival_starts_with_the_player_in_the_truck_the_truck_taking_the_keys_and_the_button_shown()
    {
        var f = new FlowFixture(GameMode.ObjectSurvival);
        var flow = f.Game.Flow;
        Assert.True(flow.CarCamera.SceneObject.ActiveSelf && !f.Game.Player.ActiveSelf, "the vehicle view is shown");
        Assert.Same(flow.Truck.Vehicle, flow.Drive.currentVehicle);
        Assert.True(flow.Truck.Controller.canControl && !flow.Buggy.Controller.canControl);
        Assert.True(flow.GetInButton.SceneObject.ActiveSelf, "the button is there to get out");
        Assert.Equal("Car Health 100/100", flow.TruckBar.Text.Text);
        f.Host.StepFrame();
        Assert.False(f.Game.Crosshair.ActiveSelf, "nothing to aim at from the vehicle view");
        flow.Drive.GetOutVehicle();
        Assert.True(f.Game.Crosshair.ActiveSelf, "on foot the crosshair is back");
    }

    [Fact]
    public void The_instructions_follow_one_another_ten_seconds_after_each_close_and_stop_after_the_last()
    {
        var f = new FlowFixture(GameMode.ObjectSurvival);
        var g = f.Game;
        var messages = GameFlowBuilder.ObjectSurvivalMessages;
        Assert.Equal(3, messages.Length);
        f.Host.RunFor(1.9);
        Assert.True(g.Notification.IsHidden, "nothing before 2 seconds");
        f.Host.RunFor(0.2);
        Assert.False(g.Notification.IsHidden);
        Assert.Equal(messages[0], g.NotificationText.Text);

        for (int next = 1; next < messages.Length; next++)
        {
            // Without a close the message stays up, however long it has been shown; only the click
            // below starts the ten seconds.
            f.Host.RunFor(4);
            Assert.Equal(messages[next - 1], g.NotificationText.Text);
            f.Click(g.CloseNotification);
            Assert.True(g.Notification.IsHidden, "the close button hid the notice");
            // the close lands 0.24 s after the click, when the button's press has played
            f.Host.RunFor(9.8);
            Assert.True(g.Notification.IsHidden, $"message {next + 1} waits 10 seconds after the close");
            f.Host.RunFor(0.3);
            Assert.False(g.Notification.IsHidden);
            Assert.Equal(messages[next], g.NotificationText.Text);
        }

        f.Click(g.CloseNotification);
        f.Host.RunFor(30);
        Assert.True(g.Notification.IsHidden, "closing the last one shows nothing more");
        // The index counts the messages shown: after three it is 3, one past the last valid
        // position.
        Assert.Equal(3, g.Flow.ObjectSurvival.currentMessageIndex);
    }

    [Fact]
    public void Two_closes_in_a_row_bring_one_next_message_only()
    {
        var f = new FlowFixture(GameMode.ObjectSurvival);
        var g = f.Game;
        f.Host.RunFor(2.1);
        f.Click(g.CloseNotification, 0.1);
        f.Click(g.CloseNotification, 0.5);
        // Had each close started a wait of its own, both would have ended by now and the index
        // would be 3.
        f.Host.RunFor(10);
        Assert.Equal(GameFlowBuilder.ObjectSurvivalMessages[1], g.NotificationText.Text);
        Assert.Equal(2, g.Flow.ObjectSurvival.currentMessageIndex);
    }

    [Fact]
    public void No_messages_show_nothing_and_the_trucks_destruction_is_written_to_the_log()
    {
        var f = new FlowFixture(GameMode.ObjectSurvival);
        // Emptied before any frame has run, so the start of the instructions finds no message to
        // show.
        f.Game.Flow.ObjectSurvival.messages = [];
        f.Host.RunFor(3);
        Assert.True(f.Game.Notification.IsHidden);

        // 1000 is more than the full 100, so one call destroys the truck, and the log line is
        // there without another frame.
        f.Game.Truck.TakeDamage(1000);
        Assert.Contains("GameOver", f.Host.LogLines);
    }
}
