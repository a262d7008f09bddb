/*
 * Filters a signal one sample at a time from its last two inputs and outputs. Each setter turns
 * frequency and Q into coefficients through Prepare and Set but leaves that history alone, so a
 * sweep can retune between Process calls without restarting. A default instance outputs zero until
 * a setter runs. As this is a struct, a copy carries its own history, so one stream must stay with
 * one variable.
 */
namespace Blockhold.Game.Content.Sounds;

/// <summary>
/// A two-pole filter (low-pass, high-pass or band-pass). Coefficients may be reset every sample for sweeps;
/// the band-pass peaks at unity gain so stacked formants keep their weights.
/// </summary>
public struct Biquad
{
    private double b0, b1, b2, a1, a2;
    private double x1, x2, y1, y2;

    public static Biquad LowPass(float frequency, float q, int sampleRate)
    {
        var f = new Biquad();
        f.SetLowPass(frequency, q, sampleRate);
        return f;
    }

    public static Biquad HighPass(float frequency, float q, int sampleRate)
    {
        var f = new Biquad();
        f.SetHighPass(frequency, q, sampleRate);
        return f;
    }

    public static Biquad BandPass(float frequency, float q, int sampleRate)
    {
        var f = new Biquad();
        f.SetBandPass(frequency, q, sampleRate);
        return f;
    }

    public void SetLowPass(float frequency, float q, int sampleRate)
    {
        var (cos, alpha) = Prepare(frequency, q, sampleRate);
        // At 0 Hz the gain is the b sum over the a sum, 2(1 - cos) / 2(1 - cos) = 1, so lows keep
        // their level.
        Set((1 - cos) / 2, 1 - cos, (1 - cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    public void SetHighPass(float frequency, float q, int sampleRate)
    {
        var (cos, alpha) = Prepare(frequency, q, sampleRate);
        Set((1 + cos) / 2, -(1 + cos), (1 + cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    public void SetBandPass(float frequency, float q, int sampleRate)
    {
        var (cos, alpha) = Prepare(frequency, q, sampleRate);
        Set(alpha, 0, -alpha, 1 + alpha, -2 * cos, 1 - alpha);
    }

    public float Process(float x)
    {
        double y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
        // Older values shift first; writing x1 before x2 would lose a sample.
        x2 = x1;
        x1 = x;
        y2 = y1;
        y1 = y;
        return (float)y;
    }

    private static (double cos, double alpha) Prepare(float frequency, float q, int sampleRate)
    {
        // keep the corner below Nyquist and the Q positive, or the filter blows up
        double f = Math.Clamp(frequency, 1.0, sampleRate * 0.49);
        double w = 2 * Math.PI * f / sampleRate;
        return (Math.Cos(w), Math.Sin(w) / (2 * Math.Max(q, 0.05)));
    }

    private void Set(double nb0, double nb1, double nb2, double na0, double na1, double na2)
    {
        // Dividing by na0 here spares Process a division; na0 is 1 + alpha, above 1 because
        // Prepare keeps w between 0 and pi.
        b0 = nb0 / na0;
        b1 = nb1 / na0;
        b2 = nb2 / na0;
        a1 = na1 / na0;
        a2 = na2 / na0;
    }
}
