using System.Diagnostics;

namespace Blockhold.Engine.Timing;

/// <summary>
/// The wall clock of the host: the one place that reads the high-resolution timer. Hosts pass its readings
/// into the runtime; game code reads time only through <see cref="Clock"/>.
/// </summary>
public static class RealClock
{
#pragma warning disable RS0030 // the single sanctioned use of the timer
    private static readonly Stopwatch sinceStart = Stopwatch.StartNew();

    public static double Seconds => sinceStart.Elapsed.TotalSeconds;

    public static long Ticks => Stopwatch.GetTimestamp();

    public static double TicksToMs(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    public static long MsToTicks(double ms) => (long)(ms * Stopwatch.Frequency / 1000.0);
#pragma warning restore RS0030
}
