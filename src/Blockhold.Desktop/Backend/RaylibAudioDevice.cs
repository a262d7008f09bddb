using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Blockhold.Engine.Audio;
using Raylib_cs;

namespace Blockhold.Desktop.Backend;

/// <summary>
/// Plays through the sound card. Each clip is loaded once (its handle in <see cref="AudioClip.DeviceHandle"/>);
/// a playing source holds an alias of its clip's sound, so several sources can sound one clip at once. The
/// listener volume is Raylib's master volume. <see cref="Update"/> each frame restarts looping sources and
/// hands finished aliases back for reuse.
/// A device with no card behind it (a null output) takes sound as fast as it is mixed, and its thread then
/// spins a whole core away from drawing; <see cref="TakesFasterThanHeard"/> tells it apart in its first moments.
/// </summary>
internal sealed class RaylibAudioDevice : IAudioDevice, IDisposable
{
    private sealed class LoadedClip
    {
        public Sound Sound;
        public readonly Stack<Sound> Idle = new();
    }

    private readonly Dictionary<AudioSource, (Sound alias, LoadedClip clip)> playing = new();
    private readonly List<AudioClip> loaded = new();
    private readonly List<AudioSource> finished = new();
    private float listenerVolume = 1f;

    // the sound frames the device has taken from the mixer since it opened, counted on its own thread (there
    // is one device in a process, and the mixer's callback has no room for anything but a static)
    private static long framesTaken;
    private readonly double openedAt;
    private bool counting;

    /// <summary>No card plays faster than this many frames a second.</summary>
    public const double FastestCard = 192_000;

    /// <summary>What a card may take ahead at the start (its buffers filled), in seconds of sound.</summary>
    public const double CardBufferSeconds = 0.5;

    /// <summary>How long after opening the device it is watched, in seconds.</summary>
    public const double WatchSeconds = 3;

    private RaylibAudioDevice(double openedAt)
    {
        this.openedAt = openedAt;
    }

    /// <summary>Opens the sound card at <paramref name="now"/> (real seconds), or gives nothing when there is none to open.</summary>
    public static unsafe RaylibAudioDevice? TryOpen(double now)
    {
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Raylib.CloseAudioDevice();
            return null;
        }
        Interlocked.Exchange(ref framesTaken, 0);
        Raylib.AttachAudioMixedProcessor(&CountFrames);
        return new RaylibAudioDevice(now) { counting = true };
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static unsafe void CountFrames(void* buffer, uint frames) => Interlocked.Add(ref framesTaken, frames);

    /// <summary>
    /// True when the device has taken more sound than any card could play since it opened (and what a card
    /// buffers at the start): nothing is heard from it. Watched for the first seconds only.
    /// </summary>
    public unsafe bool TakesFasterThanHeard(double now)
    {
        if (!counting) return false;
        double seconds = now - openedAt;
        if (Faster(Interlocked.Read(ref framesTaken), seconds)) return true;
        if (seconds >= WatchSeconds)
        {
            Raylib.DetachAudioMixedProcessor(&CountFrames);
            counting = false;
        }
        return false;
    }

    /// <summary>Whether <paramref name="frames"/> taken in <paramref name="seconds"/> are more than a card could play.</summary>
    public static bool Faster(long frames, double seconds) => frames > (seconds + CardBufferSeconds) * FastestCard;

    public float ListenerVolume
    {
        get => listenerVolume;
        set
        {
            listenerVolume = AudioVolume.Clamp(value, listenerVolume);
            Raylib.SetMasterVolume(listenerVolume);
        }
    }

    /// <summary>Sounds started on the card since it opened.</summary>
    public long Plays { get; private set; }

    public void Play(AudioSource source)
    {
        var clip = source.Clip;
        if (clip is null) return;
        Plays++;
        Stop(source);
        var loadedClip = Load(clip);
        var alias = loadedClip.Idle.Count > 0 ? loadedClip.Idle.Pop() : Raylib.LoadSoundAlias(loadedClip.Sound);
        Raylib.SetSoundVolume(alias, source.EffectiveVolume);
        Raylib.PlaySound(alias);
        playing[source] = (alias, loadedClip);
    }

    public void Stop(AudioSource source)
    {
        if (!playing.Remove(source, out var p)) return;
        Raylib.StopSound(p.alias);
        p.clip.Idle.Push(p.alias);
    }

    public bool IsPlaying(AudioSource source) => playing.TryGetValue(source, out var p) && Raylib.IsSoundPlaying(p.alias);

    public void Release(AudioSource source) => Stop(source);

    /// <summary>Once a frame: loops what loops, and takes back the aliases of sounds that have ended.</summary>
    public void Update()
    {
        foreach (var (source, p) in playing)
        {
            if (Raylib.IsSoundPlaying(p.alias)) continue;
            if (source.Loop && !source.IsRemoved) Raylib.PlaySound(p.alias);
            else finished.Add(source);
        }
        foreach (var source in finished) Stop(source);
        finished.Clear();
    }

    private unsafe LoadedClip Load(AudioClip clip)
    {
        if (clip.DeviceHandle is LoadedClip done) return done;
        var result = new LoadedClip();
        fixed (float* samples = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.Samples.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = 1,
                Data = samples,
            };
            result.Sound = Raylib.LoadSoundFromWave(wave);
        }
        clip.DeviceHandle = result;
        loaded.Add(clip);
        return result;
    }

    public void Dispose()
    {
        foreach (var (_, p) in playing)
        {
            Raylib.StopSound(p.alias);
            p.clip.Idle.Push(p.alias);
        }
        playing.Clear();
        foreach (var clip in loaded)
        {
            if (clip.DeviceHandle is not LoadedClip c) continue;
            while (c.Idle.Count > 0) Raylib.UnloadSoundAlias(c.Idle.Pop());
            Raylib.UnloadSound(c.Sound);
            clip.DeviceHandle = null;
        }
        loaded.Clear();
        if (counting)
        {
            unsafe
            {
                Raylib.DetachAudioMixedProcessor(&CountFrames);
            }
            counting = false;
        }
        Raylib.CloseAudioDevice();
    }
}
