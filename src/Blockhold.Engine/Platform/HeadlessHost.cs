using Blockhold.Engine.Audio;
using Blockhold.Engine.Core;
using Blockhold.Engine.Input;

namespace Blockhold.Engine.Platform;

/// <summary>
/// Runs a runtime without a window or a sound card: steps frames at a fixed step, plays an input script,
/// and records the sounds played and the lines logged. Tests and <c>--headless</c> use it.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(int seed = 0, float step = 1f / 60f)
    {
        Runtime = new Runtime(seed);
        StepSeconds = step;
        Audio = new SilentAudioDevice();
        Runtime.Audio = Audio;
        LogRecorder = new RecordingLogSink();
        Runtime.Log.AddSink(LogRecorder);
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

    public void StepFrame() => Runtime.Step(StepSeconds);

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
