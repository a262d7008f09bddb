using Blockhold.Engine.Core;
using Blockhold.Engine.Scenes;

namespace Blockhold.Game.Content.Menus;

/// <summary>
/// In the game scene: once the world has been built and released game time, reports the seconds since the
/// player's request as "secondsToPlayable" (from a mode button in the menu) or "restartSecondsToPlayable"
/// (from restart), then rests. A scene started without either request (straight from the command line)
/// leaves the world's own figure as it is.
/// </summary>
public sealed class PlayableTimer : Component
{
    protected override void OnLateFrameStep()
    {
        var world = Game.World.World.instance;
        if (!world.IsAlive() || !world!.Built) return;
        var times = Runtime.Assets.Get<PlayTimes>();
        var report = Runtime.Service<RunReport>();
        double now = Time.RealTime;
        if (!double.IsNaN(times.modeChosenAt)) report.Set("secondsToPlayable", now - times.modeChosenAt);
        if (!double.IsNaN(times.restartAt)) report.Set("restartSecondsToPlayable", now - times.restartAt);
        times.modeChosenAt = double.NaN;
        times.restartAt = double.NaN;
        Enabled = false;
    }
}
