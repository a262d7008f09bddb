using System.Runtime.CompilerServices;

namespace Blockhold.Engine.Noise;

/// <summary>
/// 2D gradient noise: smooth, continuous, the same value for the same point on every run and thread, and
/// about 0 to 1 (0.5 on every whole-number lattice point). Quintic fade between the four corner gradients;
/// the lattice repeats every 256 units, far beyond anything one world samples between two octaves.
/// </summary>
public static class Perlin
{
    /// <summary>Stretches the raw gradient sum (never beyond ±√2/2 with unit gradients) over 0 to 1.</summary>
    public const float Gain = 0.7f;

    // the lattice hash, doubled so corner lookups never wrap
    private static readonly byte[] perm = BuildPermutation();

    // eight unit gradients at 22.5° + k × 45°, so no lattice axis is favoured
    private static readonly float[] gradX = BuildGradients(Math.Cos);
    private static readonly float[] gradY = BuildGradients(Math.Sin);

    /// <summary>Noise at (x, y), about 0 to 1.</summary>
    // optimised from the first call: the world fill runs it millions of times in its first frame
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Noise(float x, float y)
    {
        float fx = MathF.Floor(x);
        float fy = MathF.Floor(y);
        float xf = x - fx;
        float yf = y - fy;
        int xi = (int)fx & 255;
        int yi = (int)fy & 255;

        var p = perm;
        int a = p[xi] + yi;
        int b = p[xi + 1] + yi;
        float n00 = Grad(p[a], xf, yf);
        float n10 = Grad(p[b], xf - 1f, yf);
        float n01 = Grad(p[a + 1], xf, yf - 1f);
        float n11 = Grad(p[b + 1], xf - 1f, yf - 1f);

        float u = Fade(xf);
        float v = Fade(yf);
        float nx0 = n00 + u * (n10 - n00);
        float nx1 = n01 + u * (n11 - n01);
        return 0.5f + Gain * (nx0 + v * (nx1 - nx0));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Fade(float t) => t * t * t * (t * (t * 6f - 15f) + 10f);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Grad(int hash, float x, float y)
    {
        int k = hash & 7;
        return gradX[k] * x + gradY[k] * y;
    }

    private static float[] BuildGradients(Func<double, double> component)
    {
        var g = new float[8];
        for (int k = 0; k < 8; k++) g[k] = (float)component((22.5 + 45.0 * k) * Math.PI / 180.0);
        return g;
    }

    private static byte[] BuildPermutation()
    {
        var table = new byte[512 + 1];
        var order = new byte[256];
        for (int i = 0; i < 256; i++) order[i] = (byte)i;
        // a fixed shuffle: the world's shapes hang on this table, so it never changes
        uint state = 0x6B6F6C64u;
        for (int i = 255; i > 0; i--)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            int j = (int)(state % (uint)(i + 1));
            (order[i], order[j]) = (order[j], order[i]);
        }
        for (int i = 0; i < 513; i++) table[i] = order[i & 255];
        return table;
    }
}
