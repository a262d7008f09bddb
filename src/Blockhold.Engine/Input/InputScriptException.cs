/*
 * Carries a script's bad line number, counted from 1, into the message.
 */
namespace Blockhold.Engine.Input;

public sealed class InputScriptException(int line, string message) : Exception($"line {line}: {message}")
{
    public int LineNumber { get; } = line;
}
