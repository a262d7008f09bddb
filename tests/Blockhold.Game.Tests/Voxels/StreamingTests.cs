/*
 * Drives the streaming of an endless voxel world from the outside: a test builds a scene with a
 * fixed seed, steps frames until the ground has come in, moves the player or edits a block, and
 * steps again until the streamer has answered. What the chunks then hold and show is compared with
 * what they held before, with terrain worked out apart from the scene, or with files on disk.
 * Columns are ten cells wide and five chunks tall, so a position maps to a column by dividing by
 * ten and rounding down. Chunk objects are used again at other places once let go, so coordinates,
 * file names and mesh corners needed later are copied before the player moves.
 */
using System.Numerics;
using Blockhold.Engine.Rendering;
using Blockhold.Engine.Storage;
using Blockhold.Game.Voxels;

namespace Blockhold.Game.Tests.Voxels;

public class StreamingTests
{
    /// <summary>
    /// Shared by the scenes and by the helpers that work out terrain on their own, so that both
    /// describe the same ground.
    /// </summary>
    private const int Seed = 5;

    // an endless world of full columns around the player, streamed to a short view
    private static WorldScene Endless(int view = 32, int threads = 0, Vector3? at = null, float yawDegrees = 0)
    {
        // The default position is the middle of column (0, 0), high over the ground; many tests
        // count their distances from there.
        var w = new WorldScene(radius: 0, columnHeight: 5, playerAt: at ?? new Vector3(5, 60, 5));
        w.Runtime.Service<WorldShape>().Kind = WorldKind.Endless;
        w.Runtime.Service<SeededTerrain>().Use(Seed);
        w.Runtime.Service<RenderQualitySettings>().ViewDistance = view;
        // The settings are all in place before the caller steps its first frame.
        w.World.streamThreads = threads;
        // The yaw is given in degrees and turned into radians: 90 becomes about 1.57, which swings
        // the +z axis round to +x.
        w.Player.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(yawDegrees * MathF.PI / 180, 0, 0);
        return w;
    }

    private static ChunkStreamer Streamer(WorldScene w) => w.World.Streamer!;

    // the worker threads work in real time, whatever the frames do
    private static void StepUntil(WorldScene w, Func<bool> done, string what)
    {
        // The limit is wall-clock time and not a number of frames, because a fast machine can run
        // through many frames before a worker thread finishes one chunk.
        var until = DateTime.UtcNow.AddSeconds(20);
        while (!done())
        {
            // The condition is tested before this, so a wait that is already satisfied steps no
            // frame at all, and one that never is ends with its own message instead of hanging.
            Assert.True(DateTime.UtcNow < until, what);
            w.Host.StepFrame();
            Thread.Sleep(1);
        }
    }

    private static void Built(WorldScene w) => StepUntil(w, () => w.World.Built, "the ground round the player should come in");

    /// <summary>
    /// Sorting makes two meshes equal when they hold the same corners in another order, as may
    /// happen when faces are emitted differently. Just the first VertexCount positions are read,
    /// and repeated corners stay in, so the number of them counts too.
    /// </summary>
    private static Vector3[] Corners(Mesh m) => m.Positions.AsSpan(0, m.VertexCount).ToArray().Order(VectorOrder.Instance).ToArray();

    // the kinds a chunk holds when nobody has changed it: the terrain, and the wall at the world's end
    private static byte[] TerrainOf(ChunkCoord at)
    {
        var terrain = new SeededTerrain();
        terrain.Use(Seed);
        // One byte for each cell of a 10 by 10 by 10 chunk.
        var kinds = new byte[1000];
        var origin = at.Origin(10);
        terrain.FillChunk(origin, 10, kinds);
        // The wall is laid after the terrain, since it has to replace what the terrain put at and
        // past the world's end.
        SeededTerrain.WallBeyond(origin, 10, kinds, WorldShape.WorldEnd);
        return kinds;
    }

    /// <summary>
    /// Checks the order in which columns are asked for; one frame is enough, because the order
    /// itself is read and nothing has to be built.
    /// </summary>
    [Fact]
    public void Columns_are_wanted_nearest_first_and_those_ahead_before_those_as_far_behind()
    {
        // looking along +x
        using var w = Endless(view: 64, yawDegrees: 90);
        w.Host.StepFrame();
        var order = Streamer(w).WantedOrder().ToList();
        Assert.Equal((0, 0), order[0]);
        int Index(int x, int z) => order.IndexOf((x, z));
        // Both columns are equally far from the player's, so the direction of view alone can
        // decide between them; the same holds for the pair after it.
        Assert.True(Index(4, 0) < Index(-4, 0), "ahead before behind");
        Assert.True(Index(5, 1) < Index(-5, -1));
        // the ground round the player comes before anything farther, whichever way it lies
        int lastNear = order.FindLastIndex(c => c.X * c.X + c.Z * c.Z <= 2);
        // Squared distances in columns: up to 2 takes in the player's column and its eight
        // neighbours, 9 and up starts three columns off. Those in between, such as (2, 0) with 4,
        // may fall on either side.
        int firstFar = order.FindIndex(c => c.X * c.X + c.Z * c.Z >= 9);
        Assert.True(lastNear < firstFar);
        // nothing beyond the view and the ring filled around it
        Assert.All(order, c => Assert.True(MathF.Sqrt(c.X * c.X + c.Z * c.Z) * 10 <= 64 + 20));
    }

    /// <summary>
    /// Follows one edit out to disk and back: the column is let go, its file must appear, and the
    /// reloaded column must show the block.
    /// </summary>
    [Fact]
    public void A_changed_chunk_is_saved_when_its_column_is_let_go_and_comes_back_with_the_change()
    {
        using var w = Endless();
        Built(w);
        var world = w.World;
        int top = w.Runtime.Service<SeededTerrain>().Height(3, 4);
        var cell = new Vector3(3, top + 1, 4);
        // One above the top of the ground, so the cell is air and the wood found there later can
        // come from this edit alone, not from the terrain.
        var block = world.GetWorldBlock(cell)!;
        Assert.Equal(BlockType.AIR, block.bType);
        block.BuildBlock(BlockType.WOOD);
        block.owner.changed = true;
        // Taken now, because the chunk object may stand for another place by the time the file
        // name is needed.
        var origin = block.owner.Coord;

        w.Player.Transform.Position = new Vector3(600, 60, 5);
        StepUntil(w, () => !Streamer(w).IsLoaded(0, 0), "the column should be let go once the player is far");
        // The save is handed over as the column goes, so the writer is flushed before the disk is
        // looked at.
        w.Flush();
        Assert.True(File.Exists(Path.Combine(w.SavedDir, world.Grid!.Size.FileNameOf(origin.Origin(10)) + ".bytes")), "the change is saved as the column goes");

        w.Player.Transform.Position = new Vector3(5, 60, 5);
        StepUntil(w, () => Streamer(w).IsLoaded(0, 0) && Streamer(w).ReadyWithin(10), "the column should come back");
        Assert.Equal(BlockType.WOOD, world.GetWorldBlock(cell)!.bType);
        // Shows that a file was read, and not just that the cell holds the right kind.
        Assert.True(w.Files.FilesLoaded >= 1);
        // taken again from those let go, the chunk answers to the name of its new place
        Assert.Equal(World.BuildChunkName(origin.Origin(10)), world.GetWorldBlock(cell)!.owner.chunk.Name);
    }

    /// <summary>A disk that refuses every write while it is full.</summary>
    private sealed class FullDisk : IFileStore
    {
        /// <summary>
        /// Volatile because the test clears it while a write may be running on another thread,
        /// which must see the new value.
        /// </summary>
        public volatile bool Full = true;

        public void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
        {
            // Thrown before the path is touched, so a refused save leaves no file behind, not even
            // a partial one.
            if (Full) throw new IOException("No space left on device");
            AtomicFile.WriteAllBytes(path, bytes);
        }
    }

    /// <summary>
    /// Three trips: away with a full disk, back to find the edit, and away again with the disk
    /// working. The store is swapped before the first frame, so no write can slip past it.
    /// </summary>
    [Fact]
    public void A_save_that_fails_after_its_column_was_let_go_is_kept_read_back_and_written_once_the_disk_works()
    {
        using var w = Endless();
        var disk = new FullDisk();
        w.Runtime.Service<FileWriter>().Store = disk;
        Built(w);
        var world = w.World;
        int top = w.Runtime.Service<SeededTerrain>().Height(3, 4);
        var cell = new Vector3(3, top + 1, 4);
        var block = world.GetWorldBlock(cell)!;
        block.BuildBlock(BlockType.WOOD);
        block.owner.changed = true;
        // Worked out while the block's owner still stands at its first place.
        string file = Path.Combine(w.SavedDir, world.Grid!.Size.FileNameOf(block.owner.Coord.Origin(10)) + ".bytes");

        // the save is handed over as the column goes, and fails only once nothing holds the chunk
        w.Player.Transform.Position = new Vector3(600, 60, 5);
        StepUntil(w, () => !Streamer(w).IsLoaded(0, 0), "the column should be let go once the player is far");
        w.Flush();
        Assert.True(w.Files.SaveFailures >= 1);
        // One chunk was edited, so exactly one save is waiting.
        Assert.Equal(1, w.Files.UnsavedCount);
        Assert.False(File.Exists(file));

        // coming back finds the change although the disk never took it
        w.Player.Transform.Position = new Vector3(5, 60, 5);
        StepUntil(w, () => Streamer(w).IsLoaded(0, 0) && Streamer(w).ReadyWithin(10), "the column should come back");
        // No file exists at this point, so the wood can only have come from the save kept in
        // memory.
        Assert.Equal(BlockType.WOOD, world.GetWorldBlock(cell)!.bType);

        // and once the disk takes writes again, the save tick writes it
        w.Player.Transform.Position = new Vector3(600, 60, 5);
        StepUntil(w, () => !Streamer(w).IsLoaded(0, 0), "the column should be let go again");
        disk.Full = false;
        // Flushing inside the condition lets each round settle the writes handed over so far
        // before looking for the file, as the retry comes at some later save tick.
        StepUntil(w, () => { w.Flush(); return File.Exists(file); }, "the kept save should be written at a save tick");
        Assert.Equal(0, w.Files.UnsavedCount);
        Assert.True(BlockData.TryRead(File.ReadAllBytes(file), 10, out var data, out _));
        // The matrix is indexed within the chunk, so the height is taken modulo 10: a top of 23
        // puts the block at 24, which is cell 4 of its chunk. The x and z of column (0, 0) need no
        // change.
        Assert.Equal(BlockType.WOOD, data!.matrix![3, (top + 1) % 10, 4]);
    }

    /// <summary>
    /// Covers the state between drawn and let go, where a column is still loaded but has no meshes
    /// or collision shapes.
    /// </summary>
    [Fact]
    public void A_column_left_behind_the_view_lets_its_meshes_go_keeps_its_cells_and_is_drawn_the_same_on_return()
    {
        using var w = Endless();
        Built(w);
        var grid = w.World.Grid!;
        var chunks = Enumerable.Range(0, 5).Select(y => grid.At(new ChunkCoord(0, y, 0))!).ToList();
        // The corners are copied now, since the meshes are about to be released. A chunk without
        // vertices gives an empty array, which keeps the list in step with the chunks.
        var drawn = chunks.Select(c => c.Mesh is { VertexCount: > 0 } m ? Corners(m) : []).ToList();
        // Without this the later comparison could pass on five empty chunks.
        Assert.Contains(drawn, d => d.Length > 0);

        // past the view and its margin, short of being let go
        w.Player.Transform.Position = new Vector3(60, 60, 5);
        StepUntil(w, () => chunks.All(c => c.Mesh is null or { VertexCount: 0 }), "the far column's meshes should go");
        Assert.True(Streamer(w).IsLoaded(0, 0));
        // The very same objects must still stand in the grid; equal replacements would mean the
        // column had been let go and made again.
        Assert.All(chunks, c => Assert.Same(c, grid.At(c.Coord)));
        Assert.All(chunks, c => Assert.False(c.Collider is { Enabled: true }, $"{c} keeps no collision shape"));

        w.Player.Transform.Position = new Vector3(5, 60, 5);
        StepUntil(w, () => Streamer(w).ReadyWithin(10), "the column should be drawn again");
        Assert.Equal(drawn, chunks.Select(c => c.Mesh is { VertexCount: > 0 } m ? Corners(m) : []).ToList());
        Assert.Contains(chunks, c => c.Collider is { Enabled: true });
    }

    /// <summary>
    /// Checks that a chunk used again keeps its height in the column, that reuse really saves
    /// making new ones, and that an empty mesh creates no parts.
    /// </summary>
    [Fact]
    public void Chunks_let_go_are_taken_again_at_their_own_height_and_one_with_nothing_to_show_makes_no_parts()
    {
        using var w = Endless();
        Built(w);
        var grid = w.World.Grid!;
        // Keyed by the chunk object with its height stored as a plain number, because the object's
        // own coordinate changes when it is used again.
        var heights = grid.Chunks.ToDictionary(c => c, c => c.Coord.Y);
        int made = Streamer(w).ChunksMade;

        // far enough that every column goes, twice, so the second place is made of chunks let go by the first
        foreach (float x in new[] { 400f, 800f })
        {
            w.Player.Transform.Position = new Vector3(x, 60, 5);
            // Five chunks make a column, so the count divided by five is the number of columns
            // first loaded. Waiting to fall back to it makes sure the previous place has gone
            // before the next move.
            StepUntil(w, () => Streamer(w).ReadyWithin(32) && Streamer(w).ColumnsLoaded <= heights.Count / 5, "the new place should come in and the old one go");
        }
        int reused = 0;
        foreach (var c in grid.Chunks)
        {
            // A chunk missing here was made after the first place and has no earlier height to
            // compare.
            if (!heights.TryGetValue(c, out int y)) continue;
            reused++;
            Assert.Equal(y, c.Coord.Y);
        }
        // Three places of like size would need about three times the first number of chunks if
        // none were reused, so staying under twice that number shows reuse.
        Assert.True(reused > 0 && Streamer(w).ChunksMade < made * 2, "chunks let go are used again");

        // of those, one meshed to nothing (solid through and shut in) makes no mesh, renderer or collision shape
        var solid = grid.Chunks.First(c => c.Coord.Y > 0 && c.Mesh is null);
        // Passing the chunk's own epoch makes the empty mesh count as the current one, so the
        // chunk is finished although it has nothing to show.
        solid.ShowMesh(new Mesh(), solid.epoch, keepCopy: false);
        Assert.True(solid.MeshIsCurrent && solid.Mesh is null && solid.Renderer is null && solid.Collider is null, $"{solid} has no parts");
    }

    /// <summary>
    /// Guards against chunks of plain air sharing one set of cells: if they did and an edit wrote
    /// into it, the wood would turn up in both.
    /// </summary>
    [Fact]
    public void A_block_placed_in_a_chunk_of_air_changes_that_chunk_alone()
    {
        using var w = Endless();
        Built(w);
        var world = w.World;
        var here = world.GetWorldBlock(new Vector3(3, 45, 4))!;
        // Ten cells along x from the first, so it has the same place within the neighbouring
        // chunk.
        var there = world.GetWorldBlock(new Vector3(13, 45, 4))!;
        Assert.All(new[] { here.owner, there.owner }, c => Assert.DoesNotContain(c.kinds, k => k != (byte)BlockType.AIR));

        here.BuildBlock(BlockType.WOOD);

        Assert.Equal(BlockType.WOOD, world.GetWorldBlock(new Vector3(3, 45, 4))!.bType);
        Assert.Equal(1, here.owner.kinds.Count(k => k != (byte)BlockType.AIR));
        Assert.DoesNotContain(there.owner.kinds, k => k != (byte)BlockType.AIR);
        Assert.Equal(BlockType.AIR, world.GetWorldBlock(new Vector3(13, 45, 4))!.bType);
    }

    [Fact]
    public void Far_terrain_is_meshed_without_corner_shades_into_fewer_vertices_and_with_them_again_when_near()
    {
        using var w = Endless();
        Built(w);
        var grid = w.World.Grid!;
        var chunks = Enumerable.Range(0, 5).Select(y => grid.At(new ChunkCoord(-2, y, 0))!).Where(c => c.Mesh is { VertexCount: > 0 }).ToList();
        Assert.NotEmpty(chunks);
        // Kept as copies, since the meshes are replaced below and must later match these corners
        // again.
        var shaded = chunks.Select(c => (Corners(c.Mesh!), c.Mesh!.VertexCount)).ToList();
        // IndexOfAnyExcept gives -1 when all colours are white, so a result of 0 or more means at
        // least one corner is shaded.
        Assert.Contains(chunks, c => c.Mesh!.Colors.AsSpan(0, c.Mesh.VertexCount).IndexOfAnyExcept(Mesh.White) >= 0);

        // the column now lies three columns off, past the shades' reach and the column's margin beyond it
        Streamer(w).ShadeRadius = 5;
        // x = 15 lies in column 1, three away from column -2.
        w.Player.Transform.Position = new Vector3(15, 60, 5);
        StepUntil(w, () => chunks.All(c => c.Mesh!.Colors.AsSpan(0, c.Mesh.VertexCount).IndexOfAnyExcept(Mesh.White) < 0), "the far column should lose its shades");
        // No single chunk may grow, but one may stay the same if it had nothing to merge; the
        // total below has to shrink.
        Assert.All(chunks.Zip(shaded), p => Assert.InRange(p.First.Mesh!.VertexCount, 1, p.Second.VertexCount));
        Assert.True(chunks.Sum(c => c.Mesh!.VertexCount) < shaded.Sum(s => s.VertexCount), "merged faces take fewer vertices");

        // x = -15 is the middle of column -2 itself.
        w.Player.Transform.Position = new Vector3(-15, 60, 5);
        StepUntil(w, () => chunks.All(c => c.meshShaded) && Streamer(w).ViewFilled, "the near column should be shaded again");
        Assert.Equal(shaded.Select(s => s.Item1), chunks.Select(c => Corners(c.Mesh!)));
    }

    // the lowest top of the ground over a column's cells and the ring of cells round it
    private static int LowestGround(int cx, int cz)
    {
        var terrain = new SeededTerrain();
        terrain.Use(Seed);
        int low = int.MaxValue;
        // Twelve cells each way, so that slopes at the border count as well: column -2 runs from
        // -21 to -10.
        for (int z = cz * 10 - 1; z <= cz * 10 + 10; z++)
        {
            for (int x = cx * 10 - 1; x <= cx * 10 + 10; x++)
            {
                // The rule works in shifted coordinates, so the seed's shift is added to the world
                // position first. The higher of stone and surface is the top of that cell.
                SeededTerrainRule.Heights(x + (int)terrain.Shift.X, z + (int)terrain.Shift.Z, terrain.Terrain, out int stone, out int surface);
                low = Math.Min(low, Math.Max(stone, surface));
            }
        }
        return low;
    }

    // faces well under the ground round about, above the underside of the world: the walls of caves
    private static int CaveFaces(Chunk c, int lowestGround) =>
        c.Mesh is { VertexCount: > 0 } m ? m.Positions.AsSpan(0, m.VertexCount).ToArray().Count(p => c.Coord.Y * 10 + p.Y is > 0.6f and var y && y < lowestGround - 2) : 0;

    /// <summary>
    /// Compares two columns at the same kind of distance, one untouched and one edited, to show
    /// that closing caves depends on the chunk being as the terrain made it.
    /// </summary>
    [Fact]
    public void Far_untouched_terrain_is_meshed_with_its_caves_closed_and_open_again_when_near_but_a_changed_chunk_keeps_them()
    {
        using var w = Endless();
        Built(w);
        var grid = w.World.Grid!;
        // two columns with caves in sight: one left as the terrain made it, one with a block changed deep down
        var withCaves = new List<(int X, int Z)>();
        for (int cz = -2; cz <= 2; cz++)
        {
            for (int cx = -3; cx <= -2; cx++)
            {
                int low = LowestGround(cx, cz);
                // CaveFaces counts mesh corners by world height, above 0.6 and more than 2 under
                // the lowest ground: with ground at 20, those between 0.6 and 18. The margin keeps
                // the surface itself out of the count.
                if (Enumerable.Range(0, 5).Sum(y => CaveFaces(grid.At(new ChunkCoord(cx, y, cz))!, low)) > 0) withCaves.Add((cx, cz));
            }
        }
        // Both an untouched and a changed column are needed, so fewer than two would leave nothing
        // to compare.
        Assert.True(withCaves.Count >= 2, "the sample has caves");
        var (ux, uz) = withCaves[0];
        var (ex, ez) = withCaves[1];
        var untouched = Enumerable.Range(0, 5).Select(y => grid.At(new ChunkCoord(ux, y, uz))!).ToList();
        var changed = Enumerable.Range(0, 5).Select(y => grid.At(new ChunkCoord(ex, y, ez))!).Where(c => CaveFaces(c, LowestGround(ex, ez)) > 0).First();
        var open = untouched.Select(c => c.Mesh is { VertexCount: > 0 } m ? Corners(m) : []).ToList();
        // a block of stone set in the changed chunk's bottom corner, under the ground, where nobody sees it
        var origin = changed.Coord.Origin(10);
        w.World.GetWorldBlock(origin)!.BuildBlock(BlockType.STONE);
        // This flag has to drop with the edit, as it tells an edited chunk from one the terrain
        // made.
        Assert.False(changed.AsMade);

        // the columns now lie three columns off or more, past the near terrain's reach and its margin
        Streamer(w).ShadeRadius = 5;
        w.Player.Transform.Position = new Vector3(15, 60, 5);
        // A chunk with no vertices has no cave to close, so it passes without the mark.
        StepUntil(w, () => untouched.All(c => c.meshClosed || c.Mesh is not { VertexCount: > 0 }) && Streamer(w).ViewFilled, "the far column should close its caves");
        Assert.Equal(0, untouched.Sum(c => CaveFaces(c, LowestGround(ux, uz))));
        Assert.False(changed.meshClosed, "a chunk the player changed is drawn as it is, near or far");
        Assert.True(CaveFaces(changed, LowestGround(ex, ez)) > 0);

        // The middle of the untouched column: for column -3 that is x = -25.
        w.Player.Transform.Position = new Vector3(ux * 10 + 5, 60, uz * 10 + 5);
        StepUntil(w, () => untouched.All(c => !c.meshClosed) && Streamer(w).ViewFilled, "the near column should open its caves again");
        Assert.Equal(open, untouched.Select(c => c.Mesh is { VertexCount: > 0 } m ? Corners(m) : []).ToList());
    }

    /// <summary>
    /// An edit lands between asking for a rebuild and getting its result; the older result must not
    /// be what stays on show.
    /// </summary>
    [Fact]
    public void An_edit_on_a_chunk_border_while_both_chunks_are_rebuilt_is_kept()
    {
        using var w = Endless();
        Built(w);
        var grid = w.World.Grid!;
        // an empty cell on the +x face of chunk column (0, 0), just above the ground
        int top = w.Runtime.Service<SeededTerrain>().Height(9, 5);
        // x = 9 is the last cell of its column, so the block also touches the chunk that starts at
        // x = 10 and both meshes depend on it.
        var cell = new Vector3(9, top + 1, 5);
        var block = w.World.GetWorldBlock(cell)!;
        Assert.Equal(BlockType.AIR, block.bType);
        var a = block.owner;
        var b = grid.At(a.Coord.Offset(1, 0, 0))!;
        var before = Corners(a.Mesh!);

        // both copies are taken before the edit and come back after it
        Streamer(w).Rebuild(a);
        Streamer(w).Rebuild(b);
        block.BuildBlock(BlockType.STONE);
        // Asks for the meshes round the block again, after the rebuilds that were requested before
        // the edit.
        grid.RedrawAround(block);
        for (int i = 0; i < 5; i++) w.Host.StepFrame();

        foreach (var c in new[] { a, b })
        {
            // Meshed here directly from the cells as they are now, so a shown mesh made from older
            // cells would differ.
            var fresh = new Mesh();
            new ChunkMesher(10).Draw(c, fresh);
            Assert.Equal(Corners(fresh), Corners(c.Mesh!));
        }
        // Proves that the edit is visible in the mesh; otherwise an old mesh could pass the
        // comparison above.
        Assert.NotEqual(before, Corners(a.Mesh!));
        Assert.Equal(BlockType.STONE, w.World.GetWorldBlock(cell)!.bType);
    }

    /// <summary>
    /// Checks after each frame that a chunk keeps its old mesh until the new one can take its
    /// place.
    /// </summary>
    [Fact]
    public void While_chunks_are_rebuilt_on_the_threads_every_one_keeps_showing_its_mesh()
    {
        using var w = Endless(threads: 3);
        Built(w);
        StepUntil(w, () => Streamer(w).ViewFilled, "the view should fill");
        var shown = w.World.Grid!.Values.Where(c => c.Mesh is { VertexCount: > 0 }).ToList();
        Assert.NotEmpty(shown);
        int meshed = Streamer(w).ChunksMeshed;
        foreach (var c in shown) Streamer(w).Rebuild(c);
        var until = DateTime.UtcNow.AddSeconds(20);
        // A loop of its own instead of StepUntil, because the chunks have to be looked at between
        // frames and not just at the end.
        while (Streamer(w).ChunksMeshed < meshed + shown.Count && DateTime.UtcNow < until)
        {
            w.Host.StepFrame();
            Thread.Sleep(1);
            foreach (var c in shown)
            {
                Assert.True(c.Mesh!.VertexCount > 0, $"{c} shows no mesh while its new one is made");
                Assert.True(c.Renderer!.Enabled && c.chunk.ActiveInHierarchy, $"{c} is not drawn while its new one is made");
            }
        }
        // One meshing for each rebuild asked for, no more; this also fails if the loop ran out of
        // time.
        Assert.Equal(meshed + shown.Count, Streamer(w).ChunksMeshed);
    }

    /// <summary>
    /// The two scenes differ in place, heading and number of threads, so their columns arrive in
    /// different orders while their views overlap.
    /// </summary>
    [Fact]
    public void The_same_seed_gives_the_same_columns_whatever_order_they_were_streamed_in()
    {
        using var east = Endless(view: 48, threads: 3, yawDegrees: 90);
        using var west = Endless(view: 48, threads: 2, at: new Vector3(35, 60, -15), yawDegrees: -90);
        Built(east);
        Built(west);
        StepUntil(east, () => Streamer(east).ViewFilled, "the view should fill");
        StepUntil(west, () => Streamer(west).ViewFilled, "the view should fill");
        int common = 0;
        foreach (var c in east.World.Grid!.Values)
        {
            // Compared with terrain made on its own as well, since two scenes could agree with
            // each other and both be wrong.
            Assert.Equal(TerrainOf(c.Coord), c.kinds);
            var other = west.World.Grid!.At(c.Coord);
            if (other is null) continue;
            Assert.Equal(c.kinds, other.kinds);
            common++;
        }
        // Keeps the test from passing because the views hardly met.
        Assert.True(common > 50, $"only {common} chunks in both");
    }

    /// <summary>
    /// Tests the wall first on a bare array of air and then in a streamed world close to the end.
    /// </summary>
    [Fact]
    public void The_world_ends_in_a_wall_of_bedrock_and_nothing_is_made_past_it()
    {
        int end = WorldShape.WorldEnd;
        var kinds = new byte[1000];
        Array.Fill(kinds, (byte)BlockType.AIR);
        SeededTerrain.WallBeyond(new Vector3(end - 5, 40, -10), 10, kinds, end);
        // The chunk starts five cells before the end, so x = 5 is the end itself and cells 5 to 9
        // must be wall. x runs fastest in the array, so indices 390 to 399 are one row along it.
        for (int x = 0; x < 10; x++) Assert.Equal(x >= 5 ? BlockType.BEDROCK : BlockType.AIR, (BlockType)kinds[x + 10 * (9 + 10 * 3)]);

        using var w = Endless(at: new Vector3(end - 15, 60, 5));
        Built(w);
        Assert.All(Streamer(w).WantedOrder(), c => Assert.True(c.X * 10 <= end + 10, $"column {c} lies past the world's end"));
        // Samples heights 0, 7 and so on up to 49, which touches all five chunks of the column.
        for (int y = 0; y < 50; y += 7) Assert.Equal(BlockType.BEDROCK, w.World.GetWorldBlock(new Vector3(end, y, 5))!.bType);
        // Fifteen cells short of the end the ground must still be ordinary, so the wall has not
        // spread inward.
        Assert.NotEqual(BlockType.BEDROCK, w.World.GetWorldBlock(new Vector3(end - 15, 5, 5))!.bType);
    }

    /// <summary>
    /// Vector3 has no order of its own, so sorting corners needs this one.
    /// </summary>
    private sealed class VectorOrder : IComparer<Vector3>
    {
        public static readonly VectorOrder Instance = new();

        /// <summary>
        /// Compares x, then y, then z: (1, 2, 3) comes before (1, 2, 5), and that before (1, 3, 0).
        /// Two corners tie only when all three parts are equal, so ties cannot make sorted lists
        /// differ.
        /// </summary>
        public int Compare(Vector3 a, Vector3 b)
        {
            int c = a.X.CompareTo(b.X);
            if (c != 0) return c;
            c = a.Y.CompareTo(b.Y);
            return c != 0 ? c : a.Z.CompareTo(b.Z);
        }
    }
}
