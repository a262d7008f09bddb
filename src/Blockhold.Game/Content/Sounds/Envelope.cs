namespace Blockhold.Game.Content.Sounds;

/// <summary>Loudness over time, as factors from 0 to 1 at a time in seconds.</summary>
public static class Envelope
{
    /// <summary>A smooth rise over <paramref name="attack"/> seconds, then an exponential fall with time constant <paramref name="decay"/>.</summary>
    public static float AttackDecay(float t, float attack, float decay)
    {
        if (t < 0) return 0;
        if (t < attack) return SmoothStep(t / attack);
        return MathF.Exp(-(t - attack) / decay);
    }

    /// <summary>A swell that rises and falls back to zero over <paramref name="length"/>, loudest at <paramref name="peakAt"/> (0 to 1 of the length).</summary>
    public static float Swell(float t, float length, float peakAt)
    {
        if (t <= 0 || t >= length) return 0;
        float x = t / length;
        float u = x < peakAt ? x / peakAt * 0.5f : 0.5f + (x - peakAt) / (1 - peakAt) * 0.5f;
        float s = MathF.Sin(MathF.PI * u);
        return s * s;
    }

    /// <summary>0 to 1 with flat ends, so a fade has no corner of its own.</summary>
    public static float SmoothStep(float x)
    {
        x = Math.Clamp(x, 0f, 1f);
        return x * x * (3 - 2 * x);
    }

    /// <summary>Raised-cosine fades at both ends, so a clip starts and ends on silence without a click.</summary>
    public static void ApplyFades(float[] samples, int sampleRate, float fadeIn, float fadeOut)
    {
        int n = samples.Length;
        int fin = Math.Min(n, (int)MathF.Ceiling(fadeIn * sampleRate));
        int fout = Math.Min(n, (int)MathF.Ceiling(fadeOut * sampleRate));
        for (int i = 0; i < fin; i++) samples[i] *= 0.5f - 0.5f * MathF.Cos(MathF.PI * i / fin);
        for (int i = 0; i < fout; i++) samples[n - 1 - i] *= 0.5f - 0.5f * MathF.Cos(MathF.PI * i / fout);
    }
}
