using System.Numerics;

namespace Blockhold.Game.Tests.Content.Sounds;

/// <summary>Numbers that stand in for listening: how bright a sound is, and how loud a tone comes through.</summary>
internal static class SoundMeasures
{
    /// <summary>The power-weighted mean frequency of the whole clip, in Hz.</summary>
    public static double Centroid(float[] samples, int sampleRate)
    {
        int n = 1;
        while (n < samples.Length) n <<= 1;
        var bins = new Complex[n];
        for (int i = 0; i < samples.Length; i++) bins[i] = samples[i];
        Fft(bins);
        double weighted = 0, total = 0;
        for (int k = 1; k < n / 2; k++)
        {
            double power = bins[k].Magnitude * bins[k].Magnitude;
            weighted += power * k * sampleRate / n;
            total += power;
        }
        return weighted / total;
    }

    /// <summary>Peak of the second half of the output for a unit sine, once the filter has settled.</summary>
    public static float Gain(Func<float, float> filter, float frequency, int sampleRate)
    {
        float peak = 0;
        for (int i = 0; i < sampleRate / 5; i++)
        {
            float y = filter(MathF.Sin(2 * MathF.PI * frequency * i / sampleRate));
            if (i >= sampleRate / 10) peak = MathF.Max(peak, MathF.Abs(y));
        }
        return peak;
    }

    private static void Fft(Complex[] a)
    {
        int n = a.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) (a[i], a[j]) = (a[j], a[i]);
        }
        for (int len = 2; len <= n; len <<= 1)
        {
            double angle = -2 * Math.PI / len;
            var step = new Complex(Math.Cos(angle), Math.Sin(angle));
            for (int i = 0; i < n; i += len)
            {
                var w = Complex.One;
                for (int k = 0; k < len / 2; k++)
                {
                    var u = a[i + k];
                    var v = a[i + k + len / 2] * w;
                    a[i + k] = u + v;
                    a[i + k + len / 2] = u - v;
                    w *= step;
                }
            }
        }
    }
}
