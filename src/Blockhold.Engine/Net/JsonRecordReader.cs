using System.Text;
using System.Text.Json;
using System.Text.Unicode;

namespace Blockhold.Engine.Net;

/// <summary>
/// Reads a document that is one JSON object of string values into an <see cref="IStringRecord"/>. A value that
/// is not a JSON string leaves its field absent; the document as a whole is refused (and the record left
/// untouched) when it is empty, larger than <see cref="MaxBytes"/>, nested deeper than <see cref="MaxDepth"/>,
/// not a single JSON object, not JSON at all (an HTML error page, say), or not valid text: a byte that is not
/// UTF-8, or a lone surrogate (<c>"\ud800"</c>) in a key or a value. Nothing the document holds makes it throw.
/// </summary>
public static class JsonRecordReader
{
    public const int MaxBytes = 64 * 1024;

    /// <summary>The document is flat; a little nesting in values we skip is tolerated, more is refused.</summary>
    public const int MaxDepth = 8;

    private static readonly UTF8Encoding strict = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static bool TryFill(string? text, IStringRecord record, out string? error)
    {
        ArgumentNullException.ThrowIfNull(record);
        if (text is null) return TryFill(ReadOnlySpan<byte>.Empty, record, out error);
        if (text.Length > MaxBytes)
        {
            error = $"the document is larger than {MaxBytes} bytes";
            return false;
        }
        byte[] bytes;
        try
        {
            bytes = strict.GetBytes(text);
        }
        catch (EncoderFallbackException)
        {
            error = "the document is not valid text (it holds a lone surrogate)";
            return false;
        }
        return TryFill(bytes, record, out error);
    }

    /// <summary>The document as it came, in UTF-8 (a byte order mark before it is allowed).</summary>
    public static bool TryFill(ReadOnlySpan<byte> utf8, IStringRecord record, out string? error)
    {
        ArgumentNullException.ThrowIfNull(record);
        if (utf8.StartsWith("\uFEFF"u8)) utf8 = utf8[3..];
        if (utf8.Trim(" \t\r\n"u8).IsEmpty)
        {
            error = "the document is empty";
            return false;
        }
        if (utf8.Length > MaxBytes)
        {
            error = $"the document is larger than {MaxBytes} bytes";
            return false;
        }
        if (!Utf8.IsValid(utf8))
        {
            error = "the document is not valid UTF-8 text";
            return false;
        }
        var found = new List<(string key, string value)>();
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { MaxDepth = MaxDepth });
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
        catch (InvalidOperationException)
        {
            // the bytes are UTF-8, so this is an escaped lone surrogate
            error = $"the document is not valid text (a lone surrogate near byte {reader.TokenStartIndex})";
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
