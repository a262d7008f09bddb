/*
 * Checks the cubes that fly out of a broken block: their number, colour, path and lifetime, and
 * that bursts draw on a fixed pool without allocating. The first test breaks a real block with a
 * scripted mouse press in a full player scene. The second calls Burst directly on a lone
 * component, so that little else runs while memory is counted. Both find the cubes by object name
 * and tell flying ones from resting ones by whether the renderer is enabled.
 */
using System.Numerics;
using Blockhold.Engine.Platform;
using Blockhold.Engine.Rendering;
using Blockhold.Engine.Scenes;
using Blockhold.Game.Players;
using Blockhold.Game.Voxels;

namespace Blockhold.Game.Tests.Players;

[Collection(AllocationCounting.Name)]
public class BlockBreakBurstTests
{
    private static List<MeshRenderer> Cubes(HeadlessHost host) =>
        host.Runtime.FindAll<MeshRenderer>(includeInactive: true).Where(r => r.SceneObject.Name == "BreakCube").ToList();

    [Fact]
    public void A_broken_block_bursts_into_cubes_of_its_colour_that_fall_and_are_gone_within_a_second()
    {
        using var s = new PlayerScene();
        s.LookStraightDown();
        var block = s.BlockUnderFeet();
        // Kind and position are read before the press, because the block turns to AIR when it
        // breaks.
        var kind = block.bType;
        // A block's position is local to its chunk, so the chunk's own position is added to get
        // the place in the world.
        var cell = block.owner.chunk.Transform.Position + block.position;
        var burst = s.Find<BlockBreakBurst>();
        double t = s.Host.LoopTime;
        s.Host.UseInputScript($"{t + 0.001:R} down MouseLeft\n{t + 0.05:R} up MouseLeft\n");
        s.Host.StepFrames(2);
        Assert.Equal(BlockType.AIR, block.bType);

        var flying = Cubes(s.Host).Where(r => r.Enabled).ToList();
        Assert.Equal(burst.cubesPerBurst, flying.Count);
        Assert.Equal(burst.cubesPerBurst, burst.Flying);
        var colour = BlockKinds.Of(kind).Colour;
        foreach (var cube in flying)
        {
            Assert.True(Vector3.Distance(cube.Transform.Position, cell) < 1f, "the cubes start at the broken block");
            // lifted against the plain shading, in the same hue
            float lift = cube.Tint.R / colour.R;
            Assert.True(lift is > 1.1f and < 1.6f && MathF.Abs(cube.Tint.G / colour.G - lift) < 0.05f && MathF.Abs(cube.Tint.B / colour.B - lift) < 0.05f,
                $"a cube of {kind} is tinted {cube.Tint}, the kind reads as {colour}");
        }
        s.Host.RunFor(0.3);
        Assert.True(flying.Average(c => c.Transform.Position.Y) > cell.Y - 0.5f, "they fly up and out before they fall");
        // Together with the 0.3 above this makes 1.05 seconds, just past the second a cube may
        // last.
        s.Host.RunFor(0.75);
        Assert.Equal(0, burst.Flying);
        Assert.All(Cubes(s.Host), c => Assert.False(c.Enabled, "gone within a second"));
    }

    [Fact]
    public void Bursts_reuse_the_pool_and_allocate_nothing()
    {
        var host = new HeadlessHost();
        BlockBreakBurst burst = null!;
        host.LoadScene(0, "burst", scene => burst = new SceneObject("BreakBurst", scene).AddComponent<BlockBreakBurst>());
        host.StepFrame();
        int pool = Cubes(host).Count;
        Assert.Equal(burst.poolSize, pool);
        // warm up: every cube flies once
        for (int i = 0; i < 8; i++) burst.Burst(new Vector3(i, 5, 0), BlockType.STONE);
        // Lets the warm-up cubes come to rest, so the count starts with an idle pool and first-use
        // costs already paid.
        host.RunFor(1.2);

        // The counter covers this thread only and includes the test's own loop, so nothing that
        // allocates may be added before it is read again.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int round = 0; round < 20; round++)
        {
            burst.Burst(new Vector3(round, 5, 0), BlockType.DIRT);
            host.StepFrames(3);
        }
        // Gives the cubes of the last bursts time to finish, which the check for zero flying
        // relies on.
        host.StepFrames(60);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.Equal(pool, Cubes(host).Count);
        Assert.Equal(0, burst.Flying);
    }
}
