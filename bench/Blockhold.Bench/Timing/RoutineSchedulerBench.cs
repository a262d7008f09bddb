using System.Collections;
using BenchmarkDotNet.Attributes;
using Blockhold.Engine.Platform;
using Blockhold.Engine.Scenes;
using Blockhold.Engine.Timing;

namespace Blockhold.Bench.Timing;

/// <summary>
/// The routine scheduler under the loads the game puts on it: a world where every chunk, enemy and panel
/// has a routine waiting on game time (10,000 of them), and a busy night where a thousand short routines
/// (heal timers, hit flashes) start and are stopped again in one frame.
/// </summary>
[MemoryDiagnoser]
public class RoutineSchedulerBench
{
    private sealed class Owner : Component
    {
    }

    private static readonly WaitSeconds LongWait = new(1_000_000);

    private HeadlessHost host = null!;
    private Owner owner = null!;
    private readonly Routine[] started = new Routine[1000];

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        host.LoadScene(0, "Bench", _ => { });
        owner = new SceneObject("owner").AddComponent<Owner>();
        for (int i = 0; i < 10_000; i++) owner.StartRoutine(Waiting());
        host.StepFrames(2);
    }

    private static IEnumerator Waiting()
    {
        yield return LongWait;
    }

    private static IEnumerator Short()
    {
        yield return null;
        yield return null;
    }

    [Benchmark(Description = "frame with 10,000 waiting routines")]
    public void FrameWithWaitingRoutines() => host.StepFrame();

    [Benchmark(Description = "1,000 routines started and stopped, then a frame")]
    public void StartAndStopThousand()
    {
        for (int i = 0; i < started.Length; i++) started[i] = owner.StartRoutine(Short());
        for (int i = 0; i < started.Length; i++) owner.StopRoutine(started[i]);
        host.StepFrame();
    }
}
