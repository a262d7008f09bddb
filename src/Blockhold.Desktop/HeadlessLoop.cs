using Blockhold.Engine;
using Blockhold.Engine.Audio;
using Blockhold.Engine.Core;
using Blockhold.Engine.Input;
using Blockhold.Engine.Timing;

namespace Blockhold.Desktop;

/// <summary>
/// <c>--headless</c>: no window and no sound device. Frames step at exactly 1/60 s, one after another as fast
/// as they run, so N seconds are round(N × 60) frames whatever the machine.
/// </summary>
internal static class HeadlessLoop
{
    public const double Step = 1.0 / 60.0;

    public static void Run(Runtime runtime, CommandLineOptions options, InputScript? script, FrameStats stats, Action startGame)
    {
        var audio = new SilentAudioDevice();
        runtime.Audio = audio;
        if (script is not null) runtime.Input.AddSource(script);
        startGame();

        long frames = options.Seconds is double s ? (long)Math.Round(s / Step) : long.MaxValue;
        for (long i = 0; i < frames && !runtime.QuitRequested; i++)
        {
            // the overlay is rebuilt every frame; nothing draws it here, so it is only emptied
            runtime.Overlay.Clear();
            long start = RealClock.Ticks;
            runtime.Step((float)Step, RealClock.Seconds);
            stats.AddStep(RealClock.TicksToMs(RealClock.Ticks - start));
            stats.LoopSeconds = stats.Frames * Step;
        }
        runtime.Service<RunReport>().Set("soundsPlayed", audio.Played.Count);
    }
}
