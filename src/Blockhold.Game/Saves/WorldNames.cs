using System.Globalization;
using System.Text;

namespace Blockhold.Game.Saves;

/// <summary>
/// What a world may be called, and the folder a name becomes. A name is the player's own text and is kept as
/// written in world.json; only names that are empty, blank, too long or hold control characters are refused.
/// The folder is made from it safely: letters and digits of any script stay, everything else (separators,
/// dots, symbols, emoji) becomes "_", a name a file system reserves gets a "_" after it, the length is capped,
/// and a number is added until no other world's folder has it.
/// </summary>
public static class WorldNames
{
    public const int MaxLength = 64;

    /// <summary>Longest folder name made from a world's name, before a "-2" that keeps it apart from another.</summary>
    public const int MaxFolderLength = 40;

    private static readonly HashSet<string> reserved = new(StringComparer.OrdinalIgnoreCase)
    {
        "CON", "PRN", "AUX", "NUL", "CONIN$", "CONOUT$",
        "COM1", "COM2", "COM3", "COM4", "COM5", "COM6", "COM7", "COM8", "COM9",
        "LPT1", "LPT2", "LPT3", "LPT4", "LPT5", "LPT6", "LPT7", "LPT8", "LPT9",
    };

    /// <summary>Why a name cannot be a world's name, or null when it can.</summary>
    public static string? Problem(string? name)
    {
        if (string.IsNullOrEmpty(name)) return "A world needs a name";
        if (string.IsNullOrWhiteSpace(name)) return "A name of only spaces is no name";
        // characters as a player counts them: an emoji is one, not two halves
        if (new StringInfo(name).LengthInTextElements > MaxLength) return $"A name can be at most {MaxLength} characters long";
        foreach (char c in name)
        {
            if (char.IsControl(c)) return "A name cannot hold control characters (tabs, line breaks)";
        }
        return null;
    }

    /// <summary>The folder name for <paramref name="name"/>, different (ignoring case) from every name in <paramref name="taken"/>.</summary>
    public static string FolderFor(string name, IEnumerable<string> taken)
    {
        var used = new HashSet<string>(taken, StringComparer.OrdinalIgnoreCase);
        string stem = Stem(name);
        if (!used.Contains(stem)) return stem;
        for (int n = 2; ; n++)
        {
            string candidate = $"{stem}-{n}";
            if (!used.Contains(candidate)) return candidate;
        }
    }

    /// <summary>The safe form of a name, before it is made unique.</summary>
    public static string Stem(string name)
    {
        var sb = new StringBuilder(Math.Min(name.Length, MaxFolderLength));
        foreach (char c in name)
        {
            if (sb.Length >= MaxFolderLength) break;
            bool keep = (char.IsLetterOrDigit(c) && !char.IsSurrogate(c)) || c == '-';
            char put = keep ? c : '_';
            // one "_" stands for a run of left-out characters
            if (put == '_' && sb.Length > 0 && sb[^1] == '_') continue;
            sb.Append(put);
        }
        string stem = sb.ToString().Trim('_', '-');
        if (stem.Length == 0) stem = "world";
        if (reserved.Contains(stem)) stem += "_";
        return stem;
    }
}
