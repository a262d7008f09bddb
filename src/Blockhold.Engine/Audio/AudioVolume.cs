namespace Blockhold.Engine.Audio;

/// <summary>The one rule for every volume we accept: kept within 0 to 1, and a value that is not a number changes nothing.</summary>
public static class AudioVolume
{
    /// <summary>The volume to keep when <paramref name="value"/> is asked for over <paramref name="current"/>.</summary>
    public static float Clamp(float value, float current)
    {
        if (float.IsNaN(value)) return current;
        return value < 0f ? 0f : value > 1f ? 1f : value;
    }
}
