namespace Blockhold.Engine.Audio;

/// <summary>
/// Plays nothing but remembers every play, for headless runs and tests. A source counts as playing for the
/// clip's length of unscaled time.
/// </summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    private readonly Dictionary<AudioSource, double> playingUntil = new();

    public float ListenerVolume { get; set; } = 1f;

    public List<PlayedSound> Played { get; } = new();

    public void Play(AudioSource source)
    {
        if (source.Clip is null) return;
        double now = source.Runtime.Clock.UnscaledTime;
        Played.Add(new PlayedSound(source.Clip.Name, source.Volume, now, source));
        playingUntil[source] = now + source.Clip.Length;
    }

    public void Stop(AudioSource source) => playingUntil.Remove(source);

    public bool IsPlaying(AudioSource source) =>
        playingUntil.TryGetValue(source, out var until) && source.Runtime.Clock.UnscaledTime < until;
}
