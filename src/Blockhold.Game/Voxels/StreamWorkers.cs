using System.Collections.Concurrent;
using System.Numerics;
using Blockhold.Engine.Rendering;

namespace Blockhold.Game.Voxels;

/// <summary>
/// The threads that work for a streamed world: they fill columns from the terrain and mesh copies of chunks,
/// in the order the jobs are handed in, and hand each back finished. A job holds everything it works on and
/// nothing the main thread touches until it comes back. Without threads (a run that must come out the same
/// every time) each job is done as it is handed in.
/// </summary>
internal sealed class StreamWorkers : IDisposable
{
    private readonly BlockingCollection<StreamJob> todo = new(new ConcurrentQueue<StreamJob>());
    private readonly ConcurrentQueue<StreamJob> done = new();
    private readonly Thread[] threads;
    private readonly int chunkSize;
    private ChunkMesher? inline;

    public StreamWorkers(int count, int chunkSize)
    {
        this.chunkSize = chunkSize;
        threads = new Thread[Math.Max(0, count)];
        for (int i = 0; i < threads.Length; i++)
        {
            // below the main thread, so a burst of streaming never takes its frame away
            threads[i] = new Thread(Work) { IsBackground = true, Name = $"Stream worker {i + 1}", Priority = ThreadPriority.BelowNormal };
            threads[i].Start();
        }
    }

    /// <summary>How many threads a world streams with on this machine: all cores but the main thread's and the drawing's.</summary>
    public static int DefaultCount => Math.Clamp(Environment.ProcessorCount - 2, 1, 6);

    public int Threads => threads.Length;

    public void Submit(StreamJob job)
    {
        if (threads.Length == 0)
        {
            job.Run(inline ??= new ChunkMesher(chunkSize));
            done.Enqueue(job);
            return;
        }
        todo.Add(job);
    }

    public bool TryTake(out StreamJob job) => done.TryDequeue(out job!);

    private void Work()
    {
        var mesher = new ChunkMesher(chunkSize);
        try
        {
            foreach (var job in todo.GetConsumingEnumerable())
            {
                job.Run(mesher);
                done.Enqueue(job);
            }
        }
        catch (ObjectDisposedException)
        {
            // the world closed while this thread waited
        }
    }

    public void Dispose()
    {
        todo.CompleteAdding();
        foreach (var t in threads) t.Join(1000);
        todo.Dispose();
    }
}

/// <summary>One piece of work for the stream's threads; what went wrong, if anything, comes back with it.</summary>
internal abstract class StreamJob
{
    public Exception? Error;

    public void Run(ChunkMesher mesher)
    {
        Error = null;
        try
        {
            Work(mesher);
        }
        catch (Exception e)
        {
            Error = e;
        }
    }

    protected abstract void Work(ChunkMesher mesher);
}

/// <summary>The cells of one column's chunks, from the bottom up, worked out from the world's terrain.</summary>
internal sealed class FillJob : StreamJob
{
    public FillJob(int columnHeight, int chunkSize)
    {
        Cells = new byte[columnHeight][];
        ChunkSize = chunkSize;
    }

    public int ChunkSize { get; }

    public byte[][] Cells { get; }

    public int X, Z;
    public SeededTerrain Terrain = null!;
    public int WorldEnd;

    protected override void Work(ChunkMesher mesher)
    {
        int cs = ChunkSize;
        for (int y = 0; y < Cells.Length; y++)
        {
            var origin = new Vector3(X * cs, y * cs, Z * cs);
            Terrain.FillChunk(origin, cs, Cells[y]);
            SeededTerrain.WallBeyond(origin, cs, Cells[y], WorldEnd);
        }
    }
}

/// <summary>The mesh of a copy of one chunk's cells; shown only if the chunk did not change since the copy.</summary>
internal sealed class MeshJob : StreamJob
{
    public MeshJob(int chunkSize) => Copy = new PaddedCells(chunkSize);

    public PaddedCells Copy { get; }

    public Mesh Built { get; } = new("streamed") { UsesArrayPool = true };

    public Chunk Chunk = null!;
    public int Epoch, Generation;

    // far terrain is meshed without corner shades (see ChunkStreamer.ShadeRadius)
    public bool CornerShades = true;

    // and, as the terrain made it, with its caves closed (see ChunkStreamer.ShadeRadius)
    public SeededTerrain? CloseHollowsOf;
    public Vector3 Origin;

    protected override void Work(ChunkMesher mesher)
    {
        CloseHollowsOf?.CloseHollows(Copy, Origin);
        mesher.Draw(Copy, Built, CornerShades);
    }
}
