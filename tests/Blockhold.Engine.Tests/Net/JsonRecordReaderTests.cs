/*
 * Checks that JsonRecordReader copies the string values of one small JSON object into a record,
 * and that it is all or nothing. The nested Record keeps whatever SetField receives in a
 * dictionary, so an empty dictionary proves that a refused document wrote nothing. Text and raw
 * UTF-8 bytes are both tried, as each can be broken in its own way.
 */
using Blockhold.Engine.Net;

namespace Blockhold.Engine.Tests.Net;

public class JsonRecordReaderTests
{
    private sealed class Record : IStringRecord
    {
        public readonly Dictionary<string, string> Fields = new();

        public void SetField(string key, string value) => Fields[key] = value;
    }

    [Fact]
    public void String_values_fill_their_fields_and_other_values_leave_them_absent()
    {
        var r = new Record();
        // A appears twice and the later value wins, with its spaces kept. The escapes in G are
        // decoded, and the x inside E does not surface as a field.
        string doc = "{ \"A\": \"1\", \"B\": 2, \"C\": true, \"D\": null, \"E\": {\"x\": \"y\"}, \"F\": [\"z\"], \"G\": \"\\u00e9\\n\", \"A\": \" 3 \" }";

        Assert.True(JsonRecordReader.TryFill(doc, r, out string? error), error);

        Assert.Equal(new Dictionary<string, string> { ["A"] = " 3 ", ["G"] = "é\n" }, r.Fields);
    }

    /// <summary>
    /// Several rows start with a sound "A": "1" and go wrong later. A reader that set fields as it
    /// went would leave A behind, so the whole document has to be checked before the first
    /// SetField.
    /// </summary>
    public static TheoryData<string, string> Refused => new()
    {
        { "empty", "" },
        { "white space", "  \n " },
        { "an HTML page", "<!DOCTYPE html><html><body>502 Bad Gateway</body></html>" },
        { "an array", "[{\"A\": \"1\"}]" },
        { "a bare string", "\"A\"" },
        { "null", "null" },
        { "two objects", "{\"A\": \"1\"} {\"B\": \"2\"}" },
        { "cut short", "{\"A\": \"1\", \"B\": \"2" },
        { "a comment", "{\"A\": \"1\" /* no */}" },
        { "nested deeper than allowed", "{\"A\": \"1\", \"B\": " + new string('[', 5000) + new string(']', 5000) + "}" },
        { "larger than 64 KiB", "{\"A\": \"" + new string('x', 70 * 1024) + "\"}" },
        { "a lone surrogate in a value", "{\"A\": \"1\", \"B\": \"\\ud800\"}" },
        { "a lone surrogate in a key", "{\"\\udc00\": \"1\", \"B\": \"2\"}" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_document_that_is_not_one_small_object_is_refused_and_fills_nothing(string why, string doc)
    {
        var r = new Record();

        bool read = JsonRecordReader.TryFill(doc, r, out string? error);

        Assert.False(read, $"{why} must be refused");
        Assert.NotNull(error);
        Assert.Empty(r.Fields);
    }

    /// <summary>
    /// 0xFF occurs nowhere in UTF-8, 0xC3 needs a following byte that the quote is not, and ED A0
    /// 80 would spell the surrogate D800, which UTF-8 forbids.
    /// </summary>
    public static TheoryData<string, byte[]> BadBytes => new()
    {
        { "a bad byte in a value", [.. "{\"A\": \"1\", \"B\": \""u8.ToArray(), 0xFF, .. "\"}"u8.ToArray()] },
        { "a bad byte in a key", [.. "{\"A"u8.ToArray(), 0xC3, .. "\": \"1\"}"u8.ToArray()] },
        { "a surrogate written out in UTF-8", [.. "{\"A\": \""u8.ToArray(), 0xED, 0xA0, 0x80, .. "\"}"u8.ToArray()] },
    };

    [Theory]
    [MemberData(nameof(BadBytes))]
    public void A_document_whose_bytes_are_not_UTF_8_is_refused_and_fills_nothing(string why, byte[] doc)
    {
        var r = new Record();
        Assert.False(JsonRecordReader.TryFill(doc, r, out string? error), $"{why} must be refused");
        Assert.Contains("valid", error);
        Assert.Empty(r.Fields);
        // a lone surrogate in a string handed in as text (the theory's data cannot carry one)
        Assert.False(JsonRecordReader.TryFill("{\"A\": \"\ud800\"}", r, out _));
        // The record is still empty after two refusals, so it can be used again here. A leading
        // byte order mark is skipped and does not count as a bad byte.
        Assert.True(JsonRecordReader.TryFill("\uFEFF{\"A\": \"1\"}"u8, r, out error), error);
        Assert.Equal("1", r.Fields["A"]);
    }
}
