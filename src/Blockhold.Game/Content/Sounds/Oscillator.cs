namespace Blockhold.Game.Content.Sounds;

/// <summary>
/// A phase-accumulating oscillator whose frequency may change every sample (for pitch sweeps). Saw and square
/// edges are smoothed with a polynomial step so high notes do not fold back into harsh aliases.
/// </summary>
public struct Oscillator(int sampleRate)
{
    private double phase;

    public readonly int SampleRate => sampleRate;

    /// <summary>The phase in cycles, 0 to 1.</summary>
    public readonly double Phase => phase;

    public float Next(Waveform wave, float frequency)
    {
        double dt = Math.Clamp(frequency / (double)sampleRate, 0, 0.5);
        double p = phase;
        double v = wave switch
        {
            Waveform.Sine => Math.Sin(2 * Math.PI * p),
            Waveform.Triangle => 1 - 4 * Math.Abs(p - 0.5),
            Waveform.Saw => 2 * p - 1 - Blep(p, dt),
            Waveform.Square => (p < 0.5 ? 1 : -1) + Blep(p, dt) - Blep((p + 0.5) % 1, dt),
            _ => 0,
        };
        phase = p + dt;
        if (phase >= 1) phase -= 1;
        return (float)v;
    }

    // the correction that rounds off a jump at phase 0 over one sample on either side
    private static double Blep(double p, double dt)
    {
        if (dt <= 0) return 0;
        if (p < dt)
        {
            double t = p / dt;
            return t + t - t * t - 1;
        }
        if (p > 1 - dt)
        {
            double t = (p - 1) / dt;
            return t * t + t + t + 1;
        }
        return 0;
    }
}
