/*
 * Follows the game through death, restart, pause and the menu by clicking buttons and tapping
 * Escape, then reads the time scale, the pointer lock, the active scene and the number of adverts
 * asked for. Scene 0 is the menu and scene 1 the game. A time scale of 0 is how the game-over
 * panel, the pause panel and a prompt all stop play, so several tests check who may stop time and
 * who lets it run again. The chosen mode lives in a shared asset and so outlasts a scene load,
 * while Game and Menu have to be read from the fixture again after one.
 */
using Blockhold.Engine.Input;
using Blockhold.Game.Content;
using Blockhold.Game.Content.Menus;
using Blockhold.Game.GameFlow;
using Blockhold.Game.Players;
using Blockhold.Game.Session;

namespace Blockhold.Game.Tests.GameFlow;

public sealed class GameStateTests : IDisposable
{
    public void Dispose() => FlowFixture.ResetStatics();

    /// <summary>
    /// Clicks the game-over panel's first button and steps two frames, after which the scene has
    /// been loaded again and f.Game is the new build. Objects read from f.Game before the call
    /// belong to the old scene.
    /// </summary>
    private static void Restart(FlowFixture f)
    {
        f.Click(f.Game.GameOver.First, 0.05);
        f.Host.StepFrames(2);
    }

    [Fact]
    public void The_player_and_the_truck_dying_in_one_frame_show_the_game_over_panel_once_and_stop_time()
    {
        var f = new FlowFixture(GameMode.ObjectSurvival);
        f.Runtime.Input.PointerLocked = true;
        // No frame runs between the two hits, so both deaths are announced before the panel could
        // be seen to be open; the count must still stay at 1.
        f.Game.Health.TakeDamage(500);
        f.Game.Truck.TakeDamage(500);
        Assert.Equal(1, f.Game.GameOverShows);
        Assert.False(f.Game.GameOver.Panel.IsHidden);
        Assert.Equal(0, f.Runtime.Clock.TimeScale);
        Assert.False(f.Runtime.Input.PointerLocked, "the panel's buttons need the pointer");
        f.Host.RunFor(1);
        Assert.Equal(0, f.Runtime.Clock.TimeScale);
    }

    [Theory]
    [InlineData(GameMode.FreeBuild)]
    [InlineData(GameMode.ObjectSurvival)]
    public void Restarting_keeps_the_mode_asks_for_no_advert_and_only_the_new_scenes_observer_answers(GameMode mode)
    {
        var f = new FlowFixture(mode);
        var first = f.Game;
        first.Health.TakeDamage(500);
        Restart(f);
        var second = f.Game;
        Assert.NotSame(first, second);
        Assert.Equal(2, f.Builds);
        Assert.Equal(0, f.AdRequests);
        Assert.Equal(mode, f.Runtime.Assets.Get<GameModeData>().Value);
        Assert.Equal(mode == GameMode.ObjectSurvival, second.Flow.Drive.inVehicle);

        // Both announcements are static delegates and outlive the scene. An old observer still
        // subscribed would make the list two long and answer the next death for a scene that is
        // gone.
        Assert.True(PlayerHealth.playerDied!.GetInvocationList().Length == 1 && TruckHealth.objectDied!.GetInvocationList().Length == 1,
            "the old observer took itself off both announcements");
        Assert.True(f.Runtime.Clock.TimeScale == 0, "game time waits for the new world");
        // Time is started by hand here, so the 0 read after the second death comes from the new
        // observer and not from the wait for the world.
        f.Runtime.Clock.TimeScale = 1;
        second.Health.TakeDamage(500);
        Assert.Equal(1, second.GameOverShows);
        Assert.False(second.GameOver.Panel.IsHidden);
        Assert.Equal(0, f.Runtime.Clock.TimeScale);
    }

    [Fact]
    public void The_game_over_panels_main_menu_asks_for_an_advert_and_opens_the_menu()
    {
        var f = new FlowFixture();
        f.Game.Health.TakeDamage(500);
        // The second button leads to the menu. Death had set the time scale to 0, so the 1 checked
        // below shows that time was started again on the way.
        f.Click(f.Game.GameOver.Second, 0.05);
        f.Host.StepFrame();
        Assert.Equal(1, f.AdRequests);
        Assert.Equal(0, f.Runtime.Scenes.ActiveScene.Index);
        Assert.Equal(1, f.Runtime.Clock.TimeScale);
    }

    [Fact]
    public void Resuming_asks_for_an_advert_every_time_and_pausing_never()
    {
        var f = new FlowFixture();
        var pause = f.Game.Flow.Pause;
        // In round n the pause must find n - 1 requests and the resume must make it n, so in round
        // 3 the count goes from 2 to 3. A request made on pausing, or one made only the first
        // time, would break the sequence.
        for (int round = 1; round <= 3; round++)
        {
            f.Click(f.Game.PauseButton, 0.05);
            Assert.True(pause.IsPaused && !f.Game.Pause.Panel.IsHidden && f.Runtime.Clock.TimeScale == 0, "the pause button pauses");
            Assert.Equal(round - 1, f.AdRequests);
            f.Click(f.Game.Pause.First, 0.05);
            Assert.True(!pause.IsPaused && f.Game.Pause.Panel.IsHidden && f.Runtime.Clock.TimeScale == 1, "resume lets time run");
            Assert.Equal(round, f.AdRequests);
        }
    }

    [Fact]
    public void The_pause_button_does_nothing_while_a_prompt_has_stopped_time()
    {
        var f = new FlowFixture();
        // Stopped by hand as a prompt would do it: time stands still although the game is not
        // paused.
        f.Runtime.Clock.TimeScale = 0;
        f.Click(f.Game.PauseButton, 0.05);
        Assert.False(f.Game.Flow.Pause.IsPaused, "a prompt that restarts time later must not leave play running behind the pause panel");
        Assert.True(f.Game.Pause.Panel.IsHidden);
    }

    [Fact]
    public void Esc_pauses_and_resumes_a_running_game_giving_back_the_pointer_lock_and_does_nothing_once_it_is_over()
    {
        var f = new FlowFixture();
        // Locked first, so that pausing has a lock to take away and resuming has one to give back.
        f.Runtime.Input.PointerLocked = true;
        f.Tap(Key.Escape);
        Assert.True(f.Game.Flow.Pause.IsPaused && f.Runtime.Clock.TimeScale == 0);
        Assert.False(f.Runtime.Input.PointerLocked, "the pause panel frees the pointer");
        f.Tap(Key.Escape);
        Assert.True(!f.Game.Flow.Pause.IsPaused && f.Runtime.Clock.TimeScale == 1);
        Assert.True(f.Runtime.Input.PointerLocked, "and resuming locks it again");

        // Death stops time too, so the checks after the tap look at IsPaused and at the panel: the
        // time scale of 0 alone could not tell a pause from a finished game.
        f.Game.Health.TakeDamage(500);
        f.Tap(Key.Escape);
        Assert.False(f.Game.Flow.Pause.IsPaused, "a game that is over does not pause");
        Assert.True(f.Game.Pause.Panel.IsHidden);
        Assert.Equal(0, f.Runtime.Clock.TimeScale);
    }

    [Fact]
    public void From_the_pause_panel_to_the_menu_then_Survival_starts_the_next_game_in_Survival()
    {
        var f = new FlowFixture(GameMode.ObjectSurvival);
        f.Tap(Key.Escape);
        f.Click(f.Game.Pause.Second, 0.05);
        f.Host.StepFrame();
        Assert.Equal(1, f.AdRequests);
        Assert.Equal(0, f.Runtime.Scenes.ActiveScene.Index);
        Assert.True(f.Runtime.Clock.TimeScale == 1, "the menu lets time run again");

        // The buttons are indexed by the number of the mode. The checks right after the click need
        // the menu still open, with the choice already stored and the loading panel up.
        f.Click(f.Menu!.ModeButtons[(int)GameMode.Survival], 0);
        Assert.Equal(GameMode.Survival, f.Runtime.Assets.Get<GameModeData>().Value);
        Assert.False(f.Menu.LoadingPanel.IsHidden, "the loading panel covers the wait");
        // The game scene comes about half a second after the click: after 0.45 s the menu is still
        // active, and at 0.6 s the game is.
        f.Host.RunFor(0.45);
        Assert.Equal(0, f.Runtime.Scenes.ActiveScene.Index);
        f.Host.RunFor(0.15);
        Assert.Equal(1, f.Runtime.Scenes.ActiveScene.Index);
        Assert.IsType<SurvivalMode>(f.Game.Flow.Handler.mode);
        Assert.False(f.Game.Flow.Drive.inVehicle);
    }

    [Fact]
    public void The_menu_buttons_choose_the_modes_the_designer_settings_and_quit()
    {
        var f = new FlowFixture(startScene: 0);
        var menu = f.Menu!;
        Assert.True(menu.SettingsPanel.IsHidden);
        f.Click(menu.Settings);
        Assert.False(menu.SettingsPanel.IsHidden, "settings opens its panel");

        // The designer sets two shared values, its own flag and the FreeBuild mode, so a later
        // choice has to clear the flag again, which the mode button below is checked for.
        f.Click(menu.Designer, 0);
        Assert.True(f.Runtime.Assets.Get<GameStartOptions>().designer, "the designer starts the game scene with its camera");
        Assert.Equal(GameMode.FreeBuild, f.Runtime.Assets.Get<GameModeData>().Value);
        // NaN means that no choice is waiting to be timed.
        Assert.False(double.IsNaN(f.Runtime.Assets.Get<PlayTimes>().modeChosenAt), "the choice's moment is kept for the figures");
        f.Host.RunFor(0.7);
        Assert.Equal(1, f.Runtime.Scenes.ActiveScene.Index);

        // Goes back to the menu directly. The variable menu still points at the unloaded scene's
        // menu, so the buttons are read from f.Menu from here on.
        f.Runtime.Scenes.LoadScene(0);
        f.Host.StepFrames(2);
        f.Click(f.Menu!.ModeButtons[(int)GameMode.ObjectSurvival], 0);
        Assert.False(f.Runtime.Assets.Get<GameStartOptions>().designer, "a mode button plays, not designs");
        f.Click(f.Menu.Quit, 0);
        Assert.True(f.Runtime.QuitRequested);
    }
}
