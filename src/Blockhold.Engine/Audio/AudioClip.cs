namespace Blockhold.Engine.Audio;

/// <summary>A sound: mono samples in -1 to 1 at a sample rate.</summary>
public sealed class AudioClip(string name, float[] samples, int sampleRate = 44100)
{
    public string Name { get; } = name;

    public float[] Samples { get; } = samples;

    public int SampleRate { get; } = sampleRate;

    public float Length => Samples.Length / (float)SampleRate;

    /// <summary>The host's handle for the loaded sound, kept so it is loaded once.</summary>
    public object? DeviceHandle { get; set; }
}
