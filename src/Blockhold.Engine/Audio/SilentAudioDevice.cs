namespace Blockhold.Engine.Audio;

/// <summary>
/// Plays nothing but remembers every play, for headless runs and tests. A source counts as playing for the
/// clip's length of unscaled time, or until stopped when it loops.
/// </summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    private readonly Dictionary<AudioSource, double> playingUntil = new();
    private float listenerVolume = 1f;

    public float ListenerVolume
    {
        get => listenerVolume;
        set => listenerVolume = AudioVolume.Clamp(value, listenerVolume);
    }

    /// <summary>Every sound started, in order; grows by one record per play and allocates nothing else.</summary>
    public List<PlayedSound> Played { get; } = new();

    /// <summary>Sources the device still holds a playing record for.</summary>
    public int TrackedSources => playingUntil.Count;

    public void Play(AudioSource source)
    {
        if (source.Clip is null) return;
        double now = source.Runtime.Clock.UnscaledTime;
        Played.Add(new PlayedSound(source.Clip.Name, source.EffectiveVolume, now, source, listenerVolume));
        playingUntil[source] = source.Loop ? double.PositiveInfinity : now + source.Clip.Length;
    }

    public void Stop(AudioSource source) => playingUntil.Remove(source);

    public bool IsPlaying(AudioSource source) =>
        playingUntil.TryGetValue(source, out var until) && source.Runtime.Clock.UnscaledTime < until;

    public void Release(AudioSource source) => playingUntil.Remove(source);

    /// <summary>The plays of one clip, by name.</summary>
    public int CountOf(string clip)
    {
        int n = 0;
        foreach (var p in Played)
        {
            if (p.Clip == clip) n++;
        }
        return n;
    }
}
