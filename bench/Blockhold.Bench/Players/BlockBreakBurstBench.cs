using System.Numerics;
using BenchmarkDotNet.Attributes;
using Blockhold.Engine.Platform;
using Blockhold.Engine.Scenes;
using Blockhold.Game.Players;
using Blockhold.Game.Voxels;

namespace Blockhold.Bench.Players;

/// <summary>
/// A player digging fast: a block broken every sixth frame, its cubes bursting, flying and shrinking while the
/// frames run, over the pool of cubes made once. A break allocates nothing.
/// </summary>
[MemoryDiagnoser]
public class BlockBreakBurstBench
{
    private HeadlessHost host = null!;
    private BlockBreakBurst burst = null!;
    private int n;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        host.LoadScene(0, "burst", scene => burst = new SceneObject("BreakBurst", scene).AddComponent<BlockBreakBurst>());
        host.StepFrame();
        // every cube of the pool flies once
        for (int i = 0; i < 8; i++) burst.Burst(new Vector3(i, 5, 0), BlockType.STONE);
        host.StepFrames(90);
    }

    [Benchmark]
    public int BreakThenSixFrames()
    {
        burst.Burst(new Vector3(n++ % 20, 5, 0), BlockType.DIRT);
        host.StepFrames(6);
        return burst.Flying;
    }
}
