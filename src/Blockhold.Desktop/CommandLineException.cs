namespace Blockhold.Desktop;

/// <summary>A command line that cannot be run; the message says what was wrong, for the player to read.</summary>
internal sealed class CommandLineException(string message) : Exception(message);
