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
}
