using System.Globalization;
using Blockhold.Engine.Timing;

namespace Blockhold.Engine.Core;

/// <summary>
/// The seconds since the process started, put in front of each line the console and the log file show, so
/// a player's log says when each thing happened ("  12.345 Screenshot saved to …").
/// </summary>
public static class LogStamp
{
    public static string Format(double seconds, string text, bool isError) =>
        seconds.ToString("0.000", CultureInfo.InvariantCulture).PadLeft(8) + (isError ? "  error: " : "  ") + text;

    public static string Now(string text, bool isError) => Format(RealClock.Seconds, text, isError);
}
