using Blockhold.Engine.Storage;

namespace Blockhold.Game.Saves;

/// <summary>
/// Reads a small file the game wrote in an earlier run: only a regular file (no link, device, pipe or folder)
/// and only up to a cap, through the engine's bounded reader, so nothing here blocks or reads without end.
/// </summary>
internal static class SmallFile
{
    public const int Cap = 1 << 20;

    /// <summary>The file's bytes, or null with the reason (missing, not a regular file, too large, unreadable).</summary>
    public static byte[]? Read(string path, out string problem, int cap = Cap)
    {
        problem = "";
        try
        {
            // our own files are never links: one is as suspect as a device
            if (new FileInfo(path).LinkTarget is not null)
            {
                problem = "it is a link, not a regular file";
                return null;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"it cannot be read ({e.Message})";
            return null;
        }
        var read = BoundedFile.Read(path, cap);
        if (read.IsOk) return read.Bytes;
        problem = read.Status switch
        {
            BoundedReadStatus.Missing => "it is missing",
            BoundedReadStatus.WrongSize => $"it {read.Problem}, more than a sound one can be",
            _ => "it " + read.Problem,
        };
        return null;
    }
}
