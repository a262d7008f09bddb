namespace Blockhold.Engine.Core;

public sealed class ConsoleLogSink : ILogSink
{
    public void Write(string text, bool isError)
    {
        if (isError) Console.Error.WriteLine("error: " + text);
        else Console.WriteLine(text);
    }
}
