using Blockhold.Engine.Core;
using Blockhold.Engine.Platform;
using Blockhold.Game.Ads;

namespace Blockhold.Game.Tests.Ads;

public class StandInAdNetworkTests
{
    private readonly HeadlessHost host = new();
    private readonly StandInAdNetwork network;
    private readonly List<ShowResult> results = new();

    public StandInAdNetworkTests()
    {
        host.LoadScene(0, "ads", _ => { });
        network = host.Runtime.Service<PrimaryAdNetwork>().StandIn!;
    }

    [Fact]
    public void The_game_stands_still_behind_an_advert_and_gets_its_time_scale_and_pointer_back()
    {
        // Half speed rather than 1, so that putting back a fixed normal speed would fail the check
        // at the end.
        host.Runtime.Clock.TimeScale = 0.5f;
        host.Runtime.Input.PointerLocked = true;

        network.Show();
        host.StepFrames(10);
        Assert.Equal(0f, host.Runtime.Clock.TimeScale);
        Assert.False(host.Runtime.Input.PointerLocked, "the pointer is free while an advert is up");
        double gameTime = host.Runtime.Clock.Time;
        // A second of stepping must leave game time untouched, while the advert's own countdown
        // keeps running on real time.
        host.RunFor(1);
        Assert.Equal(gameTime, host.Runtime.Clock.Time);

        host.RunFor(network.CloseAfterSeconds);
        Assert.True(network.Close(), "the close button works once its countdown is over");

        Assert.Equal(0.5f, host.Runtime.Clock.TimeScale);
        Assert.True(host.Runtime.Input.PointerLocked);
        Assert.True(host.Runtime.Service<RunReport>().TryGetNumber("adsShown", out double shown) && shown == 1);
    }

    [Fact]
    public void A_full_screen_advert_cannot_be_closed_before_its_countdown_is_over()
    {
        network.Show("video", results.Add);
        host.RunFor(network.CloseAfterSeconds - 0.5);

        Assert.False(network.Close());
        // Half a second is left and the countdown reads 1, so it rounds up and does not reach zero
        // before closing is allowed.
        Assert.True(network.Showing is { CanClose: false, Countdown: 1 });

        host.RunFor(0.5);
        Assert.True(network.Close());
        // Closing an ordinary advert after its countdown counts as finished, not skipped.
        Assert.Equal([ShowResult.Finished], results);
    }

    [Fact]
    public void A_rewarded_video_finishes_after_five_seconds_of_real_time_and_a_skip_ends_it_skipped()
    {
        network.Show(StandInAdNetwork.RewardedPlacement, results.Add);
        // Stops 0.1 seconds before the end; the 0.2 that follow cross it, so the result must come
        // at the end and not earlier.
        host.RunFor(network.RewardedSeconds - 0.1);
        Assert.Empty(results);
        host.RunFor(0.2);
        Assert.Equal([ShowResult.Finished], results);
        Assert.Equal(1f, host.Runtime.Clock.TimeScale);

        // A second Show on the same network also proves that the first video left it free.
        network.Show(StandInAdNetwork.RewardedPlacement, results.Add);
        host.RunFor(1);
        Assert.True(network.Skip());
        Assert.Equal([ShowResult.Finished, ShowResult.Skipped], results);
        Assert.Null(network.Showing);
    }

    [Fact]
    public void A_placement_switched_off_or_asked_for_while_another_advert_is_up_fails()
    {
        network.SetReady(StandInAdNetwork.RewardedPlacement, false);
        Assert.False(network.IsReady(StandInAdNetwork.RewardedPlacement));
        Assert.True(network.IsReady("video"));
        // Fails because the placement is switched off. The "video" request below fails for another
        // reason: the advert from the plain Show is still up. Only that one is counted as shown.
        network.Show(StandInAdNetwork.RewardedPlacement, results.Add);

        network.Show();
        network.Show("video", results.Add);

        Assert.Equal([ShowResult.Failed, ShowResult.Failed], results);
        Assert.Equal(1, network.ShownCount);
    }

    [Fact]
    public void Headless_a_full_screen_advert_closes_by_itself_when_it_may()
    {
        // With this set, no Close call is needed: the advert ends once its countdown is over and
        // the time scale returns.
        network.ClosesItself = true;
        network.Show();

        host.RunFor(network.CloseAfterSeconds + 0.1);

        Assert.Null(network.Showing);
        Assert.Equal(1f, host.Runtime.Clock.TimeScale);
    }

    /// <summary>
    /// Looked up afresh on each call, and null when no advert screen exists.
    /// </summary>
    private StandInAdScreen? Screen() => host.Runtime.Find<StandInAdScreen>();

    [Fact]
    public void The_screen_counts_down_offers_its_close_button_when_it_may_and_goes_with_the_advert()
    {
        network.Show("video", results.Add);
        // The screen is looked up only after a frame has been stepped, here and in the skip test.
        host.StepFrame();
        var screen = Screen()!;
        Assert.Equal(StandInAdScreen.CanvasSortOrder, screen.GetComponent<Blockhold.Engine.Ui.UiCanvas>()!.SortOrder);
        Assert.Equal("Close in 3", screen.Countdown.Text);
        Assert.False(screen.Button.SceneObject.ActiveSelf, "no close button during the countdown");

        host.RunFor(network.CloseAfterSeconds);
        Assert.True(screen.Button.SceneObject.ActiveSelf);
        screen.Button.Click();
        // The result comes from the click, but the screen is looked for only after one more frame.
        host.StepFrame();

        Assert.Equal([ShowResult.Finished], results);
        Assert.Null(Screen());
    }

    [Fact]
    public void The_skip_button_of_a_rewarded_video_is_there_from_the_start()
    {
        network.Show(StandInAdNetwork.RewardedPlacement, results.Add);
        host.StepFrame();
        Assert.Equal("Reward in 5", Screen()!.Countdown.Text);

        // No time has to pass first, unlike the close button, and the result is there without
        // another frame.
        Screen()!.Button.Click();

        Assert.Equal([ShowResult.Skipped], results);
    }

    [Fact]
    public void An_advert_whose_scene_goes_away_ends_as_failed_and_the_game_runs_again()
    {
        host.Runtime.Scenes.Register(1, "next", _ => { });
        network.Show(StandInAdNetwork.RewardedPlacement, results.Add);
        host.StepFrame();

        // Replacing the scene while the video is up must still call back, with Failed, and restore
        // the time scale; otherwise the next scene would start frozen.
        host.Runtime.Scenes.LoadNow(1);

        Assert.Equal([ShowResult.Failed], results);
        Assert.Null(network.Showing);
        Assert.Equal(1f, host.Runtime.Clock.TimeScale);
    }
}
