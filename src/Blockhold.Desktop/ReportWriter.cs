using System.Text.Json;
using Blockhold.Engine.Core;
using Blockhold.Engine.Storage;

namespace Blockhold.Desktop;

/// <summary>Writes the run's figures as one JSON object, keys in the order they were first set.</summary>
internal static class ReportWriter
{
    public static byte[] ToJson(RunReport report)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            foreach (var key in report.Keys)
            {
                if (report.TryGetNumber(key, out double value))
                {
                    Number(json, key, value);
                    continue;
                }
                if (report.TryGetText(key, out string text))
                {
                    json.WriteString(key, text);
                    continue;
                }
                var fields = report.GetObject(key);
                if (fields is null) continue;
                json.WriteStartObject(key);
                foreach (var (name, v) in fields) Number(json, name, v);
                json.WriteEndObject();
            }
            json.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    /// <summary>Writes the report whole or not at all, making its folder when needed.</summary>
    public static void Write(RunReport report, string path) => AtomicFile.WriteAllBytes(path, ToJson(report));

    // JSON has no NaN or infinity; a figure that could not be measured is null rather than a broken file
    private static void Number(Utf8JsonWriter json, string name, double value)
    {
        if (!double.IsFinite(value)) json.WriteNull(name);
        else if (value == Math.Floor(value) && Math.Abs(value) < 1e15) json.WriteNumber(name, (long)value);
        else json.WriteNumber(name, Math.Round(value, 4));
    }
}
