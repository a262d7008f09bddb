namespace Blockhold.Game.Saves;

/// <summary>Reads a small file the game wrote: only a regular file (no link, device or folder) and only up to a cap.</summary>
internal static class SmallFile
{
    public const int Cap = 1 << 20;

    /// <summary>The file's bytes, or null with the reason (missing, not a regular file, too large, unreadable).</summary>
    public static byte[]? Read(string path, out string problem, int cap = Cap)
    {
        problem = "";
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                problem = Directory.Exists(path) ? "it is a folder, not a file" : "it is missing";
                return null;
            }
            if ((info.Attributes & (FileAttributes.ReparsePoint | FileAttributes.Device)) != 0)
            {
                problem = "it is not a regular file";
                return null;
            }
            if (info.Length > cap)
            {
                problem = $"it is {info.Length} bytes, more than the {cap} a sound one can be";
                return null;
            }
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            var buffer = new byte[Math.Min(fs.Length, cap) + 1];
            int n = 0, r;
            while (n < buffer.Length && (r = fs.Read(buffer, n, buffer.Length - n)) > 0) n += r;
            if (n > cap)
            {
                problem = $"it grew past {cap} bytes while it was read";
                return null;
            }
            return buffer.AsSpan(0, n).ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"it cannot be read ({e.Message})";
            return null;
        }
    }
}
