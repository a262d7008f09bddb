namespace Blockhold.Engine.Core;

/// <summary>Keeps every line in memory, for tests and the headless host.</summary>
public sealed class RecordingLogSink : ILogSink
{
    public List<string> Lines { get; } = new();
    public List<string> Errors { get; } = new();

    public void Write(string text, bool isError)
    {
        Lines.Add(text);
        if (isError) Errors.Add(text);
    }
}
