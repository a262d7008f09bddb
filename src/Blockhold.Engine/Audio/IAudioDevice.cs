namespace Blockhold.Engine.Audio;

/// <summary>
/// What plays sounds: the desktop's sound card, or a silent device that only records. A source plays one
/// sound at a time; <see cref="Play"/> on a source that is still sounding cuts it and starts its clip again
/// from the beginning, at the source's volume times <see cref="ListenerVolume"/>.
/// </summary>
public interface IAudioDevice
{
    /// <summary>
    /// The global volume over every source, 0 to 1. Setters keep it in range through
    /// <see cref="AudioVolume.Clamp"/>: out-of-range values are clamped, NaN is ignored.
    /// </summary>
    float ListenerVolume { get; set; }

    /// <summary>Starts the source's clip (never null here) with its volume and loop setting.</summary>
    void Play(AudioSource source);

    void Stop(AudioSource source);

    bool IsPlaying(AudioSource source);

    /// <summary>The source has been removed and will never play again: drop whatever is held for it.</summary>
    void Release(AudioSource source) => Stop(source);
}
