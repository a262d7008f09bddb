using Blockhold.Engine.Audio;
using Blockhold.Engine.Core;
using Blockhold.Engine.Input;

namespace Blockhold.Engine.Platform;

/// <summary>
/// The one headless loop, for tests and for <c>--headless</c> alike: runs a runtime without a window or a
/// sound card, steps frames at a fixed step with real time following the steps (so a run is the same on any
/// machine), plays an input script, and records the sounds played and the lines logged.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(int seed = 0, float step = 1f / 60f)
        : this(new Runtime(seed), step)
    {
    }

    /// <summary>Hosts a runtime made elsewhere (the executable's, with its settings and log file); a long run need not keep its log lines.</summary>
    public HeadlessHost(Runtime runtime, float step = 1f / 60f, bool recordLog = true)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        Runtime = runtime;
        StepSeconds = step;
        Audio = new SilentAudioDevice();
        Runtime.Audio = Audio;
        LogRecorder = new RecordingLogSink();
        if (recordLog) Runtime.Log.AddSink(LogRecorder);
    }

    public Runtime Runtime { get; }

    public float StepSeconds { get; set; }

    public SilentAudioDevice Audio { get; }

    public RecordingLogSink LogRecorder { get; }

    public IReadOnlyList<PlayedSound> SoundsPlayed => Audio.Played;

    public IReadOnlyList<string> LogLines => LogRecorder.Lines;

    /// <summary>Seconds of loop time so far (frames × step).</summary>
    public double LoopTime => Runtime.Clock.UnscaledTime;

    public long Frames => Runtime.Clock.FrameCount;

    public void UseInputScript(InputScript script) => Runtime.Input.AddSource(script);

    public void UseInputScript(string text) => UseInputScript(InputScript.Parse(text));

    /// <summary>Registers a scene builder and loads it at once.</summary>
    public void LoadScene(int index, string name, Action<Scenes.Scene> build)
    {
        Runtime.Scenes.Register(index, name, build);
        Runtime.Scenes.LoadNow(index);
    }

    /// <summary>One frame of <see cref="StepSeconds"/>; what the last frame put in the overlay is dropped first, as a window does once it has drawn it.</summary>
    public void StepFrame()
    {
        Runtime.Overlay.Clear();
        Runtime.Step(StepSeconds);
    }

    public void StepFrames(int count)
    {
        for (int i = 0; i < count && !Runtime.QuitRequested; i++) StepFrame();
    }

    /// <summary>Steps until at least this many seconds of loop time have passed.</summary>
    public void RunFor(double seconds)
    {
        double end = LoopTime + seconds - StepSeconds * 0.5;
        while (LoopTime < end && !Runtime.QuitRequested) StepFrame();
    }

    /// <summary>Steps until the condition holds; false when it did not within the frame limit.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 100_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            if (Runtime.QuitRequested) return false;
            StepFrame();
        }
        return condition();
    }
}
