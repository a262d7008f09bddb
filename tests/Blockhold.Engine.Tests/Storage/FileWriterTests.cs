/*
 * Checks the writer that passes file writes to a worker so that frames need not wait for the disk.
 * Open replaces the writer's store with one that holds each write until the test releases it,
 * which makes a stalled disk repeatable. Bytes land on the worker, while outcomes reach the
 * callers' callbacks later, during frame steps or while waiting for pending writes. The tests
 * cover order, replaced content, failure, quitting and the preferences that write through it.
 */
using System.Text;
using Blockhold.Engine.Platform;
using Blockhold.Engine.Storage;

namespace Blockhold.Engine.Tests.Storage;

public sealed class FileWriterTests
{
    /// <summary>A disk that holds every write until the test lets it go, and remembers what landed, in order.</summary>
    private sealed class BlockingStore : IFileStore
    {
        /// <summary>
        /// Stays set once released, so all later writes pass straight through.
        /// </summary>
        private readonly ManualResetEventSlim released = new();
        /// <summary>
        /// Counts writes that have begun. It starts at 0, so a wait on it returns only after the
        /// worker has arrived.
        /// </summary>
        private readonly SemaphoreSlim entered = new(0);

        public List<(string path, string text)> Landed { get; } = [];

        /// <summary>
        /// Compared with the text being written, not with the path.
        /// </summary>
        public string? FailOn { get; set; }

        public void Release() => released.Set();

        /// <summary>Waits until the worker is inside a write.</summary>
        public bool WaitUntilWriting() => entered.Wait(TimeSpan.FromSeconds(10));

        public void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
        {
            // Must come before the wait below: the test releases the disk only after it knows that
            // the worker is inside.
            entered.Release();
            // After 30 seconds the write goes on unreleased, so a test that ends early does not
            // hold the worker for good.
            released.Wait(TimeSpan.FromSeconds(30));
            string text = Encoding.UTF8.GetString(bytes);
            if (text == FailOn) throw new IOException("the disk is full");
            lock (Landed) Landed.Add((Path.GetFileName(path), text));
        }
    }

    private static (HeadlessHost host, FileWriter writer, BlockingStore store) Open()
    {
        var host = new HeadlessHost();
        var writer = host.Runtime.Service<FileWriter>();
        var store = new BlockingStore();
        // Put in place before anything is written, so that even the first write meets the blocking
        // store.
        writer.Store = store;
        return (host, writer, store);
    }

    [Fact]
    public void A_write_to_a_stalled_disk_leaves_the_frame_free_and_lands_after_release_in_order_with_the_newest_content()
    {
        var (host, writer, store) = Open();
        var outcomes = new List<string>();
        writer.Write("a", "a1"u8.ToArray(), e => outcomes.Add("a1 " + (e is null ? "ok" : "failed")));
        // Makes sure a1 is already under way. Were it still waiting, the later writes to the same
        // path could replace it and the expected order would not hold.
        Assert.True(store.WaitUntilWriting(), "the worker takes the first write");
        // while a1 is stuck on the disk: b, then two newer versions of a; a1 must not be the last word
        writer.Write("b", "b1"u8.ToArray(), e => outcomes.Add("b1 " + (e is null ? "ok" : "failed")));
        writer.Write("a", "a2"u8.ToArray(), e => outcomes.Add("a2 " + (e is null ? "ok" : "failed")));
        writer.Write("a", "a3"u8.ToArray(), e => outcomes.Add("a3 " + (e is null ? "ok" : "failed")));
        host.StepFrames(3);

        Assert.Empty(store.Landed);
        Assert.Empty(outcomes);
        Assert.True(writer.TryGetPending("a", out var pending) && Encoding.UTF8.GetString(pending) == "a3", "a reader is given the newest bytes on their way");
        // Four writes were asked for, but a3 took the place of a2, which was still waiting.
        Assert.Equal(2, writer.Pending);

        store.Release();
        Assert.True(writer.WaitForPending(TimeSpan.FromSeconds(10)));
        Assert.Equal([("a", "a1"), ("b", "b1"), ("a", "a3")], store.Landed);
        // a2 never reached the disk, yet its caller is told "ok" in its turn, since newer content
        // for the same path landed in its stead.
        Assert.Equal(["a1 ok", "b1 ok", "a2 ok", "a3 ok"], outcomes);
        Assert.False(writer.TryGetPending("a", out _));
    }

    [Fact]
    public void A_failed_write_is_handed_back_on_a_frame_and_the_writer_goes_on()
    {
        var (host, writer, store) = Open();
        // Only the text "bad" fails. The disk is released at once because this test is about the
        // error and not about a stall.
        store.FailOn = "bad";
        store.Release();
        Exception? failure = null;
        bool secondLanded = false;
        writer.Write("x", "bad"u8.ToArray(), e => failure = e);
        writer.Write("y", "good"u8.ToArray(), e => secondLanded = e is null);
        // the worker may trail the frames, which run back to back: give it time, not a count of frames
        var bound = System.Diagnostics.Stopwatch.StartNew();
        while (!(failure is not null && secondLanded) && bound.Elapsed < TimeSpan.FromSeconds(10))
        {
            host.StepFrame();
            Thread.Sleep(1);
        }
        Assert.True(failure is not null && secondLanded, "both outcomes arrive on later frames");
        Assert.IsType<IOException>(failure);
    }

    [Fact]
    public void Quitting_gives_up_on_a_stalled_disk_after_its_bound_with_one_line()
    {
        var (host, writer, store) = Open();
        writer.Write("Chunk_0_0_0_10_6.bytes", [1], null);
        Assert.True(store.WaitUntilWriting());
        // The disk is still held, so the 50 milliseconds run out and the answer is false. The
        // single log line must name the file that was given up.
        Assert.False(writer.FinishAtQuit(TimeSpan.FromMilliseconds(50)));
        var line = Assert.Single(host.LogLines);
        Assert.Contains("Chunk_0_0_0_10_6.bytes", line);
        // Lets the worker out of its write instead of leaving it to sit out the 30 seconds.
        store.Release();
    }

    [Fact]
    public void The_runtime_preferences_write_on_the_worker_while_the_frames_go_on()
    {
        var (host, writer, store) = Open();
        // The folder name is unique and set before the preferences are asked for, so no file of an
        // earlier run can be found there.
        host.Runtime.Assets.Get<StoragePaths>().DataFolderPath = Path.Combine(Path.GetTempPath(), "blockhold-writer-" + Guid.NewGuid().ToString("N"));
        var prefs = host.Runtime.Service<Preferences>();
        prefs.SetInt("GraphicsKey", 2);
        host.StepFrame();
        // The preferences count as clean once their bytes are handed to the writer, although
        // nothing has landed yet.
        Assert.False(prefs.IsDirty);
        Assert.True(store.WaitUntilWriting(), "the write is on the worker while the frames go on");
        host.StepFrames(30);
        Assert.Empty(store.Landed);

        store.Release();
        Assert.True(writer.WaitForPending(TimeSpan.FromSeconds(10)));
        // Just one write in 31 frames: unchanged preferences are not written again.
        Assert.Contains("\"GraphicsKey\": 2", Assert.Single(store.Landed).text);
    }
}
