using Blockhold.Engine.Timing;

namespace Blockhold.Engine.Core;

/// <summary>
/// A probe's duration figure in the run report: the slowest span, the mean and the count, each under the key
/// it was given (a key left out is not reported). Spans are wall-clock time between <see cref="Begin"/> and
/// <see cref="End"/>; an end without a begin is ignored.
/// </summary>
public sealed class TimedFigure
{
    private readonly RunReport report;
    private readonly string maxKey;
    private readonly string? meanKey;
    private readonly string? countKey;
    private long startedTicks = -1;
    private long count;
    private double mean;
    private double max;

    public TimedFigure(RunReport report, string maxKey, string? meanKey = null, string? countKey = null)
    {
        ArgumentNullException.ThrowIfNull(report);
        ArgumentException.ThrowIfNullOrWhiteSpace(maxKey);
        this.report = report;
        this.maxKey = maxKey;
        this.meanKey = meanKey;
        this.countKey = countKey;
    }

    public long Count => count;

    public void Begin() => startedTicks = RealClock.Ticks;

    /// <summary>Ends the span begun last and adds it; a second end adds nothing.</summary>
    public void End()
    {
        if (startedTicks < 0) return;
        Add(RealClock.TicksToMs(RealClock.Ticks - startedTicks));
        startedTicks = -1;
    }

    /// <summary>Adds one span measured elsewhere.</summary>
    public void Add(double ms)
    {
        count++;
        mean += (ms - mean) / count;
        if (count == 1 || ms > max) max = ms;
        report.Set(maxKey, max);
        if (countKey is not null) report.Set(countKey, count);
        if (meanKey is not null) report.Set(meanKey, mean);
    }
}
