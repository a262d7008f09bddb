namespace Blockhold.Engine.Core;

/// <summary>
/// The runtime's log: ordinary lines and error lines. Each line goes to every sink (the console, the log
/// file, a test's recorder).
/// </summary>
public sealed class Log
{
    private readonly List<ILogSink> sinks = new();

    public void AddSink(ILogSink sink) => sinks.Add(sink);

    public void RemoveSink(ILogSink sink) => sinks.Remove(sink);

    public void Line(string text)
    {
        for (int i = 0; i < sinks.Count; i++) sinks[i].Write(text, false);
    }

    public void Error(string text)
    {
        for (int i = 0; i < sinks.Count; i++) sinks[i].Write(text, true);
    }
}
