namespace Blockhold.Game.Content.Sounds;

/// <summary>
/// White noise from an integer hash of (seed, sample index): the same seed always gives the same sound,
/// and any sample can be read without walking the ones before it.
/// </summary>
public static class HashNoise
{
    public static uint Hash(uint seed, uint index)
    {
        uint h = index * 0x9E3779B1u ^ (seed + 0x7F4A7C15u) * 0x85EBCA77u;
        h ^= h >> 16;
        h *= 0x7FEB352Du;
        h ^= h >> 15;
        h *= 0x846CA68Bu;
        h ^= h >> 16;
        return h;
    }

    /// <summary>A value in [-1, 1).</summary>
    public static float Sample(uint seed, int index) => (Hash(seed, (uint)index) >> 8) * (2f / 16777216f) - 1f;

    /// <summary>A value in [0, 1).</summary>
    public static float Unit(uint seed, int index) => (Hash(seed, (uint)index) >> 8) * (1f / 16777216f);
}
