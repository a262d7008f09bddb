using Blockhold.Engine.Core;

namespace Blockhold.Engine.Storage;

/// <summary>
/// Writes the game's files on a worker, so that a slow disk never holds a frame
/// (<c>runtime.Service&lt;FileWriter&gt;()</c>). Saved chunks and settings go through here.
/// <para>
/// Every write is whole or not at all (<see cref="Store"/>, the disk by default). Writes run one at a time, in
/// the order they were asked for; a write asked for a file whose earlier write has not started yet takes its
/// place in the queue, so a newer content is never overtaken by an older one and a file saved often is written
/// once per turn of the queue. What a write came to (null, or what it failed with) is handed to its callback
/// on the main thread, at the start of a frame or in <see cref="WaitForPending"/>; a superseded write's
/// callback hears how the write that replaced it went. Until then <see cref="TryGetPending"/> gives the bytes
/// on their way, so a reader never sees the file older than what was asked for.
/// </para>
/// </summary>
public sealed class FileWriter : IRuntimeService, IFrameSystem
{
    /// <summary>How long quitting waits for the writes still pending.</summary>
    public static readonly TimeSpan QuitWait = TimeSpan.FromSeconds(15);

    private sealed class Job(string path, byte[] bytes, Action<Exception?>? done)
    {
        public readonly string Path = path;
        public byte[] Bytes = bytes;
        public readonly List<Action<Exception?>> Done = done is null ? [] : [done];
        public bool Started;
        public Exception? Failure;
    }

    private readonly object gate = new();
    private readonly Queue<Job> queue = new();
    private readonly Dictionary<string, Job> waiting = new(StringComparer.Ordinal);
    private readonly Queue<Job> finished = new();
    private readonly Dictionary<string, Job> undelivered = new(StringComparer.Ordinal);
    private bool working;
    private Log? log;

    public void Attach(Runtime runtime)
    {
        log = runtime.Log;
        runtime.AddSystem(this, FrameSlot.FileWrites);
    }

    /// <summary>Where the bytes go; set before the first write (tests put in a slow or failing store).</summary>
    public IFileStore Store { get; set; } = AtomicFileStore.Instance;

    /// <summary>Writes asked for whose outcome has not been handed back yet.</summary>
    public int Pending => undelivered.Count;

    /// <summary>Queues a write of <paramref name="bytes"/> (which the writer now owns) to <paramref name="path"/>. Main thread.</summary>
    public void Write(string path, byte[] bytes, Action<Exception?>? done = null)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        string full = System.IO.Path.GetFullPath(path);
        Job job;
        bool start;
        lock (gate)
        {
            if (waiting.TryGetValue(full, out var queued))
            {
                queued.Bytes = bytes;
                if (done is not null) queued.Done.Add(done);
                job = queued;
            }
            else
            {
                job = new Job(full, bytes, done);
                waiting[full] = job;
                queue.Enqueue(job);
            }
            start = !working;
            working = true;
        }
        undelivered[full] = job;
        if (start) new Thread(Work) { IsBackground = true, Name = "Blockhold file writer" }.Start();
    }

    /// <summary>The bytes last asked for <paramref name="path"/> while they have not been handed back as written. Main thread.</summary>
    public bool TryGetPending(string path, out byte[] bytes)
    {
        if (undelivered.TryGetValue(System.IO.Path.GetFullPath(path), out var job))
        {
            lock (gate) bytes = job.Bytes;
            return true;
        }
        bytes = [];
        return false;
    }

    /// <summary>
    /// Waits up to <paramref name="bound"/> for every pending write, then hands back what finished. False when
    /// some were still unwritten. Main thread; for quitting and for tests, never during play.
    /// </summary>
    public bool WaitForPending(TimeSpan bound)
    {
        bool done;
        lock (gate)
        {
            // the worker pulses once, when it has emptied the queue; no write can be asked for meanwhile
            if (working) Monitor.Wait(gate, bound);
            done = !working;
        }
        Deliver();
        return done;
    }

    /// <summary>Waits for the pending writes as the game quits; one line when it gives up on some.</summary>
    public bool FinishAtQuit(TimeSpan bound)
    {
        if (WaitForPending(bound)) return true;
        var left = undelivered.Keys.Take(3).Select(System.IO.Path.GetFileName);
        log?.Error($"Gave up after {bound.TotalSeconds:0} s waiting for {Pending} file write{(Pending == 1 ? "" : "s")} ({string.Join(", ", left)}{(Pending > 3 ? ", …" : "")}); what they held is not saved");
        return false;
    }

    public void RunFrame(FramePhase phase) => Deliver();

    private void Deliver()
    {
        while (true)
        {
            Job job;
            lock (gate)
            {
                if (!finished.TryDequeue(out job!)) return;
            }
            if (undelivered.TryGetValue(job.Path, out var latest) && latest == job) undelivered.Remove(job.Path);
            foreach (var done in job.Done) done(job.Failure);
        }
    }

    // the worker: one write at a time, in order, until the queue is empty
    private void Work()
    {
        while (true)
        {
            Job job;
            byte[] bytes;
            lock (gate)
            {
                if (!queue.TryDequeue(out job!))
                {
                    working = false;
                    Monitor.PulseAll(gate);
                    return;
                }
                waiting.Remove(job.Path);
                job.Started = true;
                bytes = job.Bytes;
            }
            Exception? failure = null;
            try
            {
                Store.WriteAllBytes(job.Path, bytes);
            }
            catch (Exception e)
            {
                // anything the disk throws is the write's outcome, never the worker's end
                failure = e;
            }
            lock (gate)
            {
                job.Failure = failure;
                finished.Enqueue(job);
            }
        }
    }
}
