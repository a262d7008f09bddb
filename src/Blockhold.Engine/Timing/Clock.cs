namespace Blockhold.Engine.Timing;

/// <summary>
/// The runtime's clocks. Game time advances by the frame step times the time scale (0 stops it); unscaled time
/// by the frame step alone; real time is the host's wall clock since the application started.
/// </summary>
public sealed class Clock
{
    private float timeScale = 1f;

    /// <summary>Game time in seconds.</summary>
    public double Time { get; private set; }

    /// <summary>Game time that passed in this frame (scaled).</summary>
    public float DeltaTime { get; private set; }

    public double UnscaledTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Seconds of real time since the application started.</summary>
    public double RealTime { get; private set; }

    public long FrameCount { get; private set; }

    /// <summary>Multiplies game time; 0 stops it. A change takes effect from the next frame on.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsFinite(value) && value >= 0 ? value : 0f;
    }

    internal void Advance(float unscaledStep, double realTime)
    {
        if (!float.IsFinite(unscaledStep) || unscaledStep < 0) unscaledStep = 0;
        UnscaledDeltaTime = unscaledStep;
        UnscaledTime += unscaledStep;
        DeltaTime = unscaledStep * timeScale;
        Time += DeltaTime;
        RealTime = realTime;
        FrameCount++;
    }
}
