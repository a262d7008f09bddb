using Blockhold.Engine.Scenes;

namespace Blockhold.Engine.Audio;

/// <summary>Plays one clip at a volume through the runtime's sound device; not positional, full pitch.</summary>
public sealed class AudioSource : Component
{
    private float volume = 1f;

    public AudioClip? Clip { get; set; }

    /// <summary>Which of the player's volumes this source follows.</summary>
    public AudioChannel Channel { get; set; }

    /// <summary>What the device plays it at: <see cref="Volume"/> times the player's volume of its channel.</summary>
    public float EffectiveVolume => volume * Runtime.Service<AudioMixer>().VolumeOf(Channel);

    /// <summary>0 to 1, clamped; NaN leaves it as it was. Read by the device when the sound starts.</summary>
    public float Volume
    {
        get => volume;
        set => volume = AudioVolume.Clamp(value, volume);
    }

    /// <summary>Start the clip again each time it ends, until stopped.</summary>
    public bool Loop { get; set; }

    /// <summary>Play the clip as soon as the component is switched on.</summary>
    public bool PlayOnEnable { get; set; }

    public bool IsPlaying => IsActiveAndEnabled && Runtime.Audio.IsPlaying(this);

    /// <summary>
    /// Starts the clip from its beginning, cutting what this source was playing. With no clip the source
    /// falls silent; a source that is switched off stays silent.
    /// </summary>
    public void Play()
    {
        if (!IsActiveAndEnabled) return;
        if (Clip is null)
        {
            Runtime.Audio.Stop(this);
            return;
        }
        Runtime.Audio.Play(this);
    }

    public void Stop()
    {
        if (IsActiveAndEnabled) Runtime.Audio.Stop(this);
    }

    protected internal override void OnEnable()
    {
        if (PlayOnEnable) Play();
    }

    protected internal override void OnDisable() => Runtime.Audio.Stop(this);

    protected internal override void OnRemove() => Runtime.Audio.Release(this);
}
