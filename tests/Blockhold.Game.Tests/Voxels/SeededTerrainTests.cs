/*
 * Checks how a seed turns into a horizontal shift of the terrain, and that no seed means the plain
 * TerrainRule world. Fill builds a new SeededTerrain for each call, so equal results cannot come
 * from state kept between fills.
 */
using System.Numerics;
using Blockhold.Game.Voxels;

namespace Blockhold.Game.Tests.Voxels;

public class SeededTerrainTests
{
    private static byte[] Fill(int? seed, Vector3 origin)
    {
        var terrain = new SeededTerrain();
        terrain.Use(seed);
        var kinds = new byte[1000];
        terrain.FillChunk(origin, 10, kinds);
        return kinds;
    }

    [Fact]
    public void The_standard_world_has_no_shift_and_exactly_the_old_terrain()
    {
        var standard = new SeededTerrain();
        standard.Use(null);
        Assert.Equal(Vector3.Zero, standard.Shift);
        // The origins include negative coordinates, where rounding towards zero would show up as a
        // difference.
        foreach (var o in new[] { Vector3.Zero, new Vector3(-10, 10, 20), new Vector3(50, 0, -60) })
        {
            var old = new byte[1000];
            TerrainRule.FillChunk(o, 10, old);
            Assert.Equal(old, Fill(null, o));
        }
        Assert.Equal(Utils.GenerateHeight(3, -7), standard.Height(3, -7));
    }

    [Fact]
    public void A_seed_gives_the_same_world_every_time_and_two_seeds_two_worlds()
    {
        var origin = new Vector3(0, 10, 0);
        Assert.Equal(Fill(7, origin), Fill(7, origin));
        Assert.NotEqual(Fill(7, origin), Fill(8, origin));
        Assert.NotEqual(Fill(null, origin), Fill(7, origin));
        // the shift is fixed by the seed alone, so every machine makes the same world
        Assert.Equal(SeededTerrain.ShiftOf(7), SeededTerrain.ShiftOf(7));
        // Pins the exact shift: a change in how it is derived would move the terrain of every
        // existing seed, which comparing two calls cannot reveal.
        Assert.Equal(new Vector3(-5513, 0, 6020), SeededTerrain.ShiftOf(7));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    [InlineData(-1)]
    public void Every_seed_shifts_within_the_bounds(int seed)
    {
        var s = SeededTerrain.ShiftOf(seed);
        // The upper bound is exclusive, hence the - 1. The extreme seeds matter because
        // int.MinValue has no positive counterpart.
        Assert.InRange(s.X, -SeededTerrain.MaxShift, SeededTerrain.MaxShift - 1);
        Assert.InRange(s.Z, -SeededTerrain.MaxShift, SeededTerrain.MaxShift - 1);
        Assert.Equal(0, s.Y);
    }
}
