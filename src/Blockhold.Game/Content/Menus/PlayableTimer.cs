using Blockhold.Game.Voxels;
using Blockhold.Engine.Timing;
using Blockhold.Engine.Core;
using Blockhold.Engine.Scenes;

namespace Blockhold.Game.Content.Menus;

/// <summary>
/// In the game scene: once the world has been built and released game time, reports the seconds since the
/// player's request as "secondsToPlayable" (from a mode button in the menu, kept over restarts) and
/// "restartSecondsToPlayable" (from restart), then rests. A run that never passed the menu (started from the
/// command line) leaves the world's own figure as it is.
/// </summary>
public sealed class PlayableTimer : Component
{
    protected override void OnLateFrameStep()
    {
        if (World.instance is not { Built: true } world || world.Runtime != Runtime) return;
        var times = Runtime.Assets.Get<PlayTimes>();
        var report = Runtime.Service<RunReport>();
        double now = RealClock.Seconds;
        if (!double.IsNaN(times.modeChosenAt)) times.menuToPlayable = now - times.modeChosenAt;
        // the world reports its own build under the same key; from the menu on, the key counts from the mode button
        if (!double.IsNaN(times.menuToPlayable)) report.Set("secondsToPlayable", times.menuToPlayable);
        if (!double.IsNaN(times.restartAt)) report.Set("restartSecondsToPlayable", now - times.restartAt);
        times.modeChosenAt = double.NaN;
        times.restartAt = double.NaN;
        Enabled = false;
    }
}
