/*
 * Checks how chunks are named, saved, loaded and refused, on real folders of a `WorldScene`. A
 * load tries the saved file first, then the shipped one, and falls back on the terrain rule; files
 * are placed with `Put` before the first frame, because that frame builds the chunks and reads
 * them. Saving runs the other way: a chunk marked `changed` is handed to a background writer at
 * the next tick or when it is switched off. Tests therefore call `Flush` before they look at the
 * disk or at the save counters.
 */
using System.Buffers.Binary;
using System.Numerics;
using Blockhold.Engine.Storage;
using Blockhold.Game.Voxels;
using Blockhold.Tests.Shared;

namespace Blockhold.Game.Tests.Voxels;

public class ChunkFilesTests
{
    /// <summary>
    /// Builds a valid 10 × 10 × 10 chunk file in memory, with the kind of each cell given by its
    /// coordinates. It uses the game's own writer, so tests that damage the bytes start from a
    /// record that would be accepted.
    /// </summary>
    private static byte[] Record(Func<int, int, int, BlockType> kind)
    {
        var m = new BlockType[10, 10, 10];
        for (int x = 0; x < 10; x++)
        {
            for (int y = 0; y < 10; y++)
            {
                for (int z = 0; z < 10; z++) m[x, y, z] = kind(x, y, z);
            }
        }
        return new BlockData { matrix = m }.ToBytes();
    }

    /// <summary>
    /// Works out what a chunk at this origin holds when no file is used, as the expected value for
    /// the fallback.
    /// </summary>
    private static byte[] Terrain(Vector3 origin)
    {
        var kinds = new byte[1000];
        TerrainRule.FillChunk(origin, 10, kinds);
        return kinds;
    }

    /// <summary>
    /// Writes straight to disk without the game's writer, so broken content can be placed exactly
    /// as given.
    /// </summary>
    private static void Put(string folder, string name, byte[] bytes)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, name + ".bytes"), bytes);
    }

    /// <summary>
    /// The parts of the name are the x, y and z of the origin, the chunk size 10 and the world
    /// radius 6. The second row shows that fractions are cut towards zero: -0.5 becomes 0 where
    /// rounding down would give -1, and 9.9 becomes 9, not 10.
    /// </summary>
    [Theory]
    [InlineData(-10f, 0f, 20f, "Chunk_-10_0_20_10_6")]
    [InlineData(-0.5f, 9.9f, 20f, "Chunk_0_9_20_10_6")]
    public void A_chunk_file_is_named_by_origin_size_and_radius(float x, float y, float z, string expected)
    {
        // The world has to exist before the chunk is named, since its radius and data folder go
        // into the result.
        using var w = new WorldScene(radius: 6);
        var c = new Chunk(new Vector3(x, y, z), new Engine.Rendering.Material("Atlas"));
        Assert.Equal(expected, c.FileName(withPath: false));
        Assert.Equal(w.DataDir + "/Resources/" + expected + ".bytes", c.FileName(withPath: true));
    }

    [Fact]
    public void A_saved_chunk_comes_back_as_saved_and_ignores_the_noise()
    {
        // Both worlds of this test share the folder, so the second one finds what the first one
        // saved; the unique name keeps parallel runs apart.
        string data = Path.Combine(Path.GetTempPath(), "blockhold-tests-" + Guid.NewGuid().ToString("N"));
        byte[] saved;
        using (var first = new WorldScene(dataDir: data))
        {
            first.Host.StepFrame();
            var c = first.Chunk("10_0_0");
            // If the terrain left this cell empty, finding air after the reload would not prove
            // that the file was used.
            Assert.True(c.chunkData[1, 0, 3].isSolid, "the case needs a cell the terrain fills");
            c.chunkData[1, 0, 3].SetType(BlockType.AIR);
            c.chunkData[2, 2, 2].SetType(BlockType.BOX);
            c.Save();
            // Changes the cell again between two saves, so the reload also shows that the later
            // save wins, and the single file shows that it replaced the earlier one.
            c.chunkData[2, 2, 2].SetType(BlockType.GREEN);
            c.Save();
            // Copied, so that the expected bytes do not depend on the live chunk of a world that
            // is about to be disposed.
            saved = (byte[])c.kinds.Clone();
            // Waits for the background writes; without it the file count and the second world
            // could run ahead of the disk.
            first.Flush();
            Assert.Single(Directory.GetFiles(first.SavedDir));
        }
        using var second = new WorldScene(dataDir: data);
        second.Host.StepFrame();
        var back = second.Chunk("10_0_0");
        Assert.Equal(saved, back.kinds);
        Assert.Equal(BlockType.AIR, back.chunkData[1, 0, 3].bType);
        Assert.Equal(BlockType.GREEN, back.chunkData[2, 2, 2].bType);
        Assert.Equal(1, second.Files.FilesLoaded);
        Assert.DoesNotContain(second.Host.LogLines, l => l.Contains("Chunk"));
        Directory.Delete(data, recursive: true);
    }

    /// <summary>
    /// Each entry turns a valid record into one that must be refused. Some spoil the bytes: a
    /// flipped bit at 100 no longer fits the checksum, and the 16-bit little-endian number at
    /// offset 4 is the version, set to 2. Others are well-formed records with the wrong content,
    /// such as a crack stage used as a kind, another record name or a size of 8, so they get past
    /// the container checks and must be caught by the chunk's own.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damaged => new()
    {
        { "truncated", b => b[..(b.Length / 2)] },
        { "one byte long", b => b[..1] },
        { "too long", b => [.. b, 0] },
        { "bad checksum", b => { var c = (byte[])b.Clone(); c[100] ^= 1; return c; } },
        { "newer version", b => { var c = (byte[])b.Clone(); BinaryPrimitives.WriteUInt16LittleEndian(c.AsSpan(4), 2); return c; } },
        { "not a record", b => { var c = (byte[])b.Clone(); c[0] = (byte)'X'; return c; } },
        { "crack stage as a kind", _ => Record((x, y, z) => x == 3 ? BlockType.CRACK2 : BlockType.STONE) },
        { "value past air", _ => RecordFile.Write("BlockData", "matrix", [10, 10, 10], Enumerable.Repeat(20, 1000).ToArray()) },
        { "another record", _ => RecordFile.Write("Inventory", "matrix", [10, 10, 10], new int[1000]) },
        { "another size", _ => RecordFile.Write("BlockData", "matrix", [8, 8, 8], new int[512]) },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_saved_file_is_refused_kept_aside_and_the_terrain_used(string why, Func<byte[], byte[]> damage)
    {
        using var w = new WorldScene();
        string name = w.FileName(0, 0, 0);
        // The undamaged record is solid hay, which differs from the terrain, so a file accepted by
        // mistake would show up in the comparison below.
        Put(w.SavedDir, name, damage(Record((_, _, _) => BlockType.HAY)));
        w.Host.StepFrame();

        string path = Path.Combine(w.SavedDir, name + ".bytes");
        Assert.Equal(Terrain(Vector3.Zero), w.Chunk("0_0_0").kinds);
        var line = Assert.Single(w.Host.LogLines, l => l.Contains(name));
        Assert.Contains(path, line);
        // A saved file is renamed with the corrupt suffix: the next save of this chunk uses the
        // same path and would destroy what the player might still recover.
        Assert.False(File.Exists(path), $"a {why} file must not stay where a save would overwrite it");
        Assert.True(File.Exists(path + ChunkFiles.CorruptSuffix), $"a {why} file is kept aside");
        Assert.Equal(1, w.Files.FilesRefused);
    }

    // a folder by a chunk file's name is not listed as one, so it is not here
    public static TheoryData<string> Hostile => new(HostileFiles.All.Where(k => k != HostileFiles.Folder));

    [Theory]
    [MemberData(nameof(Hostile))]
    public void A_saved_file_that_is_not_a_chunk_file_is_refused_unread_and_the_shipped_one_used(string kind)
    {
        using var w = new WorldScene();
        string name = w.FileName(0, 0, 0);
        string path = Path.Combine(w.SavedDir, name + ".bytes");
        HostileFiles.Make(kind, path);
        // The shipped file is all hay, so the chunk's content tells that loading went on to it and
        // did not stop at the refusal or fall to the terrain.
        Put(w.ShippedDir, name, Record((_, _, _) => BlockType.HAY));
        // The chunk files are read during this first frame, so the step itself runs under the
        // guard that fails if it blocks. The 0 is there only because the helper takes a function
        // with a result.
        HostileFiles.WithoutBlocking(() => { w.Host.StepFrame(); return 0; }, kind);

        Assert.All(w.Chunk("0_0_0").kinds, k => Assert.Equal((byte)BlockType.HAY, k));
        var line = Assert.Single(w.Host.LogLines, l => l.Contains(name));
        Assert.Contains(path, line);
        Assert.True(File.Exists(path + ChunkFiles.CorruptSuffix), $"{kind} is kept aside: {line}");
        Assert.Equal(1, w.Files.FilesRefused);
    }

    [Fact]
    public void A_damaged_shipped_file_is_refused_and_left_alone()
    {
        using var w = new WorldScene();
        string name = w.FileName(0, 10, 0);
        // Keeps just the first 500 bytes, which makes the record too short.
        Put(w.ShippedDir, name, Record((_, _, _) => BlockType.HAY)[..500]);
        w.Host.StepFrame();
        Assert.Equal(Terrain(new Vector3(0, 10, 0)), w.Chunk("0_10_0").kinds);
        Assert.Single(w.Host.LogLines, l => l.Contains(name));
        // Unlike a saved file, a refused shipped file keeps its name and place.
        Assert.True(File.Exists(Path.Combine(w.ShippedDir, name + ".bytes")), "shipped files are never touched");
    }

    [Fact]
    public void Saved_files_come_before_shipped_ones_and_a_refused_one_gives_way()
    {
        // Three chunks cover the order of the two folders: both files good, only a shipped one,
        // and a saved one of three bytes that is refused in favour of the shipped one.
        using var w = new WorldScene();
        Put(w.SavedDir, w.FileName(0, 0, 0), Record((_, _, _) => BlockType.STONE));
        Put(w.ShippedDir, w.FileName(0, 0, 0), Record((_, _, _) => BlockType.DIRT));
        Put(w.ShippedDir, w.FileName(10, 0, 0), Record((_, _, _) => BlockType.WHITE));
        Put(w.SavedDir, w.FileName(-10, 0, 0), [1, 2, 3]);
        Put(w.ShippedDir, w.FileName(-10, 0, 0), Record((_, _, _) => BlockType.HAY));
        w.Host.StepFrame();
        Assert.All(w.Chunk("0_0_0").kinds, k => Assert.Equal((byte)BlockType.STONE, k));
        Assert.All(w.Chunk("10_0_0").kinds, k => Assert.Equal((byte)BlockType.WHITE, k));
        Assert.All(w.Chunk("-10_0_0").kinds, k => Assert.Equal((byte)BlockType.HAY, k));
        // the player's chunk is built once, so each file is read once
        Assert.Equal(3, w.Files.FilesLoaded);
        Assert.Equal(1, w.Files.FilesRefused);
    }

    [Fact]
    public void Unfinished_saves_are_swept_at_start_with_one_line()
    {
        using var w = new WorldScene();
        Directory.CreateDirectory(w.SavedDir);
        // The suffix marks a write that never finished. Two such files are placed, so that a
        // single log line proves they are reported together.
        File.WriteAllBytes(Path.Combine(w.SavedDir, "Chunk_0_0_0_10_1.bytes" + AtomicFile.TempSuffix), [1, 2]);
        File.WriteAllBytes(Path.Combine(w.SavedDir, "Chunk_0_10_0_10_1.bytes" + AtomicFile.TempSuffix), [1, 2]);
        w.Host.StepFrame();
        Assert.Empty(Directory.GetFiles(w.SavedDir));
        Assert.Single(w.Host.LogLines);
        Assert.Equal(Terrain(Vector3.Zero), w.Chunk("0_0_0").kinds);
    }

    [Fact]
    public void A_save_that_cannot_be_written_is_logged_once_and_retried_until_it_works()
    {
        string root = Path.Combine(Path.GetTempPath(), "blockhold-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        // A plain file stands where a parent folder of the data path is needed, so creating the
        // folder fails and so does every save, without relying on file permissions.
        string blocker = Path.Combine(root, "blocker");
        File.WriteAllText(blocker, "a file where the data folder should be");
        try
        {
            using var w = new WorldScene(dataDir: Path.Combine(blocker, "data")).Built();
            var c = w.Chunk("0_0_0");
            c.chunkData[5, 5, 5].BuildBlock(BlockType.BOX);
            // The save tick goes by this mark, so the test sets it along with the edit.
            c.changed = true;
            // headless frames outrun the disk: let each tick's write come back before the next tick
            for (int tick = 0; tick < 4; tick++)
            {
                w.Host.RunFor(3);
                w.Flush();
            }
            Assert.True(c.changed, "a failed save leaves the chunk marked changed");
            // Four rounds of 3 s give at least three ticks wherever the first one falls, and each
            // failure must lead to another attempt. The log still gets one line, so a full disk
            // would not flood it.
            Assert.True(w.Files.SaveFailures >= 3, $"every tick tries again, {w.Files.SaveFailures} failures");
            Assert.Single(w.Host.LogLines, l => l.Contains("Could not save"));

            // With the blocker gone the folder can be created, and 3.1 s is enough to include the
            // next tick.
            File.Delete(blocker);
            w.Host.RunFor(3.1);
            w.Flush();
            Assert.False(c.changed);
            Assert.Equal(1, w.Files.Saves);
            var onDisk = File.ReadAllBytes(c.FileName(withPath: true));
            Assert.True(BlockData.TryRead(onDisk, 10, out var data, out _));
            Assert.Equal(BlockType.BOX, data!.matrix![5, 5, 5]);
            // The file must match the chunk as it is in memory, byte for byte, and not just in the
            // edited cell.
            Assert.Equal(new BlockData(c.chunkData).ToBytes(), onDisk);
        }
        finally
        {
            // The world is declared inside the `try`, so it is disposed before its folder is
            // removed here.
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void The_save_tick_writes_a_changed_chunk_once_and_leaves_the_others()
    {
        // a build of a chunk per frame takes 846 frames: long enough to see that game time stands still meanwhile
        using var w = new WorldScene(radius: 6, columnHeight: 5);
        // Radius 6 gives 13 × 13 columns of 5 chunks, which is 845, so one chunk is built per
        // frame and one more frame ends the build.
        w.World.buildDrawFrames = 845;
        w.Host.StepFrame();
        var c = w.Chunk("0_0_0");
        c.changed = true;
        // 180 frames are three seconds of real stepping, long enough for a save tick if game time
        // were running. The marked chunk stays unsaved and its height stays at the 0.4 it starts
        // growing from.
        w.Host.StepFrames(180);
        w.Flush();
        Assert.Equal(0, w.Files.Saves);
        Assert.Equal(0.4f, c.chunk.Transform.LocalScale.Y);

        // Finishes the build, after which game time runs and the first tick is about a second
        // away.
        w.Built();
        // three edits within one interval are saved together, at the next tick
        for (int i = 0; i < 3; i++)
        {
            c.chunkData[2 + i, 2, 2].BuildBlock(BlockType.BOX);
            c.changed = true;
        }
        // The first tick falls between 0.9 and 1.1 s after the build, so the checks on either side
        // of it see no save and then exactly one.
        w.Host.RunFor(0.9);
        w.Flush();
        Assert.Equal(0, w.Files.Saves);
        w.Host.RunFor(0.2);
        w.Flush();
        Assert.Equal(1, w.Files.Saves);
        Assert.Equal(1f, c.chunk.Transform.LocalScale.Y);
        // Six seconds hold two more ticks; with the mark cleared they must write nothing.
        w.Host.RunFor(6);
        w.Flush();
        Assert.Equal(1, w.Files.Saves);
        Assert.Single(Directory.GetFiles(w.SavedDir));
        Assert.True(BlockData.TryRead(File.ReadAllBytes(c.FileName(withPath: true)), 10, out var data, out _));
        // Cell (4, 2, 2) is the last of the three edits, so the one save holds them all.
        Assert.Equal(BlockType.BOX, data!.matrix![4, 2, 2]);
    }

    public static TheoryData<string> SwitchOffs => new() { "the player walks away", "the scene closes" };

    [Theory]
    [MemberData(nameof(SwitchOffs))]
    public void A_change_waiting_for_its_tick_is_saved_when_the_chunk_is_switched_off(string how)
    {
        using var w = new WorldScene().Built();
        // past the first tick, so the next is three seconds away
        w.Host.RunFor(1.5);
        var c = w.Chunk("0_0_0");
        c.chunkData[4, 4, 4].BuildBlock(BlockType.DIAMOND);
        c.changed = true;
        if (how == "the player walks away")
        {
            w.Player.Transform.Position = new Vector3(0, 0, 1000);
            // The optimizer needs up to about a second to notice the distance. The next tick is
            // still further off than 1.1 s, so the save can only come from the chunk being
            // switched off.
            w.Host.RunFor(1.1);
            Assert.False(c.chunk.ActiveSelf, "the optimizer switches the far chunk off");
        }
        else
        {
            // Loading another scene closes this one, and the waiting change has to be handed to
            // the writer on the way out.
            w.Host.LoadScene(0, "Menu", _ => { });
        }
        w.Flush();
        Assert.Equal(1, w.Files.Saves);
        Assert.False(c.changed);
        Assert.True(BlockData.TryRead(File.ReadAllBytes(c.FileName(withPath: true)), 10, out var data, out _));
        Assert.Equal(BlockType.DIAMOND, data!.matrix![4, 4, 4]);
    }

    /// <summary>A disk that holds every write until released, then writes it for real.</summary>
    private sealed class HeldDisk : IFileStore
    {
        /// <summary>
        /// `Entered` tells the test that a write has reached the disk, and `Released` lets it go
        /// on. The test can therefore look at the time in between without guessing at delays.
        /// </summary>
        public readonly ManualResetEventSlim Released = new();
        public readonly SemaphoreSlim Entered = new(0);

        public void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
        {
            Entered.Release();
            // Limited to 30 seconds, so a test that fails before releasing the disk does not leave
            // the worker waiting for good.
            Released.Wait(TimeSpan.FromSeconds(30));
            AtomicFile.WriteAllBytes(path, bytes);
        }
    }

    [Fact]
    public void A_save_on_a_stalled_disk_leaves_the_frames_going_and_what_is_read_meanwhile_is_the_save()
    {
        using var w = new WorldScene().Built();
        var disk = new HeldDisk();
        // Swapped in after the build and before the edit, so the save under test is the one that
        // gets held.
        w.Runtime.Service<FileWriter>().Store = disk;
        var c = w.Chunk("0_0_0");
        c.chunkData[5, 5, 5].BuildBlock(BlockType.BOX);
        c.changed = true;
        long frame = w.Runtime.Clock.FrameCount;
        w.Host.RunFor(3.1);

        // Waits in real time, because the headless frames may be done before the worker thread has
        // picked up the save.
        Assert.True(disk.Entered.Wait(TimeSpan.FromSeconds(10)), "the save is on the disk's worker");
        // 3.1 s are about 186 frames, so more than 150 shows that the frame loop did not wait for
        // the disk.
        Assert.True(w.Runtime.Clock.FrameCount - frame > 150, "the frames went on while the disk held the save");
        // The mark is cleared when the save is handed over, not when it is written; a write that
        // fails brings it back, as the retry test checks. `Saves` counts only finished writes, so
        // it is still 0.
        Assert.False(c.changed);
        Assert.Equal(0, w.Files.Saves);
        Assert.False(File.Exists(c.FileName(withPath: true)));
        Assert.True(w.Files.MayHave(c.FileName(withPath: false)), "a chunk built now finds the save on its way");
        // There is no file yet, so the content comes from the save still waiting to be written.
        // Without this, a chunk rebuilt at this moment would lose the player's edit.
        Assert.Equal(BlockType.BOX, w.Files.Load(c.FileName(withPath: false), 10)!.matrix![5, 5, 5]);

        // Has to come before `Flush`, which waits for the held write.
        disk.Released.Set();
        w.Flush();
        Assert.Equal(1, w.Files.Saves);
        Assert.True(BlockData.TryRead(File.ReadAllBytes(c.FileName(withPath: true)), 10, out var data, out _));
        Assert.Equal(BlockType.BOX, data!.matrix![5, 5, 5]);
    }
}
