using Blockhold.Engine;
using Blockhold.Engine.Core;
using Blockhold.Engine.Timing;

namespace Blockhold.Game.Voxels;

/// <summary>
/// The world build's figures for the run's report, gathered in one place: how long filling the chunks took,
/// the loading bar, and how long the build took until play.
/// </summary>
internal sealed class WorldBuildFigures
{
    private long startFrame;
    private double startSeconds;
    private long fillTicks;
    private long fillFrom;

    public void Started(long frame)
    {
        startFrame = frame;
        startSeconds = RealClock.Seconds;
        fillTicks = 0;
    }

    // filling happens in two stretches of the first frame: the player's chunk, then all the others
    public void FillStarts() => fillFrom = RealClock.Ticks;

    public void FillResumes() => fillFrom = RealClock.Ticks;

    public void FillPauses() => fillTicks += RealClock.Ticks - fillFrom;

    public static void BarMax(Runtime runtime, float max) => runtime.Service<RunReport>().Set("loadingBarMax", max);

    public void Filled(Runtime runtime, int chunks)
    {
        var report = runtime.Service<RunReport>();
        report.Set("worldFillMs", RealClock.TicksToMs(fillTicks));
        report.Set("chunks", chunks);
    }

    public static void BarValue(Runtime runtime, int value) => runtime.Service<RunReport>().Set("loadingBarValue", value);

    public void Playable(Runtime runtime, long frame)
    {
        var report = runtime.Service<RunReport>();
        report.Set("framesToPlayable", frame - startFrame + 1);
        report.Set("secondsToPlayable", RealClock.Seconds - startSeconds);
    }
}
