using System.Text;
using System.Text.Json;
using Blockhold.Engine.Core;
using Blockhold.Engine.Storage;

namespace Blockhold.Desktop;

/// <summary>The window's size between runs, kept in window.json in the data folder.</summary>
internal sealed class WindowSettings
{
    public const string FileName = "window.json";
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    public const int MinWidth = 320;
    public const int MinHeight = 240;
    public const int MaxSide = 16384;

    public int Width { get; private set; } = DefaultWidth;

    public int Height { get; private set; } = DefaultHeight;

    /// <summary>A window file larger than this is not ours: it is refused unread.</summary>
    public const int MaxFileBytes = 4 * 1024;

    /// <summary>
    /// Reads the saved size. A missing file is the first run; a file that cannot be read or holds no sane size
    /// gives the default size and one log line, and one that is not a window file at all is kept aside.
    /// </summary>
    public static WindowSettings Load(string dataFolder, Log log)
    {
        var settings = new WindowSettings();
        string path = System.IO.Path.Combine(dataFolder, FileName);
        var read = BoundedFile.Read(path, MaxFileBytes);
        if (read.IsMissing) return settings;
        if (!read.IsOk)
        {
            log.Line($"{path} {read.Problem}; opening at {DefaultWidth} x {DefaultHeight}{Aside(read.IsDamage, path)}");
            return settings;
        }
        try
        {
            using var doc = JsonDocument.Parse(read.Bytes, new JsonDocumentOptions { MaxDepth = 8 });
            var root = doc.RootElement;
            if (root.ValueKind == JsonValueKind.Object &&
                root.TryGetProperty("width", out var w) && w.ValueKind == JsonValueKind.Number && w.TryGetInt32(out int width) &&
                root.TryGetProperty("height", out var h) && h.ValueKind == JsonValueKind.Number && h.TryGetInt32(out int height) &&
                width is >= MinWidth and <= MaxSide && height is >= MinHeight and <= MaxSide)
            {
                settings.Width = width;
                settings.Height = height;
                return settings;
            }
            log.Line($"{path} holds no usable window size; opening at {DefaultWidth} x {DefaultHeight}");
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            log.Line($"{path} is truncated or garbled; opening at {DefaultWidth} x {DefaultHeight}{Aside(true, path)}");
        }
        return settings;
    }

    private static string Aside(bool damaged, string path)
    {
        if (!damaged) return "";
        return BoundedFile.KeepAside(path) is { } kept ? $"; kept as {System.IO.Path.GetFileName(kept)}" : "; it could not be kept aside";
    }

    /// <summary>Keeps a new size for the next run; a size outside the sane range is not kept.</summary>
    public void Save(string dataFolder, int width, int height, Log log)
    {
        if (width is < MinWidth or > MaxSide || height is < MinHeight or > MaxSide) return;
        if (width == Width && height == Height && File.Exists(System.IO.Path.Combine(dataFolder, FileName))) return;
        Width = width;
        Height = height;
        string path = System.IO.Path.Combine(dataFolder, FileName);
        try
        {
            AtomicFile.WriteAllBytes(path, Encoding.UTF8.GetBytes($"{{ \"width\": {width}, \"height\": {height} }}\n"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Line($"The window size could not be saved to {path}: {e.Message}");
        }
    }
}
