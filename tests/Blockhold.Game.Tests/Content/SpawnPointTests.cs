/*
 * Checks where a new world puts the player, by comparing the chosen start with the blocks the
 * terrain generates. A test seeds a terrain with Use, asks SpawnPoint.Of for a place, then reads
 * the ground there through Top and Cell, which fill chunks directly, so no scene is needed. The
 * plains and running checks use the terrain's height and relief rules instead of blocks. Without a
 * seed the start must be the origin.
 */
using System.Numerics;
using Blockhold.Game.Content;
using Blockhold.Game.Voxels;

namespace Blockhold.Game.Tests.Content;

public class SpawnPointTests
{
    // the cells of the world of a seed, read through the chunks it fills
    private static BlockType Cell(SeededTerrain t, int x, int y, int z)
    {
        // Floor, not integer division, keeps negative cells in the right chunk: x = -3 gives
        // origin -10 and local index 7, where truncation would give origin 0 and index -3.
        int cx = (int)MathF.Floor(x / 10f) * 10, cy = (int)MathF.Floor(y / 10f) * 10, cz = (int)MathF.Floor(z / 10f) * 10;
        var kinds = new byte[1000];
        t.FillChunk(new Vector3(cx, cy, cz), 10, kinds);
        return (BlockType)kinds[x - cx + 10 * (y - cy + 10 * (z - cz))];
    }

    private static int Top(SeededTerrain t, int x, int z)
    {
        // Trunks and leaves count as the top too. The scan ends above y = 0, so 0 also stands for
        // a column with nothing found.
        for (int y = 49; y > 0; y--)
        {
            if (Cell(t, x, y, z) != BlockType.AIR) return y;
        }
        return 0;
    }

    [Theory]
    [InlineData(5)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(-77)]
    [InlineData(2024)]
    public void A_seeded_world_starts_the_player_on_open_level_grass(int seed)
    {
        var t = new SeededTerrain();
        t.Use(seed);
        var at = SpawnPoint.Of(t, 96);
        // A zero result passes only when the origin itself is good ground.
        Assert.True(at != Vector3.Zero || SpawnPoint.Good(0, 0, seed, (int)t.Shift.X, (int)t.Shift.Z, t.Terrain), $"seed {seed}: some open ground within reach");
        Assert.Equal(at, SpawnPoint.Of(t, 96));
        int x = (int)at.X, z = (int)at.Z, top = Top(t, x, z);
        Assert.Equal(BlockType.GRASS, Cell(t, x, top, z));
        // room to stand, and the ground round about walkable, whole and clear of trunks
        Assert.Equal(BlockType.AIR, Cell(t, x, top + 1, z));
        Assert.Equal(BlockType.AIR, Cell(t, x, top + 2, z));
        for (int dz = -3; dz <= 3; dz++)
        {
            for (int dx = -3; dx <= 3; dx++)
            {
                int ground = Top(t, x + dx, z + dz);
                if (Cell(t, x + dx, ground, z + dz) is BlockType.WOOD or SeededTerrainRule.Leaves)
                {
                    Assert.False(Math.Abs(dx) <= 1 && Math.Abs(dz) <= 1, $"seed {seed}: a tree beside the start at ({x + dx}, {z + dz})");
                    continue;
                }
                Assert.InRange(ground, top - 1, top + 1);
                // A filled block below rules out a thin crust over a hollow.
                Assert.NotEqual(BlockType.AIR, Cell(t, x + dx, ground - 1, z + dz));
            }
        }
    }

    [Theory]
    [InlineData(5)]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(2024)]
    public void A_new_seeded_world_starts_out_on_the_plains_facing_a_long_way_to_run(int seed)
    {
        var t = new SeededTerrain();
        t.Use(seed);
        var at = SpawnPoint.Of(t, 96);
        // Relief and InGrove take shifted coordinates, so the terrain's shift is added to the
        // world position first.
        int nx = (int)(at.X + t.Shift.X), nz = (int)(at.Z + t.Shift.Z);
        Assert.True(SeededTerrainRule.Relief(nx, nz) <= 0.1f, $"seed {seed}: the start at {at} is on the plains");
        Assert.False(SeededTerrainRule.InGrove(nx, nz), $"seed {seed}: the start at {at} is out of the groves");

        // running the way the player faces, with a jump for every one-block step, goes a long way before a higher one
        float yaw = SpawnPoint.WayAhead(t, at) * MathF.PI / 180f;
        int height = t.Height(at.X, at.Z), run = 0;
        for (int d = 1; d <= SpawnPoint.WayAheadReach; d++)
        {
            int next = t.Height(at.X + MathF.Sin(yaw) * d, at.Z + MathF.Cos(yaw) * d);
            // Each step is measured from the previous column, so heights 12, 13, 14 run on, 14 to
            // 16 stops, and a drop of any depth passes.
            if (next - height >= 2) break;
            height = next;
            run = d;
        }
        Assert.True(run >= 48, $"seed {seed}: the way ahead runs {run} blocks");
    }

    [Fact]
    public void The_standard_world_starts_in_the_middle()
    {
        Assert.Equal(Vector3.Zero, SpawnPoint.Of(new SeededTerrain(), 96));
    }
}
