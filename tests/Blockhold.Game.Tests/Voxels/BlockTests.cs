/*
 * Checks single blocks inside a built world: striking, placing, healing, looking at neighbours
 * across chunk borders, and the events that report a change. Most tests take a world and its chunk
 * "0_0_0" from `Built`, set one cell to a known kind, act on it, and compare against counts read
 * beforehand. `Mesh.Version` counts how often the chunk was redrawn, and the number of running
 * routines shows whether a heal is pending. The neighbour tests need only the chunk data, so they
 * step a single frame instead.
 */
using System.Numerics;
using Blockhold.Game.Voxels;

namespace Blockhold.Game.Tests.Voxels;

public class BlockTests
{
    /// <summary>
    /// The caller owns the returned world and must dispose it, which the tests do with `using var _
    /// = w`.
    /// </summary>
    private static (WorldScene w, Chunk c) Built()
    {
        var w = new WorldScene().Built();
        // past the grow-in, so only heal routines come and go
        w.Host.RunFor(0.5);
        return (w, w.Chunk("0_0_0"));
    }

    /// <summary>
    /// Overwrites whatever the terrain put in cell (5, 3, 5), with `AIR` as well as solid kinds.
    /// Tests read the mesh version after this call, so they count only the redraws of the action
    /// under test.
    /// </summary>
    private static Block SolidCell(Chunk c, BlockType kind)
    {
        var b = c.chunkData[5, 3, 5];
        b.SetType(kind);
        return b;
    }

    [Fact]
    public void A_stone_breaks_at_the_first_strike_and_its_heal_finds_air()
    {
        var (w, c) = Built();
        using var _ = w;
        var b = SolidCell(c, BlockType.STONE);
        int version = c.Mesh!.Version;
        int routines = w.Runtime.Routines.Count;

        Assert.True(b.HitBlock());
        Assert.Equal(BlockType.AIR, b.bType);
        Assert.False(b.isSolid);
        Assert.Equal(BlockType.NOCRACK, b.health);
        Assert.Equal(version + 1, c.Mesh.Version);
        // The extra routine is the heal, which a strike starts even when it breaks the block.
        Assert.Equal(routines + 1, w.Runtime.Routines.Count);

        // The heal comes three seconds after the strike. It finds the cell empty, so it ends
        // without a redraw and the routine count returns to where it began.
        w.Host.RunFor(3.1);
        Assert.Equal(BlockType.AIR, b.bType);
        Assert.Equal(version + 1, c.Mesh.Version);
        Assert.Equal(routines, w.Runtime.Routines.Count);
    }

    [Fact]
    public void Striking_an_untouched_empty_cell_counts_once_then_is_refused()
    {
        var (w, c) = Built();
        using var _ = w;
        var b = SolidCell(c, BlockType.AIR);
        int version = c.Mesh!.Version;
        // An empty cell takes one strike like any other and the chunk is redrawn, but the strike
        // uses up its count, so the next one returns false and changes nothing.
        Assert.True(b.HitBlock());
        Assert.Equal(BlockType.AIR, b.bType);
        Assert.Equal(version + 1, c.Mesh.Version);
        Assert.False(b.HitBlock());
        Assert.Equal(version + 1, c.Mesh.Version);

        Assert.True(b.BuildBlock(BlockType.STONE));
        Assert.True(b.HitBlock(), "a placed block has its full count again");
    }

    [Fact]
    public void BuildBlock_replaces_whatever_the_cell_held()
    {
        var (w, c) = Built();
        using var _ = w;
        var b = SolidCell(c, BlockType.WOOD);
        int version = c.Mesh!.Version;
        Assert.True(b.BuildBlock(BlockType.STONE));
        Assert.Equal(BlockType.STONE, b.bType);
        Assert.Equal(version + 1, c.Mesh.Version);
        Assert.True(b.BuildBlock(BlockType.AIR));
        Assert.False(b.isSolid);
    }

    [Fact]
    public void A_broken_block_replaced_before_its_heal_is_reset()
    {
        var (w, c) = Built();
        using var _ = w;
        var b = SolidCell(c, BlockType.STONE);
        b.HitBlock();
        w.Host.RunFor(1);
        b.BuildBlock(BlockType.HAY);
        int version = c.Mesh!.Version;
        // Time since the strike is now 1 + 1.9 = 2.9 s, just short of the heal; the 0.2 s below
        // takes it to 3.1 s. The heal then resets the hay placed meanwhile and redraws once,
        // without bringing back the stone.
        w.Host.RunFor(1.9);
        Assert.Equal(version, c.Mesh.Version);
        w.Host.RunFor(0.2);
        Assert.Equal(version + 1, c.Mesh.Version);
        Assert.Equal(BlockType.HAY, b.bType);
        Assert.Equal(BlockType.NOCRACK, b.health);
    }

    /// <summary>
    /// Chunks are ten cells wide and named by their origin, so index -1 in "0_0_0" is index 9 of
    /// "-10_0_0", and index 10 is index 0 of "10_0_0".
    /// </summary>
    [Theory]
    [InlineData("0_0_0", -1, 4, 4, "-10_0_0", 9, 4, 4)]
    [InlineData("0_0_0", 4, 10, 4, "0_10_0", 4, 0, 4)]
    [InlineData("0_10_0", 4, -1, 4, "0_0_0", 4, 9, 4)]
    [InlineData("0_0_0", 10, 4, 4, "10_0_0", 0, 4, 4)]
    [InlineData("0_0_0", 4, 4, 10, "0_0_10", 4, 4, 0)]
    public void HasSolidNeighbour_reads_across_the_chunk_border(string chunk, int x, int y, int z, string other, int ox, int oy, int oz)
    {
        using var w = new WorldScene();
        w.Host.StepFrame();
        // Clamping gives the border cell next to the neighbour asked about: -1 becomes 0 and 10
        // becomes 9, while the other two indices stay as they are.
        int bx = Math.Clamp(x, 0, 9), by = Math.Clamp(y, 0, 9), bz = Math.Clamp(z, 0, 9);
        var b = w.Chunk(chunk).chunkData[bx, by, bz];
        var target = w.Chunk(other).chunkData[ox, oy, oz];
        target.SetType(BlockType.STONE);
        Assert.True(b.HasSolidNeighbour(x, y, z), $"({x}, {y}, {z}) of {chunk} should read ({ox}, {oy}, {oz}) of {other}");
        // Emptying the same cell must turn the answer round, which rules out a match that came
        // from the terrain or from another cell.
        target.SetType(BlockType.AIR);
        Assert.False(b.HasSolidNeighbour(x, y, z));
    }

    [Fact]
    public void A_neighbour_outside_the_world_is_not_solid()
    {
        using var w = new WorldScene();
        w.Host.StepFrame();
        // This chunk lies on the edge of the default world, so there is no chunk to ask at x = -1;
        // the case further down does the same below the lowest layer.
        var b = w.Chunk("-10_0_0").chunkData[0, 4, 4];
        Assert.False(b.HasSolidNeighbour(-1, 4, 4));
        Assert.False(w.Chunk("0_0_0").chunkData[4, 0, 4].HasSolidNeighbour(4, -1, 4));
        Assert.Equal(new Vector3(0, 4, 4), b.position);
    }

    [Fact]
    public void A_placement_and_a_breaking_strike_each_tell_of_the_block_once_its_chunk_is_drawn_again()
    {
        var (w, c) = Built();
        using var _ = w;
        var told = new List<(Block block, int version)>();
        var drawn = new List<Chunk>();
        // Notes the mesh version while the event is being raised. Seeing `version + 1` there
        // proves that the redraw came before the news, so listeners can rely on the new mesh.
        w.World.BlockChanged.AddListener(b => told.Add((b, b.owner.Mesh!.Version)));
        w.World.ChunkChanged.AddListener(drawn.Add);
        var b = c.chunkData[5, 3, 5];
        int version = c.Mesh!.Version;

        b.BuildBlock(BlockType.STONE);
        Assert.True(b.HitBlock());
        Assert.Equal([(b, version + 1), (b, version + 2)], told);
        Assert.Equal([c, c], drawn);
        // the emptied cell takes one more strike, as an untouched empty cell does; the next is refused and tells nothing
        Assert.True(b.HitBlock());
        Assert.False(b.HitBlock());
        Assert.Equal(3, told.Count);
    }
}
