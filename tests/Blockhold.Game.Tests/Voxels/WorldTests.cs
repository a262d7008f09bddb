/*
 * Runs the voxel world in a headless scene and checks naming, block lookup, the chunk grid, the
 * build with its loading bar, and terrain generation. Apart from the pure naming test, the cases
 * create a WorldScene, adjust it if needed, then step frames, because the grid and the chunks only
 * exist once a frame has run. Settings such as size, draw frames or active objects therefore go in
 * before the first step. The chunk table is reached through the World type rather than the scene,
 * so it must be read while the scene that filled it is current.
 */
using System.Numerics;
using Blockhold.Engine.Core;
using Blockhold.Game.Voxels;
using WorldComponent = Blockhold.Game.Voxels.World;

namespace Blockhold.Game.Tests.Voxels;

public class WorldTests
{
    /// <summary>
    /// Only the fraction is dropped; nothing is snapped to a multiple of the chunk size. So -19.99
    /// becomes -19, where rounding down would give -20, and -0.01 becomes a plain 0 without a sign.
    /// </summary>
    [Theory]
    [InlineData(-10f, 0f, 20f, "-10_0_20")]
    [InlineData(-10f, 0f, 20.7f, "-10_0_20")]
    [InlineData(-0.5f, 0f, 0f, "0_0_0")]
    [InlineData(-19.99f, 45.5f, -0.01f, "-19_45_0")]
    public void BuildChunkName_cuts_each_coordinate_toward_zero(float x, float y, float z, string expected)
    {
        Assert.Equal(expected, WorldComponent.BuildChunkName(new Vector3(x, y, z)));
    }

    /// <summary>
    /// The point is rounded to a whole block first, then the chunk is found by rounding down to a
    /// multiple of 10, and the cell is what remains. For -0.6 that gives block -1, chunk -10, cell
    /// 9. The 10.5 and -10.5 rows tell half-to-even from rounding away from zero, which would give
    /// 11 and -11.
    /// </summary>
    [Theory]
    [InlineData(-0.3f, 5f, 2f, "0_0_0", 0, 5, 2)]
    [InlineData(-0.6f, 5f, 2f, "-10_0_0", 9, 5, 2)]
    [InlineData(9.5f, 0f, 0f, "10_0_0", 0, 0, 0)]
    [InlineData(10.5f, 0f, 0f, "10_0_0", 0, 0, 0)]
    [InlineData(-10.5f, 0f, 0f, "-10_0_0", 0, 0, 0)]
    [InlineData(3f, -0.4f, 4f, "0_0_0", 3, 0, 4)]
    [InlineData(12.2f, 27.6f, -3.5f, "10_20_-10", 2, 8, 6)]
    [InlineData(3f, 4f, -1f, "0_0_-10", 3, 4, 9)]
    public void GetWorldBlock_rounds_halves_to_even_and_finds_the_cell(float x, float y, float z, string chunk, int bx, int by, int bz)
    {
        using var w = new WorldScene();
        w.Host.StepFrame();
        var b = w.World.GetWorldBlock(new Vector3(x, y, z));
        Assert.NotNull(b);
        Assert.Equal(chunk, b!.owner.chunk.Name);
        Assert.Equal(new Vector3(bx, by, bz), b.position);
        // A second lookup must return the very same object, not an equal copy.
        Assert.Same(b, w.World.GetWorldBlock(new Vector3(x, y, z)));
    }

    /// <summary>
    /// With radius 1 and three chunks per column, the blocks run from -10 to 19 sideways and from 0
    /// to 29 in height. Rounding comes first, so -0.6 becomes -1 and 29.6 becomes 30, each one
    /// block outside.
    /// </summary>
    [Theory]
    [InlineData(0f, -0.6f, 0f)]
    [InlineData(0f, 29.6f, 0f)]
    [InlineData(25f, 5f, 0f)]
    public void GetWorldBlock_outside_the_registered_chunks_is_nothing(float x, float y, float z)
    {
        using var w = new WorldScene();
        w.Host.StepFrame();
        Assert.Null(w.World.GetWorldBlock(new Vector3(x, y, z)));
    }

    [Fact]
    public void The_grid_finds_chunks_by_place_also_outside_the_column_heights_and_after_a_column_emptied()
    {
        using var w = new WorldScene();
        w.Host.StepFrame();
        var grid = w.World.Grid!;
        var middle = grid.At(new ChunkCoord(0, 1, 0))!;
        // The list must be filled here: a lazy query would look in the grid again after the
        // removals below and find nulls.
        var column = Enumerable.Range(0, 3).Select(y => grid.At(new ChunkCoord(1, y, 1))!).ToList();
        // These two sit at heights 3 and -1 in chunk units, just past the column's 0 to 2, and are
        // in the grid only once TryAdd accepts them.
        var above = new Chunk(new Vector3(0, 30, 0), w.World.textureAtlas!, w.Size);
        var below = new Chunk(new Vector3(0, -10, 0), w.World.textureAtlas!, w.Size);

        Assert.True(grid.TryAdd(above) && grid.TryAdd(below));
        Assert.False(grid.TryAdd(above), "a place holds one chunk");
        Assert.Same(above, grid.At(new ChunkCoord(0, 3, 0)));
        Assert.Same(below, grid.At(new ChunkCoord(0, -1, 0)));
        // Neighbour works for a chunk added by hand: one step up from height -1 is the bottom
        // chunk the build made.
        Assert.Same(grid.At(new ChunkCoord(0, 0, 0)), below.Neighbour(0, 1, 0));
        Assert.True(grid.Remove(middle));
        Assert.False(grid.Remove(middle));
        Assert.Null(grid.At(middle.Coord));
        Assert.NotNull(grid.At(new ChunkCoord(0, 0, 0)));

        // Emptying a whole column must leave its places usable: the top chunk goes back in alone,
        // and the bottom place still reads as empty.
        foreach (var c in column) Assert.True(grid.Remove(c));
        Assert.All(column, c => Assert.Null(grid.At(c.Coord)));
        Assert.True(grid.TryAdd(column[2]));
        Assert.Same(column[2], grid.At(new ChunkCoord(1, 2, 1)));
        Assert.Null(grid.At(new ChunkCoord(1, 0, 1)));
        Assert.Same(column[2], grid.TryGetValue("10_20_10", out var byName) ? byName : null);
    }

    [Fact]
    public void Drawn_over_as_many_frames_as_chunks_the_bar_fills_one_chunk_per_frame_behind_the_panel()
    {
        using var w = new WorldScene(radius: 6, columnHeight: 5);
        // Radius 6 and height 5 make 13 × 13 × 5 = 845 chunks, so 845 draw frames means one chunk
        // per frame. The bar counts each chunk once when made and once when drawn, hence a maximum
        // of 1690 and 845 + 1 = 846 after the first frame.
        w.World.buildDrawFrames = 845;
        w.Host.StepFrame();
        Assert.Equal(845, WorldComponent.chunks!.Count);
        Assert.Equal(1690f, w.Bar.MaxValue);
        Assert.Equal(846f, w.Bar.Value);
        Assert.True(w.Panel.ActiveSelf, "the panel shows while the world builds");
        Assert.False(w.Entities.ActiveSelf, "the characters wait for the build");
        // Game time stands still during the build, yet the build advances with each stepped frame.
        Assert.Equal(0f, w.Runtime.Clock.TimeScale);

        w.Host.StepFrames(844);
        Assert.Equal(1690f, w.Bar.Value);
        Assert.True(w.Panel.ActiveSelf, "the panel stays until the step after the last entry");
        w.Host.StepFrame();
        Assert.False(w.Panel.ActiveSelf, "the panel hides after the last entry is drawn");
        Assert.True(w.Entities.ActiveSelf);
        Assert.Equal(1f, w.Runtime.Clock.TimeScale);
        Assert.All(WorldComponent.chunks!.Values, c => Assert.Equal(Chunk.ChunkStatus.DONE, c.status));
        var report = w.Runtime.Service<RunReport>();
        Assert.True(report.TryGetNumber("loadingBarValue", out double value) && value == 1690);
        Assert.True(report.TryGetNumber("chunks", out double chunks) && chunks == 845);
    }

    [Theory]
    [InlineData(6, 5)]
    [InlineData(13, 5)]
    public void The_build_draws_in_the_same_few_frames_whatever_the_size_and_the_bar_counts_what_is_drawn(int radius, int columnHeight)
    {
        using var w = new WorldScene(radius, columnHeight);
        int made = (2 * radius + 1) * (2 * radius + 1) * columnHeight;
        var values = new List<float>();
        while (!w.World.Built)
        {
            w.Host.StepFrame();
            int drawn = WorldComponent.chunks!.Values.Count(c => c.status == Chunk.ChunkStatus.DONE);
            if (!w.World.Built) Assert.Equal(made + drawn, w.Bar.Value);
            values.Add(w.Bar.Value);
            // Checked inside the loop so that a build that never finishes fails here instead of
            // spinning forever.
            Assert.True(values.Count <= 5, "four frames of drawing, and the one that ends the build");
        }
        Assert.Equal(5, values.Count);
        Assert.Equal(2f * made, w.Bar.Value);
        Assert.False(w.Panel.ActiveSelf);
        Assert.Equal(1f, w.Runtime.Clock.TimeScale);
        Assert.All(WorldComponent.chunks!.Values, c => Assert.Equal(Chunk.ChunkStatus.DONE, c.status));
    }

    [Fact]
    public void A_world_of_its_own_size_builds_that_many_columns_names_its_files_by_it_and_fogs_its_own_edge()
    {
        using var w = new WorldScene(radius: 1, columnHeight: 3);
        // Set on the component before the first frame, this overrides the fixture's dimensions: 5
        // × 5 columns of 2 chunks make the 50 below, and the file name ends in radius 2.
        w.World.size = new WorldSize(ChunkSize: 10, Radius: 2, ColumnHeight: 2);
        w.Built();
        var grid = w.World.Grid!;
        Assert.Equal(50, grid.Count);
        Assert.NotNull(grid.At(new ChunkCoord(-2, 1, 2)));
        Assert.Null(grid.At(new ChunkCoord(0, 2, 0)));
        Assert.Equal("Chunk_-20_0_20_10_2", w.Chunk("-20_0_20").FileName(withPath: false));
        var fog = w.Runtime.Scenes.ActiveScene.RenderSettings.FogBounds!.Value;
        // Blocks are centred on whole coordinates, so the edge lies half a block out: -20 - 0.5 at
        // the low side, and 20 + 10 - 0.5 = 29.5 at the high side.
        Assert.Equal(new Vector3(-20.5f, -0.5f, -20.5f), fog.Min);
        Assert.Equal(new Vector3(29.5f, 19.5f, 29.5f), fog.Max);
    }

    [Fact]
    public void The_players_chunk_is_made_once_and_the_scene_holds_one_object_per_chunk()
    {
        using var w = new WorldScene(radius: 6, columnHeight: 5).Built();
        var objects = w.World.Transform.Children.Select(t => t.SceneObject.Name).ToList();
        Assert.Equal(845, objects.Count);
        // The player's chunk also lies inside the columns, so making it twice would show up as a
        // repeated name or a count of 846.
        Assert.Equal(845, objects.Distinct().Count());
        Assert.Equal(845, w.Optimizer.Objects.Count(o => o.SceneObject.GetComponent<ChunkMB>() is not null));
    }

    [Fact]
    public void A_player_high_above_the_columns_adds_one_chunk_and_the_bar_ends_past_full()
    {
        using var w = new WorldScene(radius: 6, columnHeight: 5, playerAt: new Vector3(0, 60, 0));
        w.Built();
        Assert.Equal(846, WorldComponent.chunks!.Count);
        Assert.Equal(Chunk.ChunkStatus.DONE, w.Chunk("0_60_0").status);
        // The chunk at height 60 lies above the columns, which end at 49, and raises the count by
        // one to 1691, while the bar stops at 1690.
        Assert.Equal(1691, w.World.ProcessCount);
        Assert.Equal(1690f, w.Bar.Value);
    }

    /// <summary>
    /// The centre column is rounded down: x = -5 falls in column -1, so the chunks span -70 to 50
    /// in x, while z = 3 gives -60 to 60. The player's own chunk is 0_10_0, already within that
    /// span, so the total stays 845.
    /// </summary>
    [Fact]
    public void The_players_chunk_comes_first_and_the_build_rounds_its_column_down()
    {
        using var w = new WorldScene(radius: 6, columnHeight: 5, playerAt: new Vector3(-5, 12, 3));
        w.Host.StepFrame();
        var names = WorldComponent.chunks!.Keys;
        Assert.Contains("0_10_0", names);
        Assert.Contains("-70_0_-60", names);
        Assert.Contains("50_40_60", names);
        Assert.DoesNotContain("60_0_0", names);
        Assert.DoesNotContain("-80_0_0", names);
        Assert.Equal(845, names.Count);
    }

    [Fact]
    public void Active_objects_are_lifted_two_above_the_noise_surface()
    {
        using var w = new WorldScene();
        var prop = new Engine.Scenes.SceneObject("Prop", w.Runtime.Scenes.ActiveScene);
        prop.Transform.Position = new Vector3(3.7f, 90, -4.2f);
        w.World.activeObjects.Add(prop);
        w.World.activeObjects.Add(w.Player);
        w.Host.StepFrame();
        // Only the height is replaced: the starting 90 has no influence, and x and z keep their
        // fractions, which also feed the noise.
        Assert.Equal(new Vector3(3.7f, Utils.GenerateHeight(3.7f, -4.2f) + 2, -4.2f), prop.Transform.Position);
        Assert.Equal(Utils.GenerateHeight(0, 0) + 2, w.Player.Transform.Position.Y);
    }

    [Fact]
    public void The_world_is_the_same_on_every_run()
    {
        // the fixture world's kinds, folded into one number: a change to the noise or the rule moves it
        ulong first = KindsHash(), second = KindsHash();
        Assert.Equal(first, second);
        Assert.Equal(ExpectedFixtureHash, first);
    }

    /// <summary>
    /// Depends on the fixture's size, the numeric values of the block kinds and the folding order
    /// in KindsHash, so changing any of these calls for a new value, even if the terrain rule stays
    /// the same.
    /// </summary>
    private const ulong ExpectedFixtureHash = 11513480375953206978UL;

    private static ulong KindsHash()
    {
        // Each scene gets a fresh data folder, so the second run cannot load chunks saved by the
        // first.
        using var w = new WorldScene();
        w.Host.StepFrame();
        ulong h = 1469598103934665603UL;
        // Sorting by ordinal name fixes the order, since the fold gives a different number when
        // the same blocks arrive in another sequence.
        foreach (string name in WorldComponent.chunks!.Keys.OrderBy(k => k, StringComparer.Ordinal))
        {
            var c = w.Chunk(name);
            for (int z = 0; z < 10; z++)
            {
                for (int y = 0; y < 10; y++)
                {
                    for (int x = 0; x < 10; x++) h = (h ^ (ulong)c.chunkData[x, y, z].bType) * 1099511628211UL;
                }
            }
        }
        return h;
    }
}
