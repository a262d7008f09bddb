/*
 * Checks how PlayableTimer turns the moments kept in the shared PlayTimes asset into figures of
 * the run report. A moment chosen in the menu goes into secondsToPlayable, a restart into
 * restartSecondsToPlayable, and without either the report stays as it was. The tests set a moment,
 * add the timer to a world scene and step frames once the world is built.
 */
using Blockhold.Engine.Timing;
using Blockhold.Engine.Core;
using Blockhold.Engine.Scenes;
using Blockhold.Game.Content.Menus;
using Blockhold.Game.Tests.Voxels;

namespace Blockhold.Game.Tests.GameFlow;

public class PlayableTimerTests
{
    /// <summary>
    /// A missing figure is read as NaN, which fails a comparison such as &gt;= 0.5 and so cannot
    /// pass for a short time.
    /// </summary>
    private static double Figure(WorldScene w, string key) => w.Runtime.Service<RunReport>().TryGetNumber(key, out double v) ? v : double.NaN;

    [Fact]
    public void The_time_to_playable_counts_from_the_mode_button_and_a_restart_is_counted_apart()
    {
        using var w = new WorldScene();
        var times = w.Runtime.Assets.Get<PlayTimes>();
        // Set half a second back on the real clock. Building the scene adds an unknown time on
        // top, so only the lower bound is checked.
        times.modeChosenAt = RealClock.Seconds - 0.5;
        new SceneObject("Timer", w.Runtime.Scenes.ActiveScene).AddComponent<PlayableTimer>();
        w.Built();
        w.Host.StepFrame();
        double fromMenu = Figure(w, "secondsToPlayable");
        Assert.True(fromMenu >= 0.5, $"the half second before the scene counts ({fromMenu})");
        Assert.True(double.IsNaN(times.modeChosenAt), "the request is used up");

        // the next build reports its own time under the key, as after a restart; the figure from the menu stands
        w.Runtime.Service<RunReport>().Set("secondsToPlayable", 0.01);
        times.restartAt = RealClock.Seconds;
        var again = new SceneObject("Timer", w.Runtime.Scenes.ActiveScene).AddComponent<PlayableTimer>();
        w.Host.StepFrames(3);
        // The timer switches itself off once it has reported.
        Assert.False(again.Enabled);
        Assert.Equal(fromMenu, Figure(w, "secondsToPlayable"));
        Assert.InRange(Figure(w, "restartSecondsToPlayable"), 0, 0.1);
    }

    [Fact]
    public void A_run_that_never_passed_the_menu_keeps_the_worlds_own_figure()
    {
        using var w = new WorldScene();
        new SceneObject("Timer", w.Runtime.Scenes.ActiveScene).AddComponent<PlayableTimer>();
        w.Built();
        // Read after the world is built but before the timer's frame, so the comparison shows that
        // the timer left it alone.
        double world = Figure(w, "secondsToPlayable");
        w.Host.StepFrame();
        Assert.Equal(world, Figure(w, "secondsToPlayable"));
        Assert.True(double.IsNaN(Figure(w, "restartSecondsToPlayable")));
    }
}
