using Blockhold.Engine;
using Blockhold.Engine.Core;
using Blockhold.Engine.Storage;

namespace Blockhold.Game.Voxels;

/// <summary>
/// Where chunk files are read and written for one runtime. A chunk's file is looked for first among the
/// player's saved chunks (the data folder's Resources/), then among the shipped ones; a file that is not
/// a sound record is refused with one log line and the next source is tried. Saves go to the data folder
/// only, whole or not at all, through the runtime's file writer, so a slow disk never holds a frame.
/// <para>
/// A save that fails is kept here until a later save of that file is written: the chunk may be let go (an
/// endless world unloads what the player left behind) before the writer reports the failure, and then
/// nothing else holds the change. A kept save is read in place of the file and written again by
/// <see cref="RetryUnsaved"/>.
/// </para>
/// </summary>
public sealed class ChunkFiles : IRuntimeService
{
    public const string CorruptSuffix = BoundedFile.CorruptSuffix;

    private Runtime runtime = null!;
    private ResourceStore? saved;
    private ResourceStore? shipped;
    private bool swept;
    private bool failing;
    // failed saves by path, with the number of the save they were, so an older outcome never replaces a newer
    private readonly Dictionary<string, (byte[] Bytes, long Number)> unsaved = new(StringComparer.Ordinal);
    private long saveNumber;
    private readonly List<(string Path, byte[] Bytes)> retry = new();

    public int FilesLoaded { get; private set; }

    public int FilesRefused { get; private set; }

    public int Saves { get; private set; }

    public int SaveFailures { get; private set; }

    /// <summary>Failed saves kept until they are written.</summary>
    public int UnsavedCount => unsaved.Count;

    /// <summary>The data folder chunk files are written under (with "/Resources/" and the file's name).</summary>
    public string DataPath => runtime.Assets.Get<StoragePaths>().DataFolderPath;

    /// <summary>The file a chunk's content is saved to: under the world's (or data) folder, or in the level folder being edited.</summary>
    public string SavePath(string name) => Path.Combine(runtime.Assets.Get<StoragePaths>().SavedResourcesPath, name + ".bytes");

    public void Attach(Runtime runtime) => this.runtime = runtime;

    public static ChunkFiles Of(Runtime runtime) => runtime.Service<ChunkFiles>();

    /// <summary>
    /// Lists both folders anew (the world calls this as it starts building). The first time, temporary files
    /// left by a save that was cut short are swept from the saved chunks.
    /// </summary>
    public void Refresh()
    {
        var paths = runtime.Assets.Get<StoragePaths>();
        saved = new ResourceStore(paths.SavedResourcesPath);
        // a world without the shipped level reads its saved chunks only (one folder stands in for both)
        shipped = new ResourceStore(paths.ReadsShippedLevel ? paths.ShippedResourcesPath : paths.SavedResourcesPath);
        var report = runtime.Service<RunReport>();
        foreach (string key in (string[])["chunkFilesLoaded", "chunkFilesRefused", "chunkSaves", "chunkSaveFailures"])
        {
            if (!report.TryGetNumber(key, out _)) report.Set(key, 0);
        }
        if (swept) return;
        swept = true;
        try
        {
            int n = AtomicFile.SweepStale(saved.Folder);
            if (n > 0) runtime.Log.Line($"Removed {n} unfinished chunk file{(n == 1 ? "" : "s")} left in {saved.Folder}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            runtime.Log.Line($"Could not sweep unfinished chunk files in {saved.Folder}: {e.Message}");
        }
    }

    /// <summary>Whether a file by that name may exist in either folder, or is on its way there (no file is read).</summary>
    public bool MayHave(string name) => MayHave(name.AsSpan());

    /// <summary>
    /// As <see cref="MayHave(string)"/>, for a name written into a span: a streamed world asks this for every
    /// chunk it takes in, nearly always of a place that has no file, and then makes no text at all.
    /// </summary>
    public bool MayHave(ReadOnlySpan<char> name)
    {
        EnsureStores();
        if (saved!.Contains(name) || shipped!.Contains(name)) return true;
        // on its way to the disk, or kept after a write that failed
        if (Writer.Pending == 0 && unsaved.Count == 0) return false;
        string path = SavePath(new string(name));
        return Writer.TryGetPending(path, out _) || unsaved.ContainsKey(path);
    }

    /// <summary>The chunk's stored content, or nothing when neither folder holds a sound file for it.</summary>
    public BlockData? Load(string name, int cs)
    {
        EnsureStores();
        // a save still on its way to the disk is newer than any file there
        string savePath = SavePath(name);
        if (Writer.TryGetPending(savePath, out byte[] pending) && BlockData.TryRead(pending, cs, out var onItsWay, out _)) return Loaded(onItsWay!);
        // and one that could not be written is newer still
        if (unsaved.TryGetValue(savePath, out var kept) && BlockData.TryRead(kept.Bytes, cs, out var notWritten, out _)) return Loaded(notWritten!);
        if (saved!.TryGetPath(name, out string path))
        {
            var data = Read(path, cs, keepAside: true);
            if (data is not null) return data;
            saved.Refresh();
        }
        // a level folder is both sources: a file refused once is not read again as a shipped one
        if (shipped!.Folder != saved.Folder && shipped.TryGetPath(name, out path)) return Read(path, cs, keepAside: false);
        return null;
    }

    /// <summary>
    /// Hands a chunk file to the file writer, to be written whole or not at all while the frames go on. How it
    /// went is counted when the writer hands it back; <paramref name="failed"/> then runs if it failed.
    /// </summary>
    public void Save(string path, BlockData data, Action? failed = null) => Write(path, data.ToBytes(), failed);

    private void Write(string path, byte[] bytes, Action? failed)
    {
        long number = ++saveNumber;
        Writer.Write(path, bytes, e =>
        {
            if (e is null)
            {
                // this content, or a newer one that took its place in the queue, is on the disk
                if (unsaved.TryGetValue(path, out var kept) && kept.Number <= number) unsaved.Remove(path);
                Saved(path);
                return;
            }
            if (!unsaved.TryGetValue(path, out var older) || older.Number < number) unsaved[path] = (bytes, number);
            SaveFailed(path, e);
            failed?.Invoke();
        });
    }

    /// <summary>
    /// Writes again every failed save whose file has no write on its way (the streamed world's save tick). A
    /// chunk still in the world and changed saves itself anew, and its newer content is queued after this.
    /// </summary>
    public void RetryUnsaved()
    {
        if (unsaved.Count == 0) return;
        retry.Clear();
        foreach (var (path, kept) in unsaved)
        {
            if (!Writer.TryGetPending(path, out _)) retry.Add((path, kept.Bytes));
        }
        foreach (var (path, bytes) in retry) Write(path, bytes, null);
    }

    private FileWriter Writer => runtime.Service<FileWriter>();

    private void Saved(string path)
    {
        Saves++;
        runtime.Service<RunReport>().Add("chunkSaves");
        if (failing)
        {
            failing = false;
            runtime.Log.Line($"Saving chunks works again ({path})");
        }
        saved?.Refresh();
    }

    /// <summary>Counts a failed save; only the first of a run of failures is logged.</summary>
    public void SaveFailed(string path, Exception e)
    {
        SaveFailures++;
        runtime.Service<RunReport>().Add("chunkSaveFailures");
        if (failing) return;
        failing = true;
        runtime.Log.Error($"Could not save chunk file {path}: {e.Message}; changed chunks stay unsaved and are tried again");
        SavesFailing?.Invoke(e);
    }

    /// <summary>Raised once at the start of each run of failed saves, with the first failure (the worlds tell the player).</summary>
    public event Action<Exception>? SavesFailing;

    private void EnsureStores()
    {
        if (saved is null || shipped is null) Refresh();
    }

    private BlockData? Read(string path, int cs, bool keepAside)
    {
        // a chunk file has one right size: anything else (a pipe, a device, a huge file) is refused unread
        var read = BoundedFile.ReadExactly(path, RecordFile.SizeOf(BlockData.RecordName, BlockData.FieldName, [cs, cs, cs]));
        if (read.IsOk)
        {
            if (BlockData.TryRead(read.Bytes, cs, out var data, out string problem)) return Loaded(data!);
            Refuse(path, "refused: " + problem, keepAside ? MoveAside(path) : null);
            return null;
        }
        // even a file we may not read is moved out of the way of the next save, so nothing of it is written over
        Refuse(path, read.Problem + ", so it is refused", keepAside ? MoveAside(path) : null);
        return null;
    }

    private BlockData Loaded(BlockData data)
    {
        FilesLoaded++;
        runtime.Service<RunReport>().Add("chunkFilesLoaded");
        return data;
    }

    private void Refuse(string path, string why, string? aside)
    {
        FilesRefused++;
        runtime.Service<RunReport>().Add("chunkFilesRefused");
        string kept = aside is null ? "" : aside.Length == 0 ? "; it could not be moved aside" : $"; kept as {Path.GetFileName(aside)}";
        runtime.Log.Error($"Chunk file {path} {why}{kept}");
    }

    /// <summary>Renames a refused file so no save overwrites it; "" when it cannot be moved.</summary>
    private static string MoveAside(string path) => BoundedFile.KeepAside(path) ?? "";
}
