namespace Blockhold.Engine.Storage;

/// <summary>
/// Writes a file whole or not at all: the bytes go to a temporary file beside it, are flushed to disk, and the
/// temporary file is renamed over the old one. A crash or a full disk leaves the old file as it was.
/// </summary>
public static class AtomicFile
{
    public const string TempSuffix = ".tmp~";

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        string full = Path.GetFullPath(path);
        string dir = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(dir);
        string temp = full + TempSuffix;
        try
        {
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    public static void WriteAllText(string path, string text) => WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>Deletes temporary files left by an interrupted write in a folder (not below it); returns how many.</summary>
    public static int SweepStale(string folder)
    {
        if (!Directory.Exists(folder)) return 0;
        int n = 0;
        foreach (var f in Directory.EnumerateFiles(folder, "*" + TempSuffix))
        {
            if (TryDelete(f)) n++;
        }
        return n;
    }

    private static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
