using Blockhold.Engine;
using Blockhold.Engine.Core;
using Blockhold.Engine.Input;
using Blockhold.Engine.Platform;
using Blockhold.Engine.Timing;

namespace Blockhold.Desktop;

/// <summary>
/// <c>--headless</c>: no window and no sound device, on the same host the tests use. Frames step at exactly
/// 1/60 s, one after another as fast as they run, so N seconds are round(N × 60) frames whatever the machine,
/// and the runtime's real time follows the steps.
/// </summary>
internal static class HeadlessLoop
{
    public const double Step = 1.0 / 60.0;

    public static void Run(Runtime runtime, CommandLineOptions options, InputScript? script, FrameStats stats, Action startGame)
    {
        var host = new HeadlessHost(runtime, (float)Step, recordLog: false);
        if (script is not null) host.UseInputScript(script);
        startGame();

        long frames = options.Seconds is double s ? (long)Math.Round(s / Step) : long.MaxValue;
        for (long i = 0; i < frames && !runtime.QuitRequested; i++)
        {
            long start = RealClock.Ticks;
            host.StepFrame();
            stats.AddStep(RealClock.TicksToMs(RealClock.Ticks - start));
            stats.LoopSeconds = stats.Frames * Step;
        }
        runtime.Service<RunReport>().Set("soundsPlayed", host.SoundsPlayed.Count);
    }
}
