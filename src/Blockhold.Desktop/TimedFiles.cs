using System.Globalization;

namespace Blockhold.Desktop;

/// <summary>
/// Files named by the local date and time they were made ("2026-12-24_14-03-07.png"), in a folder of the data
/// folder, never over an older one: a second file in the same second gets "_2", then "_3", and so on.
/// </summary>
internal static class TimedFiles
{
    public const int MaxTries = 1000;

    public static string Stem(DateTime localTime) => localTime.ToString("yyyy-MM-dd_HH-mm-ss", CultureInfo.InvariantCulture);

    /// <summary>The n-th name for a second: the first is the bare time, then "_2", "_3" …</summary>
    public static string Name(DateTime localTime, int n, string extension) =>
        (n <= 1 ? Stem(localTime) : $"{Stem(localTime)}_{n.ToString(CultureInfo.InvariantCulture)}") + extension;

    /// <summary>
    /// Writes a new file through <paramref name="write"/> (which gets a temporary path ending in
    /// <paramref name="extension"/>, beside the final one) and moves it to the first free name; a name taken
    /// meanwhile by another file is skipped, never replaced. Returns the final path.
    /// </summary>
    /// <exception cref="IOException">The folder cannot be made or written, or no free name was left.</exception>
    public static string Create(string folder, DateTime localTime, string extension, Action<string> write)
    {
        Directory.CreateDirectory(folder);
        string temporary = Path.Combine(folder, "." + Guid.NewGuid().ToString("N") + ".part" + extension);
        try
        {
            write(temporary);
            if (!File.Exists(temporary)) throw new IOException($"{temporary} was not written");
            for (int n = 1; n <= MaxTries; n++)
            {
                string path = Path.Combine(folder, Name(localTime, n, extension));
                if (File.Exists(path)) continue;
                try
                {
                    File.Move(temporary, path, overwrite: false);
                    return path;
                }
                catch (IOException) when (File.Exists(path))
                {
                    // another file took the name between the look and the move: try the next one
                }
            }
            throw new IOException($"no free name is left in {folder} for {Stem(localTime)}");
        }
        finally
        {
            if (File.Exists(temporary)) File.Delete(temporary);
        }
    }
}
