using System.Text;
using System.Text.Json;

namespace Blockhold.Engine.Net;

/// <summary>
/// Reads a document that is one JSON object of string values into an <see cref="IStringRecord"/>. A value that
/// is not a JSON string leaves its field absent; the document as a whole is refused (and the record left
/// untouched) when it is empty, larger than <see cref="MaxBytes"/>, nested deeper than <see cref="MaxDepth"/>,
/// not a single JSON object, or not JSON at all (an HTML error page, say).
/// </summary>
public static class JsonRecordReader
{
    public const int MaxBytes = 64 * 1024;

    /// <summary>The document is flat; a little nesting in values we skip is tolerated, more is refused.</summary>
    public const int MaxDepth = 8;

    public static bool TryFill(string? text, IStringRecord record, out string? error)
    {
        ArgumentNullException.ThrowIfNull(record);
        if (string.IsNullOrWhiteSpace(text))
        {
            error = "the document is empty";
            return false;
        }
        if (text.Length > MaxBytes || Encoding.UTF8.GetByteCount(text) > MaxBytes)
        {
            error = $"the document is larger than {MaxBytes} bytes";
            return false;
        }
        var found = new List<(string key, string value)>();
        var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(text), new JsonReaderOptions { MaxDepth = MaxDepth });
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                error = "the document is not a JSON object";
                return false;
            }
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                string key = reader.GetString()!;
                reader.Read();
                if (reader.TokenType == JsonTokenType.String) found.Add((key, reader.GetString()!));
                else reader.Skip();
            }
            while (reader.Read())
            {
                // only white space may follow the object; anything else throws
            }
        }
        catch (JsonException e)
        {
            error = $"the document is not valid JSON ({Shorten(e.Message)})";
            return false;
        }
        foreach (var (key, value) in found) record.SetField(key, value);
        error = null;
        return true;
    }

    private static string Shorten(string message)
    {
        int cut = message.IndexOf(". ", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message;
    }
}
