using System.Numerics;
using BenchmarkDotNet.Attributes;
using Blockhold.Engine.Input;

namespace Blockhold.Bench.Input;

/// <summary>
/// The recording every run keeps so that F9 can save it: one frame of a busy player (a mouse move, the pointer's
/// place, a key now and then) as the host and the input state report it, and saving ten minutes of such play
/// (36,000 frames) as the input script F9 writes.
/// </summary>
[MemoryDiagnoser]
public class InputRecordingBench
{
    private InputState input = null!;
    private InputRecording recording = null!;
    private InputRecording tenMinutes = null!;
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        input = new InputState();
        recording = new InputRecording(input);
        var other = new InputState();
        tenMinutes = new InputRecording(other);
        for (int i = 0; i < 36_000; i++) Feed(other, tenMinutes, i);
    }

    private static void Feed(InputState into, InputRecording rec, int i)
    {
        rec.NextFrame(1 / 60f, i / 60.0, new Vector2(1280, 720));
        into.BeginFrame(i / 60.0);
        into.MovePointer(new Vector2(i % 7 - 3, i % 5 - 2));
        into.SetPointerPosition(new Vector2(640, 360));
        if (i % 30 == 0) into.KeyEvent(Key.W, i % 60 == 0);
    }

    [Benchmark(Description = "one busy frame recorded")]
    public void OneFrame() => Feed(input, recording, frame++);

    [Benchmark(Description = "ten minutes written as a script")]
    public int TenMinutesToScript() => tenMinutes.ToScript(["seed: 1"], ["figures at the end: x 1"]).Length;
}
