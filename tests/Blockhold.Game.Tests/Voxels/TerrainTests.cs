/*
 * Pins down the rule that turns a cell's height, its column's stone and surface heights and three
 * noise values into a block type, along with the noise helpers beneath it. Threshold and layering
 * cases pass fixed noise through StandIn, so the expected type follows from the row alone. The
 * height, mapping and noise cases call Utils directly. The chunk fill is then compared with the
 * rule given world coordinates only, which makes Kind the reference for FillChunk.
 */
using System.Numerics;
using Blockhold.Engine.Noise;
using Blockhold.Game.Voxels;

namespace Blockhold.Game.Tests.Voxels;

public class TerrainTests
{
    /// <summary>Fixed noise values for the three 3D noises, so a case can sit exactly on a threshold.</summary>
    private readonly struct StandIn(float cave, float diamond, float wood) : ITerrainNoise
    {
        public float Cave(int wx, int wy, int wz) => cave;
        public float Diamond(int wx, int wy, int wz) => diamond;
        public float Wood(int wx, int wy, int wz) => wood;
    }

    /// <summary>
    /// The second row has cave noise of exactly 0.2, which is not below the threshold, so height 0
    /// stays bedrock; 0.15 opens a cave there. At height 5 under stone 9, diamond noise 0.39 gives
    /// diamond, while 0.4 falls through to stone.
    /// </summary>
    [Theory]
    // caves come first, even in the bedrock; the comparison is strict
    [InlineData(0, 5, 10, 0.15f, 0.9f, 0.9f, BlockType.AIR)]
    [InlineData(0, 5, 10, 0.2f, 0.9f, 0.9f, BlockType.BEDROCK)]
    [InlineData(10, 5, 12, 0.19f, 0.9f, 0.9f, BlockType.AIR)]
    [InlineData(12, 5, 12, 0.5f, 0.9f, 0.9f, BlockType.DIRT)]
    // diamond below 0.4, wood below 0.41 and only under height 20
    [InlineData(5, 9, 12, 0.5f, 0.39f, 0.9f, BlockType.DIAMOND)]
    [InlineData(5, 9, 12, 0.5f, 0.4f, 0.9f, BlockType.STONE)]
    [InlineData(5, 9, 12, 0.5f, 0.5f, 0.409f, BlockType.WOOD)]
    [InlineData(5, 9, 12, 0.5f, 0.5f, 0.41f, BlockType.STONE)]
    [InlineData(19, 25, 12, 0.5f, 0.5f, 0.3f, BlockType.WOOD)]
    [InlineData(20, 25, 12, 0.5f, 0.5f, 0.3f, BlockType.STONE)]
    [InlineData(25, 26, 12, 0.5f, 0.5f, 0.3f, BlockType.STONE)]
    // where the stone reaches past the surface there is no soil
    [InlineData(12, 14, 11, 0.5f, 0.9f, 0.9f, BlockType.STONE)]
    [InlineData(14, 14, 11, 0.5f, 0.9f, 0.9f, BlockType.STONE)]
    [InlineData(15, 14, 11, 0.1f, 0.1f, 0.1f, BlockType.AIR)]
    public void The_first_rule_that_holds_decides(int wy, int stone, int surface, float cave, float diamond, float wood, BlockType expected)
    {
        Assert.Equal(expected, TerrainRule.Kind(3, wy, 4, stone, surface, new StandIn(cave, diamond, wood)));
    }

    [Fact]
    public void A_column_layers_stone_soil_and_air()
    {
        // These values miss the cave, diamond and wood thresholds, leaving height alone to decide:
        // stone through 9, dirt from 10 to 12, air from 13. The loop starts at 1 because height 0
        // is bedrock.
        var noise = new StandIn(0.5f, 0.9f, 0.9f);
        for (int wy = 1; wy <= 40; wy++)
        {
            var kind = TerrainRule.Kind(0, wy, 0, 9, 12, noise);
            var expected = wy <= 9 ? BlockType.STONE : wy <= 12 ? BlockType.DIRT : BlockType.AIR;
            Assert.True(expected == kind, $"height {wy} of a column with stone to 9 and soil to 12 should be {expected}, was {kind}");
        }
    }

    /// <summary>
    /// The last row has an empty source range, 2 to 2, and must give the lower bound 5 even though
    /// 7 lies above it.
    /// </summary>
    [Theory]
    [InlineData(0f, 30f, 0f, 1f, 1.2f, 30f)]
    [InlineData(0f, 30f, 0f, 1f, -0.1f, 0f)]
    [InlineData(0f, 30f, 0f, 1f, 0.5f, 15f)]
    [InlineData(5f, 9f, 2f, 2f, 7f, 5f)]
    public void Map_clamps_into_the_new_range(float newmin, float newmax, float origmin, float origmax, float value, float expected)
    {
        Assert.Equal(expected, Utils.Map(newmin, newmax, origmin, origmax, value));
    }

    [Fact]
    public void Heights_stay_inside_their_ranges()
    {
        for (int x = -400; x <= 400; x += 3)
        {
            for (int z = -400; z <= 400; z += 7)
            {
                int h = Utils.GenerateHeight(x, z), s = Utils.GenerateStoneHeight(x, z);
                Assert.True(h is >= 0 and <= 30, $"surface height {h} at ({x}, {z}) leaves 0 to 30");
                Assert.True(s is >= 0 and <= 25, $"stone height {s} at ({x}, {z}) leaves 0 to 25");
            }
        }
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1.37f, -2.5f)]
    [InlineData(-7.2f, 11.9f)]
    public void One_octave_is_one_noise_sample_and_3D_noise_ignores_coordinate_order(float a, float b)
    {
        // The offset is added here just as the expected sample needs it, so the comparison can be
        // exact.
        Assert.Equal(Perlin.Noise(a + 32000, b + 32000), Utils.fBM(a, b, 1, 0.5f));
        float c = a * 0.7f + 3;
        float v = Utils.fBM3D(a, b, c, 0.1f, 3);
        // Each call swaps one pair of coordinates. Adding floats in another order can change the
        // last bits, hence five decimals.
        Assert.Equal(v, Utils.fBM3D(b, a, c, 0.1f, 3), 5);
        Assert.Equal(v, Utils.fBM3D(c, b, a, 0.1f, 3), 5);
        Assert.Equal(v, Utils.fBM3D(a, c, b, 0.1f, 3), 5);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(-60, 10, 50)]
    [InlineData(30, 0, -20)]
    public void A_chunk_fill_matches_the_rule_cell_by_cell(int ox, int oy, int oz)
    {
        // the fill skips noise where the answer cannot depend on it; that must change nothing
        var kinds = new byte[1000];
        TerrainRule.FillChunk(new Vector3(ox, oy, oz), 10, kinds);
        for (int z = 0; z < 10; z++)
        {
            for (int y = 0; y < 10; y++)
            {
                for (int x = 0; x < 10; x++)
                {
                    var expected = TerrainRule.Kind(ox + x, oy + y, oz + z);
                    // x runs fastest, then y, then z: cell (3, 2, 1) sits at 3 + 10 * (2 + 10 * 1)
                    // = 123.
                    Assert.True((byte)expected == kinds[x + 10 * (y + 10 * z)], $"cell ({ox + x}, {oy + y}, {oz + z}) filled differently from the rule");
                }
            }
        }
    }
}
