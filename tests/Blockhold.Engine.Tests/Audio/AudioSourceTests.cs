/*
 * Checks AudioSource and its silent device on a headless host, plus the WAV encoder. The host
 * steps game time by hand and lists each play in SoundsPlayed, so the tests can check what was
 * played, when and how loudly without hearing anything. Whether a source is still playing follows
 * from that stepped time and the clip's length, so tests move the clock with RunFor or StepFrames
 * between calls.
 */
using System.Buffers.Binary;
using Blockhold.Engine.Audio;
using Blockhold.Engine.Platform;
using Blockhold.Engine.Scenes;

namespace Blockhold.Engine.Tests.Audio;

[Collection(AllocationCounting.Name)]
public class AudioSourceTests
{
    private readonly HeadlessHost host = new();
    /// <summary>
    /// 4410 samples last 0.1 s at 44100 samples a second, the rate a clip gets when none is given.
    /// The timings in the tests below rest on this length.
    /// </summary>
    private readonly AudioClip tenthOfASecond = new("beep", new float[4410]);

    public AudioSourceTests() => host.LoadScene(0, "audio", _ => { });

    private AudioSource NewSource(AudioClip? clip = null)
    {
        var source = new SceneObject("speaker").AddComponent<AudioSource>();
        source.Clip = clip ?? tenthOfASecond;
        return source;
    }

    /// <summary>
    /// The columns are the volume before, the one asked for and the one expected. Numbers outside 0
    /// to 1 go to the nearer end, infinities included, while NaN leaves the earlier 0.5 in place.
    /// </summary>
    public static TheoryData<float, float, float> Volumes => new()
    {
        { 0.5f, 0.3f, 0.3f },
        { 0.5f, -1f, 0f },
        { 0.5f, 2f, 1f },
        { 0.5f, float.NaN, 0.5f },
        { 0.5f, float.PositiveInfinity, 1f },
        { 0.5f, float.NegativeInfinity, 0f },
    };

    [Theory]
    [MemberData(nameof(Volumes))]
    public void Listener_and_source_volumes_stay_within_0_to_1_and_ignore_NaN(float before, float asked, float expected)
    {
        var device = new SilentAudioDevice { ListenerVolume = before };
        device.ListenerVolume = asked;
        Assert.True(expected == device.ListenerVolume, $"listener volume {before} then {asked} must read {expected}, read {device.ListenerVolume}");

        var source = NewSource();
        source.Volume = before;
        source.Volume = asked;
        Assert.True(expected == source.Volume, $"source volume {before} then {asked} must read {expected}, read {source.Volume}");
    }

    [Fact]
    public void A_play_is_recorded_with_clip_volume_time_and_listener_volume_and_lasts_the_clip_length()
    {
        host.Audio.ListenerVolume = 0.5f;
        var source = NewSource();
        source.Volume = 0.4f;
        // Moves the clock off its start, so a record that left its time at 0 would be noticed.
        host.StepFrames(3);
        source.Play();

        var played = Assert.Single(host.SoundsPlayed);
        Assert.Equal(("beep", 0.4f, host.LoopTime, 0.5f), (played.Clip, played.Volume, played.Time, played.ListenerVolume));
        // What is heard is source volume times listener volume: 0.4 x 0.5 = 0.2, compared to 5
        // decimals because of float rounding.
        Assert.Equal(0.2f, played.HeardVolume, 5);
        Assert.Same(source, played.Source);

        host.RunFor(0.05);
        Assert.True(source.IsPlaying, "a 0.1 s clip still plays after 0.05 s");
        host.RunFor(0.06);
        Assert.False(source.IsPlaying, "a 0.1 s clip has ended after 0.11 s");
    }

    [Fact]
    public void Playing_again_cuts_the_sound_and_starts_from_the_beginning()
    {
        var source = NewSource();
        source.Play();
        host.RunFor(0.08);
        source.Play();
        // Now 0.13 s after the first play but 0.05 s after the second. The 0.1 s clip can still be
        // playing only if the second play started it over.
        host.RunFor(0.05);
        Assert.True(source.IsPlaying, "the restarted clip runs its full length from the second play");
        Assert.Equal(2, host.SoundsPlayed.Count);
    }

    [Fact]
    public void Playing_with_no_clip_silences_the_source_and_records_nothing()
    {
        var source = NewSource();
        source.Play();
        source.Clip = null;
        source.Play();
        Assert.False(source.IsPlaying, "a play with no clip stops the earlier sound");
        // The one record is from the first play; the play without a clip added none.
        Assert.Single(host.SoundsPlayed);
    }

    [Fact]
    public void Play_when_enabled_is_off_by_default_and_plays_on_enable_when_on()
    {
        var obj = new SceneObject("speaker");
        // Switched off before the components are added, so they are enabled only by
        // SetActive(true) below, after PlayOnEnable and the clips have been set.
        obj.SetActive(false);
        var quiet = obj.AddComponent<AudioSource>();
        quiet.Clip = tenthOfASecond;
        var eager = obj.AddComponent<AudioSource>();
        eager.Clip = tenthOfASecond;
        eager.PlayOnEnable = true;
        Assert.False(quiet.PlayOnEnable, "a new source does not play when enabled");

        obj.SetActive(true);
        var played = Assert.Single(host.SoundsPlayed);
        Assert.Same(eager, played.Source);
    }

    [Fact]
    public void A_switched_off_source_is_silent_and_a_removed_one_is_released()
    {
        var source = NewSource();
        source.Play();
        source.Enabled = false;
        Assert.False(source.IsPlaying, "switching a source off stops it");
        // A play on a switched-off source is ignored: the record list still holds just the first
        // play.
        source.Play();
        Assert.Single(host.SoundsPlayed);

        source.Enabled = true;
        source.Play();
        host.Runtime.RemoveNow(source.SceneObject);
        // The device must let go of a removed source, or it would keep removed objects alive and
        // go on tracking them.
        Assert.Equal(0, host.Audio.TrackedSources);
    }

    [Fact]
    public void A_looping_source_plays_until_stopped()
    {
        var source = NewSource();
        source.Loop = true;
        source.Play();
        // Ten times the clip's length.
        host.RunFor(1);
        Assert.True(source.IsPlaying, "a looping source outlasts its clip");
        source.Stop();
        Assert.False(source.IsPlaying, "Stop ends a looping source");
    }

    [Fact]
    public void Plays_on_the_silent_device_allocate_nothing_beyond_the_record_list()
    {
        var sources = Enumerable.Range(0, 8).Select(_ => NewSource()).ToArray();
        // The list needs room for 8 + 1000 = 1008 records. With 2000 it never grows while the
        // bytes are counted, as growing would allocate.
        host.Audio.Played.Capacity = 2000;
        // One play for each source before counting, so that work done on a first play stays out of
        // the measurement.
        foreach (var s in sources) s.Play();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) sources[i % 8].Play();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(allocated == 0, $"a play must not allocate; 1000 plays allocated {allocated} bytes");
    }

    [Fact]
    public void The_wav_image_holds_a_16_bit_mono_header_and_the_samples()
    {
        // The samples cover silence, a value that needs rounding, the lowest level, one beyond the
        // range and NaN.
        var clip = new AudioClip("ramp", [0f, 0.5f, -1f, 2f, float.NaN], 22050);
        var wav = WavEncoder.Encode(clip);

        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(wav, 8, 4));
        // In a WAV header of this form the channel count is at byte 22, the sample rate at 24, the
        // length of the data at 40 and the first sample at 44. Five samples of 2 bytes make the 10
        // checked below.
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(22)));
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24)));
        Assert.Equal(10, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40)));
        var samples = Enumerable.Range(0, 5).Select(i => BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(44 + i * 2))).ToArray();
        // Samples are scaled by 32767: 0.5 gives 16383.5, rounded to 16384, and -1 gives -32767.
        // The 2 is cut to full level, and NaN becomes silence.
        Assert.Equal(new short[] { 0, 16384, -32767, 32767, 0 }, samples);
    }
}
