using System.Text.Json;

namespace Blockhold.Engine.Storage;

/// <summary>
/// Reads one of our settings files: a JSON object whose named sections are objects of values by key
/// (prefs.json's "ints" and "floats", keys.json's "keys"). The file comes through <see cref="BoundedFile"/>
/// with the caller's cap; other top-level members are skipped.
/// <para>
/// What can be kept is kept: each entry is handed to the caller on its own, and an entry whose key or value
/// is not valid text (a bad UTF-8 byte, a lone surrogate such as <c>"\ud800"</c>) is refused on its own while
/// the rest are read. A file cut short or garbled keeps the entries read before the damage. A file that
/// could not be read whole (refused, truncated, garbled, or not opened at all) is kept aside as
/// <c>name.corrupt</c>, so the caller may write its own file over it without losing what was there.
/// Nothing here throws for what the file holds.
/// </para>
/// </summary>
public static class SettingsFile
{
    /// <summary>The document is flat; a little nesting in values we skip is tolerated, more is damage.</summary>
    public const int MaxDepth = 8;

    /// <summary>One entry of a section, as read.</summary>
    public delegate void EntryFound(string section, string key, SettingsValue value);

    /// <summary>An entry of a section refused for its text; <paramref name="why"/> says what was wrong.</summary>
    public delegate void EntryRefused(string section, string why);

    public static SettingsFileRead Read(string path, int maxBytes, IReadOnlyCollection<string> sections, EntryFound found, EntryRefused refused)
    {
        var file = BoundedFile.Read(path, maxBytes);
        if (file.IsMissing) return new SettingsFileRead(SettingsFileStatus.Missing, "", null, 0, 0);
        if (!file.IsOk)
        {
            // even a file we may not read is moved out of the way of the one we will write
            if (file.Status == BoundedReadStatus.Unreadable) return Aside(path, SettingsFileStatus.Unreadable, file.Problem, 0, 0);
            return Aside(path, SettingsFileStatus.Refused, file.Problem, 0, 0);
        }
        var bytes = file.Bytes!;
        if (bytes.AsSpan().Trim(" \t\r\n"u8).IsEmpty) return Aside(path, SettingsFileStatus.Refused, "is empty", 0, 0);

        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { MaxDepth = MaxDepth });
        int kept = 0, seen = 0;
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                return Aside(path, SettingsFileStatus.Refused, "does not hold a JSON object", 0, 0);
            }
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                bool named = TryText(ref reader, out string section);
                reader.Read();
                if (named && reader.TokenType == JsonTokenType.StartObject && sections.Contains(section))
                {
                    seen++;
                    ReadSection(ref reader, section, found, refused, ref kept);
                }
                else
                {
                    if (!named) refused("", "a section name that is not valid text (a bad byte or a lone surrogate)");
                    reader.Skip();
                }
            }
            // anything after the object is damage too
            while (reader.Read())
            {
            }
        }
        catch (JsonException)
        {
            return Aside(path, SettingsFileStatus.Damaged, $"is truncated or garbled near byte {reader.BytesConsumed}", kept, seen);
        }
        return new SettingsFileRead(SettingsFileStatus.Read, "", null, kept, seen);
    }

    private static void ReadSection(ref Utf8JsonReader reader, string section, EntryFound found, EntryRefused refused, ref int kept)
    {
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            if (!TryText(ref reader, out string key))
            {
                reader.Read();
                reader.Skip();
                refused(section, "a key that is not valid text (a bad byte or a lone surrogate)");
                continue;
            }
            reader.Read();
            SettingsValue value;
            switch (reader.TokenType)
            {
                case JsonTokenType.Number:
                    bool whole = reader.TryGetInt32(out int i);
                    bool fits = reader.TryGetDouble(out double d);
                    value = new SettingsValue(SettingsValueKind.Number, null, whole, i, fits, d);
                    break;
                case JsonTokenType.String:
                    if (!TryText(ref reader, out string text))
                    {
                        refused(section, $"the value of '{key}' is not valid text (a bad byte or a lone surrogate)");
                        continue;
                    }
                    value = new SettingsValue(SettingsValueKind.String, text, false, 0, false, 0);
                    break;
                default:
                    reader.Skip();
                    value = new SettingsValue(SettingsValueKind.Other, null, false, 0, false, 0);
                    break;
            }
            found(section, key, value);
            kept++;
        }
    }

    // bad UTF-8 and lone surrogates pass the reader and only fail when the text is taken out
    private static bool TryText(ref Utf8JsonReader reader, out string text)
    {
        try
        {
            text = reader.GetString()!;
            return true;
        }
        catch (InvalidOperationException)
        {
            text = "";
            return false;
        }
    }

    private static SettingsFileRead Aside(string path, SettingsFileStatus status, string problem, int kept, int seen) =>
        new(status, problem, BoundedFile.KeepAside(path), kept, seen);
}
