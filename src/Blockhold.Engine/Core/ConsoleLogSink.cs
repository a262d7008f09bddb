/*
 * Stamps each line with the seconds since start, then sends errors to standard error.
 */
namespace Blockhold.Engine.Core;

public sealed class ConsoleLogSink : ILogSink
{
    public void Write(string text, bool isError)
    {
        string line = LogStamp.Now(text, isError);
        if (isError) Console.Error.WriteLine(line);
        else Console.WriteLine(line);
    }
}
