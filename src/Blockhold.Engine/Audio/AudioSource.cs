using Blockhold.Engine.Scenes;

namespace Blockhold.Engine.Audio;

/// <summary>Plays one clip at a volume through the runtime's sound device.</summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip { get; set; }

    /// <summary>0 to 1.</summary>
    public float Volume { get; set; } = 1f;

    /// <summary>Play the clip as soon as the component is switched on.</summary>
    public bool PlayOnEnable { get; set; }

    public bool IsPlaying => !IsRemoved && Runtime.Audio.IsPlaying(this);

    public void Play()
    {
        if (Clip is null || IsRemoved) return;
        Runtime.Audio.Play(this);
    }

    public void Stop() => Runtime.Audio.Stop(this);

    protected internal override void OnEnable()
    {
        if (PlayOnEnable) Play();
    }

    protected internal override void OnDisable() => Runtime.Audio.Stop(this);
}
