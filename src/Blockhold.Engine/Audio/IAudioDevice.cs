namespace Blockhold.Engine.Audio;

/// <summary>What plays sounds: the desktop's sound card, or a silent device that only records.</summary>
public interface IAudioDevice
{
    /// <summary>The global volume, 0 to 1, applied over every source.</summary>
    float ListenerVolume { get; set; }

    void Play(AudioSource source);

    void Stop(AudioSource source);

    bool IsPlaying(AudioSource source);
}
