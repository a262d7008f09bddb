namespace Blockhold.Engine.Storage;

/// <summary>
/// Where the game keeps what it writes (saved chunks under Resources/, preferences, the log): the folder given
/// on the command line, else the platform's per-user data folder.
/// </summary>
public static class DataFolder
{
    public const string AppFolderName = "blockhold";

    /// <summary>The default folder: $XDG_DATA_HOME/blockhold (~/.local/share/blockhold) on Linux, %APPDATA%\Blockhold on Windows, ~/Library/Application Support/Blockhold on macOS.</summary>
    public static string Default()
    {
        if (OperatingSystem.IsWindows())
        {
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Blockhold");
        }
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
        {
            return Path.Combine(home, "Library", "Application Support", "Blockhold");
        }
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string root = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".local", "share");
        return Path.Combine(root, AppFolderName);
    }

    /// <summary>
    /// Whether the game can keep its files in <paramref name="folder"/>: it is made if missing and a small file is
    /// written in it and removed. False with the reason, in a few words, when it is a file, lies where nothing can
    /// be written (a read-only disk, /proc) or may not be written by us.
    /// </summary>
    public static bool TryUse(string folder, out string problem)
    {
        try
        {
            if (File.Exists(folder))
            {
                problem = "it is a file, not a folder";
                return false;
            }
            Directory.CreateDirectory(folder);
            string probe = Path.Combine(folder, ".write-check" + AtomicFile.TempSuffix);
            File.WriteAllBytes(probe, [1]);
            File.Delete(probe);
            problem = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            problem = e.Message;
            return false;
        }
    }
}
