using System.Numerics;
using Blockhold.Engine;
using Blockhold.Engine.Core;
using Blockhold.Engine.Input;
using Blockhold.Engine.Platform;
using Blockhold.Engine.Timing;

namespace Blockhold.Desktop;

/// <summary>
/// <c>--headless</c>: no window and no sound device, on the same host the tests use. Frames step at exactly
/// 1/60 s, one after another as fast as they run, so N seconds are round(N × 60) frames whatever the machine,
/// and the runtime's real time follows the steps. A recorded play (<c>--replay</c>) runs its own frames
/// instead, with the steps, real times and view sizes it was recorded with.
/// </summary>
internal static class HeadlessLoop
{
    public const double Step = 1.0 / 60.0;

    public static void Run(Runtime runtime, CommandLineOptions options, InputScript? script, FrameStats stats, Action startGame, PlayRecorder? recorder = null)
    {
        var host = new HeadlessHost(runtime, (float)Step, recordLog: false);
        if (script is not null) host.UseInputScript(script);
        startGame();

        var recorded = script?.Steps ?? [];
        var sizes = script?.Sizes ?? [];
        int size = 0;
        long frames = options.Seconds is double s ? (long)Math.Round(s / Step) : long.MaxValue;
        if (recorded.Count > 0) frames = Math.Min(frames, recorded.Count);
        for (long i = 0; i < frames && !runtime.QuitRequested; i++)
        {
            // as the host steps: real time follows the steps
            float step = host.StepSeconds;
            double realTime = runtime.Clock.RealTime + step;
            if (recorded.Count > 0)
            {
                var frame = recorded[(int)i];
                (step, realTime) = (frame.Step, frame.RealTime);
                while (size < sizes.Count && sizes[size].Time <= frame.Time + 1e-9) size++;
                if (size > 0) runtime.ScreenSize = new Vector2(sizes[size - 1].Width, sizes[size - 1].Height);
            }
            recorder?.Recording.NextFrame(step, realTime, runtime.ScreenSize);
            long start = RealClock.Ticks;
            bool building = runtime.FastFrames;
            runtime.Overlay.Clear();
            runtime.Step(step, realTime);
            double ms = RealClock.TicksToMs(RealClock.Ticks - start);
            stats.AddStep(ms);
            if (!building && !runtime.FastFrames) stats.AddPlayingFrame(ms);
            // nothing draws here: meshes count as uploaded, so far terrain lets its arrays go as in the window
            runtime.Service<Blockhold.Engine.Rendering.RenderRegistry>().StandInForUploads();
            stats.LoopSeconds = recorded.Count > 0 ? runtime.Clock.UnscaledTime : stats.Frames * Step;
            recorder?.AfterFrame();
        }
        runtime.Service<RunReport>().Set("soundsPlayed", host.SoundsPlayed.Count);
    }
}
