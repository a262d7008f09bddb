namespace Blockhold.Engine.Core;

/// <summary>
/// The game's one source of randomness (xorshift128+), seedable so that a run can be replayed.
/// </summary>
public sealed class RandomSource
{
    private ulong s0, s1;

    public RandomSource(int seed) => Seed(seed);

    public int SeedValue { get; private set; }

    public void Seed(int seed)
    {
        SeedValue = seed;
        // splitmix64 spreads a small seed over both words
        ulong z = (ulong)(uint)seed + 0x9E3779B97F4A7C15UL;
        s0 = SplitMix(ref z);
        s1 = SplitMix(ref z);
        if (s0 == 0 && s1 == 0) s1 = 1;
    }

    private static ulong SplitMix(ref ulong z)
    {
        ulong r = z += 0x9E3779B97F4A7C15UL;
        r = (r ^ (r >> 30)) * 0xBF58476D1CE4E5B9UL;
        r = (r ^ (r >> 27)) * 0x94D049BB133111EBUL;
        return r ^ (r >> 31);
    }

    private ulong Next()
    {
        ulong x = s0, y = s1;
        s0 = y;
        x ^= x << 23;
        s1 = x ^ y ^ (x >> 17) ^ (y >> 26);
        return s1 + y;
    }

    /// <summary>A uniform whole number in [min, max); min itself when the range is empty.</summary>
    public int Range(int min, int max)
    {
        if (max <= min) return min;
        ulong span = (ulong)((long)max - min);
        // rejection keeps it uniform for spans that do not divide 2^64
        ulong limit = ulong.MaxValue - (ulong.MaxValue % span);
        ulong v;
        do { v = Next(); } while (v >= limit);
        return (int)(min + (long)(v % span));
    }

    /// <summary>A uniform float in [min, max).</summary>
    public float Range(float min, float max) => min + (float)((Next() >> 11) * (1.0 / (1UL << 53))) * (max - min);
}
