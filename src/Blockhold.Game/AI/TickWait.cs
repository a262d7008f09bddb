using Blockhold.Engine.Timing;

namespace Blockhold.Game.AI;

/// <summary>
/// A reusable wait until a moment of game time. Counting each tick from the last one's due time, rather than
/// from the frame that ran it, keeps a fixed rate whatever the frame rate, and waiting costs no allocation.
/// </summary>
internal sealed class TickWait : IRoutineWait
{
    // the same slack the routine scheduler grants waits of game time, so float steps that sum a hair short still count
    private const double Slack = 1e-6;

    private readonly Clock clock;

    public TickWait(Clock clock) => this.clock = clock;

    /// <summary>The game time at which the wait ends.</summary>
    public double Due { get; private set; }

    public bool KeepWaiting => clock.Time < Due - Slack;

    /// <summary>Ends the wait <paramref name="seconds"/> from now.</summary>
    public TickWait From(double now, double seconds)
    {
        Due = now + seconds;
        return this;
    }

    /// <summary>Ends the wait one period after the last due time; one that fell far behind starts again from now.</summary>
    public TickWait Next(double period, int maxBehind = 3)
    {
        Due += period;
        if (clock.Time - Due > period * maxBehind) Due = clock.Time + period;
        return this;
    }

    /// <summary>True while a tick that should already have run is still owed.</summary>
    public bool Overdue => clock.Time >= Due - Slack;
}
