/*
 * Checks the seeded terrain against shares, shapes and fixed cells that its worlds must keep. Most
 * tests build a Sample, which selects a seed on a SeededTerrain, fills a block of chunks one at a
 * time and gathers them into one array, so that features crossing chunk borders can be examined as
 * a whole. They then compare the stored cells with what SeededTerrainRule works out for the same
 * columns and trees. The remaining tests fill a single chunk directly, to compare seeds or to pin
 * known cells.
 */
using System.Numerics;
using Blockhold.Game.Voxels;
using Xunit.Abstractions;

namespace Blockhold.Game.Tests.Voxels;

public class SeededTerrainRuleTests(ITestOutputHelper output)
{
    /// <summary>
    /// Columns counts chunks along x and z, while Height counts cells. Height must stay ten times
    /// the five chunk layers that Sample stacks, because its constructor loops over those layers
    /// with a literal 5.
    /// </summary>
    private const int Columns = 13, Height = 50;

    /// <summary>13 × 13 columns of 5 chunks (the size of a built world) around the origin, filled chunk by chunk.</summary>
    private sealed class Sample
    {
        public readonly int Seed;
        public readonly SeededTerrain Terrain = new();
        /// <summary>
        /// Indexed by world position less Min along x and z, and by world height as it stands:
        /// world x -60 is index 0 and 69 is index 129.
        /// </summary>
        public readonly byte[,,] Cells = new byte[Columns * 10, Height, Columns * 10];
        /// <summary>
        /// The division truncates toward zero, so -13 / 2 is -6 and Min is -60. The chunk origins
        /// then run from -60 to 60, with the chunk at 0 in the middle; an odd Columns keeps this
        /// even on both sides.
        /// </summary>
        public const int Min = -Columns / 2 * 10;

        /// <summary>
        /// Use has to come before any chunk is filled, as it sets the seed and terrain that the
        /// filling goes by. The cells are complete when the constructor returns, on either path.
        /// </summary>
        public Sample(int seed, bool reversedOnTwoThreads = false, int terrain = SeededTerrainRule.PlainsTerrain)
        {
            Seed = seed;
            Terrain.Use(seed, terrain);
            var origins = new List<Vector3>();
            for (int cz = 0; cz < Columns; cz++)
            {
                for (int cx = 0; cx < Columns; cx++)
                {
                    for (int cy = 0; cy < 5; cy++) origins.Add(new Vector3(Min + cx * 10, cy * 10, Min + cz * 10));
                }
            }
            if (!reversedOnTwoThreads)
            {
                foreach (var o in origins) Put(o);
                return;
            }
            origins.Reverse();
            // two threads taking chunks from either end, so neighbours are filled in no fixed order
            var a = new Thread(() => { for (int i = 0; i < origins.Count; i += 2) Put(origins[i]); });
            // Starts on the last odd index, so the two threads never take the same chunk. With 13
            // × 13 × 5 = 845 origins, the first thread takes 0, 2, … 844 and this one 843, 841, …
            // 1. Every cell thus has one writer, and the array needs no lock.
            var b = new Thread(() => { for (int i = origins.Count - 1 - origins.Count % 2; i >= 0; i -= 2) Put(origins[i]); });
            a.Start(); b.Start(); a.Join(); b.Join();
        }

        /// <summary>
        /// Copies one chunk out of its flat buffer, in which x runs fastest, then y, then z: local
        /// cell (1, 2, 3) is at 1 + 10 * (2 + 30) = 321.
        /// </summary>
        private void Put(Vector3 o)
        {
            var kinds = new byte[1000];
            Terrain.FillChunk(o, 10, kinds);
            for (int z = 0; z < 10; z++)
            {
                for (int y = 0; y < 10; y++)
                {
                    for (int x = 0; x < 10; x++) Cells[(int)o.X - Min + x, (int)o.Y + y, (int)o.Z - Min + z] = kinds[x + 10 * (y + 10 * z)];
                }
            }
        }

        public BlockType At(int wx, int wy, int wz) => (BlockType)Cells[wx - Min, wy, wz - Min];

        /// <summary>The top of the ground (stone or soil) of a column, trees aside.</summary>
        public int Ground(int wx, int wz)
        {
            // The rule is asked at shifted coordinates, while callers pass world ones. Leaving out
            // the shift would give the height of some other column, and the comparisons with the
            // stored cells would no longer match.
            SeededTerrainRule.Heights(wx + (int)Terrain.Shift.X, wz + (int)Terrain.Shift.Z, Terrain.Terrain, out int stone, out int surface);
            return Math.Max(stone, surface);
        }

        public IEnumerable<(int wx, int wz)> AllColumns()
        {
            for (int wz = Min; wz < Min + Columns * 10; wz++)
            {
                for (int wx = Min; wx < Min + Columns * 10; wx++) yield return (wx, wz);
            }
        }
    }

    [Theory]
    [InlineData(7, SeededTerrainRule.PlainsTerrain)]
    [InlineData(1, SeededTerrainRule.PlainsTerrain)]
    [InlineData(-123456, SeededTerrainRule.PlainsTerrain)]
    [InlineData(2024, SeededTerrainRule.PlainsTerrain)]
    [InlineData(7, SeededTerrainRule.FirstTerrain)]
    [InlineData(2024, SeededTerrainRule.FirstTerrain)]
    public void A_seeded_world_has_caves_diamond_pockets_grass_and_trees_in_measure(int seed, int terrain)
    {
        var s = new Sample(seed, terrain: terrain);
        long under = 0, caves = 0, stone = 0, diamond = 0, openings = 0, soilTops = 0, grassTops = 0, trunks = 0;
        foreach (var (wx, wz) in s.AllColumns())
        {
            int top = s.Ground(wx, wz);
            Assert.True(s.At(wx, 0, wz) == BlockType.BEDROCK, $"the bottom layer is whole bedrock, not at ({wx}, {wz})");
            // Starts above the bedrock layer, so that layer counts neither as ground nor as stone
            // in the shares below.
            for (int wy = 1; wy < Height; wy++)
            {
                var k = s.At(wx, wy, wz);
                if (wy <= top)
                {
                    under++;
                    if (k == BlockType.AIR) caves++;
                }
                // Diamond counts as stone here as well, so the diamond share is taken of both
                // together.
                if (k is BlockType.STONE or BlockType.DIAMOND) stone++;
                if (k == BlockType.DIAMOND)
                {
                    diamond++;
                    Assert.True(wy <= SeededTerrainRule.DiamondDepth, $"diamond only deep down, not at height {wy}");
                }
            }
            var t = s.At(wx, top, wz);
            // Air at the computed ground height means that a cave has cut through the surface of
            // this column.
            if (t == BlockType.AIR) openings++;
            if (t is BlockType.GRASS or BlockType.DIRT)
            {
                soilTops++;
                if (t == BlockType.GRASS) grassTops++;
            }
            // Only the cell resting on the ground is looked at, so a tall trunk adds one and not
            // its whole height. The bound keeps a column whose ground reaches the top layer from
            // reading past the array.
            if (top + 1 < Height && s.At(wx, top + 1, wz) == BlockType.WOOD) trunks++;
        }
        double caveShare = (double)caves / under, diamondShare = (double)diamond / stone;
        output.WriteLine($"seed {seed}, terrain {terrain}: caves {caveShare:P2}, diamond {diamondShare:P3} of stone, {trunks} trees, {openings} hollow tops, grass on {grassTops} of {soilTops} soil tops");
        Assert.InRange(caveShare, 0.03, 0.10);
        Assert.InRange(diamondShare, 0.001, 0.01);
        Assert.True(openings > 0, "some caves open at the surface");
        // 13 × 13 × 100 is 16,900 columns, so fewer than 1,690 may have a hollow top.
        Assert.True(openings < Columns * Columns * 100 / 10, "the ground is not riddled with holes");
        // A soil top of plain dirt raises only the first count, so a single one makes the test
        // fail.
        Assert.Equal(soilTops, grassTops);
        // here and there: more than one tree in 200 columns, less than one in 20
        Assert.InRange(trunks, Columns * Columns * 100 / 200, Columns * Columns * 100 / 20);
    }

    [Fact]
    public void Caves_join_into_tunnels_and_chambers_not_scattered_holes()
    {
        var s = new Sample(7);
        int nx = Columns * 10, nz = Columns * 10;
        var seen = new bool[nx, Height, nz];
        var sizes = new List<int>();
        var stack = new Stack<(int, int, int)>();
        // The order of the conditions matters: the range checks come first and guard the array
        // reads after them. Cast to uint, a negative index becomes a huge number, so one
        // comparison covers both ends. The ground check keeps out the open air, which would
        // otherwise join separate caves through the sky.
        bool Hollow(int x, int y, int z) =>
            y >= 1 && y < Height && (uint)x < (uint)nx && (uint)z < (uint)nz && !seen[x, y, z] &&
            s.Cells[x, y, z] == (byte)BlockType.AIR && y <= s.Ground(x + Sample.Min, z + Sample.Min);
        for (int x = 0; x < nx; x++)
        {
            for (int z = 0; z < nz; z++)
            {
                for (int y = 1; y < Height; y++)
                {
                    if (!Hollow(x, y, z)) continue;
                    int size = 0;
                    seen[x, y, z] = true;
                    stack.Push((x, y, z));
                    // A flood fill from the first unseen cell of a cave, using a stack of its own
                    // instead of recursion, which a network of thousands of cells could take too
                    // deep. Cells join through their six sides, so caves that touch only along an
                    // edge or at a corner count as two.
                    while (stack.TryPop(out var c))
                    {
                        size++;
                        var (cx, cy, cz) = c;
                        foreach (var (dx, dy, dz) in new[] { (1, 0, 0), (-1, 0, 0), (0, 1, 0), (0, -1, 0), (0, 0, 1), (0, 0, -1) })
                        {
                            if (!Hollow(cx + dx, cy + dy, cz + dz)) continue;
                            // Marked when pushed, not when popped; otherwise a cell reached from
                            // two neighbours would go on the stack twice and be counted twice.
                            seen[cx + dx, cy + dy, cz + dz] = true;
                            stack.Push((cx + dx, cy + dy, cz + dz));
                        }
                    }
                    sizes.Add(size);
                }
            }
        }
        long total = sizes.Sum(n => (long)n);
        // Weighs caves by their cells and not by their number, so many tiny pockets do little harm
        // as long as the bulk of the hollow space lies in large caves.
        long inLarge = sizes.Where(n => n >= 100).Sum(n => (long)n);
        output.WriteLine($"{sizes.Count} caves, largest {sizes.Max()} cells, {(double)inLarge / total:P1} of cave cells in caves of 100 cells or more");
        Assert.True(inLarge >= total * 3 / 4, "most cave cells belong to long tunnels and chambers");
        Assert.True(sizes.Max() >= 1000, "somewhere the tunnels join into a large network");
    }

    [Fact]
    public void A_tree_is_whole_whatever_chunks_its_crown_crosses()
    {
        var s = new Sample(7);
        var shift = s.Terrain.Shift;
        int crossing = 0, trees = 0;
        for (int gz = -8; gz <= 8; gz++)
        {
            for (int gx = -8; gx <= 8; gx++)
            {
                // The literal 7 must match the seed of the sample above, or the trees looked for
                // would not be the ones planted in it.
                if (!SeededTerrainRule.TreeIn(gx, gz, 7, out int rx, out int rz, out int trunk)) continue;
                int g = SeededTerrainRule.TreeGround(rx, rz, (int)shift.X, (int)shift.Z, s.Terrain.Terrain);
                // The checks below reach two cells to each side of the trunk, so a root must lie
                // between -58 and 67 on both axes to stay inside the sample. A negative ground
                // height also rules the tree out.
                if (g < 0 || rx - 2 < Sample.Min || rz - 2 < Sample.Min || rx + 2 >= Sample.Min + Columns * 10 || rz + 2 >= Sample.Min + Columns * 10) continue;
                trees++;
                // Compares the chunks at the two ends of the tree's extent on each axis. A root at
                // x = 9 reaches from 7 to 11, in chunks 0 and 1, so it crosses a border.
                if (FloorDiv(rx - 2) != FloorDiv(rx + 2) || FloorDiv(rz - 2) != FloorDiv(rz + 2) || FloorDiv(g + 1) != FloorDiv(g + 1 + trunk)) crossing++;
                Assert.Equal(BlockType.GRASS, s.At(rx, g, rz));
                for (int dz = -2; dz <= 2; dz++)
                {
                    for (int dx = -2; dx <= 2; dx++)
                    {
                        for (int dy = 0; dy <= trunk; dy++)
                        {
                            var want = SeededTerrainRule.TreeCell(dx, dy, dz, trunk);
                            int wy = g + 1 + dy;
                            // the ground of a higher column beside the tree stays ground
                            if (want == BlockType.AIR || wy <= s.Ground(rx + dx, rz + dz)) continue;
                            Assert.True(want == s.At(rx + dx, wy, rz + dz), $"the tree at ({rx}, {rz}) holds {want} at ({rx + dx}, {wy}, {rz + dz})");
                        }
                    }
                }
            }
        }
        output.WriteLine($"{trees} trees, {crossing} across a chunk border");
        Assert.True(crossing >= 10, "the sample has trees whose crowns cross chunk borders");
    }

    /// <summary>
    /// Rounds down, where integer division would round toward zero: -3 belongs to chunk -1, but -3
    /// / 10 is 0.
    /// </summary>
    private static int FloorDiv(int a) => (int)MathF.Floor(a / 10f);

    [Fact]
    public void The_same_seed_gives_the_same_world_whatever_order_and_thread_its_chunks_are_filled_on()
    {
        var forward = new Sample(7);
        var shuffled = new Sample(7, reversedOnTwoThreads: true);
        // Cast flattens the three-dimensional arrays in index order, so the comparison goes cell
        // by cell.
        Assert.Equal(forward.Cells.Cast<byte>(), shuffled.Cells.Cast<byte>());
    }

    [Fact]
    public void Two_seeds_give_two_worlds_and_neither_is_the_standard_one()
    {
        byte[] Fill(int? seed)
        {
            var t = new SeededTerrain();
            t.Use(seed);
            var kinds = new byte[1000];
            t.FillChunk(new Vector3(20, 10, -30), 10, kinds);
            return kinds;
        }
        Assert.NotEqual(Fill(7), Fill(8));
        Assert.NotEqual(Fill(null), Fill(7));
        // the hashes alone differ between seeds too: same noise shift, other trees and pockets
        int differentTrees = 0;
        for (int g = 0; g < 50; g++)
        {
            // The result is ignored: the positions written to the out parameters are compared
            // whether or not the grid cell grows a tree.
            SeededTerrainRule.TreeIn(g, 0, 7, out int ax, out int az, out _);
            SeededTerrainRule.TreeIn(g, 0, 8, out int bx, out int bz, out _);
            if (ax != bx || az != bz) differentTrees++;
        }
        Assert.True(differentTrees > 25, "another seed plants its trees elsewhere");
    }

    [Fact]
    public void The_height_of_a_column_is_its_highest_solid_cell_trees_included()
    {
        // what is set on the ground (the player, the truck, enemies) is lifted onto this height
        var s = new Sample(7);
        int onTrees = 0;
        foreach (var (wx, wz) in s.AllColumns())
        {
            int h = s.Terrain.Height(wx, wz);
            // This loop shows that the height is not too low, and the check after it that it is
            // not too high, since the cell at the height itself must be solid.
            for (int wy = h + 1; wy < Height; wy++) Assert.True(s.At(wx, wy, wz) == BlockType.AIR, $"nothing stands above the height of ({wx}, {wz})");
            var k = s.At(wx, h, wz);
            // a cave's mouth leaves the top of the ground hollow
            Assert.True(k != BlockType.AIR || h == s.Ground(wx, wz), $"the height of ({wx}, {wz}) is a solid cell");
            if (k is SeededTerrainRule.Leaves or BlockType.WOOD) onTrees++;
        }
        // Without a column topped by a tree, the checks above would say nothing about trees being
        // included.
        Assert.True(onTrees > 0);
    }

    [Theory]
    // fixed cells of seed 7, one of each feature: they change only when the rule does. The first terrain's
    // cells are those of the worlds made before the plains, whose land must never change under them.
    [InlineData(SeededTerrainRule.FirstTerrain, -20, 0, -20, BlockType.BEDROCK)]
    [InlineData(SeededTerrainRule.FirstTerrain, -20, 1, -20, BlockType.STONE)]
    [InlineData(SeededTerrainRule.FirstTerrain, -20, 14, -20, BlockType.DIRT)]
    [InlineData(SeededTerrainRule.FirstTerrain, -20, 15, -20, BlockType.GRASS)]
    [InlineData(SeededTerrainRule.FirstTerrain, -20, 1, -16, BlockType.AIR)]      // the floor of a tunnel, just above the bedrock
    [InlineData(SeededTerrainRule.FirstTerrain, -20, 9, -9, BlockType.DIAMOND)]
    [InlineData(SeededTerrainRule.FirstTerrain, -19, 18, -3, BlockType.WOOD)]
    [InlineData(SeededTerrainRule.FirstTerrain, -20, 20, -1, SeededTerrainRule.Leaves)]
    // on the plains round seed 7's middle: the stone well under the soil
    [InlineData(SeededTerrainRule.PlainsTerrain, -20, 0, -20, BlockType.BEDROCK)]
    [InlineData(SeededTerrainRule.PlainsTerrain, -20, 5, -20, BlockType.STONE)]
    [InlineData(SeededTerrainRule.PlainsTerrain, -20, 6, -20, BlockType.DIRT)]
    [InlineData(SeededTerrainRule.PlainsTerrain, -20, 15, -20, BlockType.GRASS)]
    [InlineData(SeededTerrainRule.PlainsTerrain, -20, 16, -20, BlockType.AIR)]
    [InlineData(SeededTerrainRule.PlainsTerrain, 1, 8, -20, BlockType.AIR)]       // a tunnel through the soil
    [InlineData(SeededTerrainRule.PlainsTerrain, -15, 3, -19, BlockType.DIAMOND)]
    [InlineData(SeededTerrainRule.PlainsTerrain, -4, 15, -19, BlockType.WOOD)]
    [InlineData(SeededTerrainRule.PlainsTerrain, -6, 17, -20, SeededTerrainRule.Leaves)]
    public void Fixed_cells_of_a_seeded_world(int terrain, int wx, int wy, int wz, BlockType expected)
    {
        var t = new SeededTerrain();
        t.Use(7, terrain);
        var kinds = new byte[1000];
        // Snaps the cell to the origin of its chunk, then reads it by its local position. World
        // (-19, 18, -3) lies in the chunk at (-20, 10, -10) as local (1, 8, 7), which is index 1 +
        // 10 * (8 + 70) = 781.
        int cx = FloorDiv(wx) * 10, cy = FloorDiv(wy) * 10, cz = FloorDiv(wz) * 10;
        t.FillChunk(new Vector3(cx, cy, cz), 10, kinds);
        Assert.Equal(expected, (BlockType)kinds[wx - cx + 10 * (wy - cy + 10 * (wz - cz))]);
    }
}
