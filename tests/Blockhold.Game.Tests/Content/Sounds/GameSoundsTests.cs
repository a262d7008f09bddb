/*
 * Checks the game's sound clips by numbers instead of by ear. Each clip's samples are measured for
 * length, peak, quiet ends and offset, and SoundMeasures.Centroid gives a brightness that is held
 * against a fixed band per clip and against the other clips. The last test runs the SoundRecipes
 * again and compares their samples with the clips that GameSounds holds.
 */
using Blockhold.Engine.Audio;
using Blockhold.Game.Content.Sounds;

namespace Blockhold.Game.Tests.Content.Sounds;

public class GameSoundsTests
{
    public static TheoryData<string> Names => new(GameSounds.All.Select(c => c.Name));

    /// <summary>
    /// Single throws on a missing name and also on a name used twice, so the tests that look clips
    /// up fail on either.
    /// </summary>
    private static AudioClip ByName(string name) => GameSounds.All.Single(c => c.Name == name);

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_clip_is_short_clean_finite_and_normalised(string name)
    {
        var clip = ByName(name);
        var s = clip.Samples;

        Assert.True(clip.SampleRate == 44100, $"{name} is 44100 Hz mono");
        Assert.True(clip.Length > 0.02f && clip.Length <= 0.4f, $"{name} lasts at most 0.4 s, lasts {clip.Length}");
        Assert.True(s.All(float.IsFinite), $"{name} holds only finite samples");
        float peak = s.Max(MathF.Abs);
        // The 0.0001 above 0.8 leaves room for float rounding in the scaling.
        Assert.True(peak is >= 0.75f and <= 0.8001f, $"{name} peaks near 0.8, peaks at {peak}");
        Assert.True(MathF.Abs(s[0]) < 1e-3f && MathF.Abs(s[^1]) < 1e-3f, $"{name} starts and ends on silence ({s[0]}, {s[^1]})");
        // the last 2 ms must already be quiet, or stopping there is heard as a click
        float tail = s[^88..].Max(MathF.Abs);
        // At 44100 Hz the last 88 samples are 88 / 44100 = 1.995 ms.
        Assert.True(tail < 0.05f, $"{name} fades out before its end, last 2 ms reach {tail}");
        // Summed as double, since a clip of 0.4 s has 17640 samples and float rounding would add
        // up.
        double dc = s.Average(x => (double)x);
        Assert.True(Math.Abs(dc) < 0.01, $"{name} carries no standing offset, mean {dc}");
    }

    [Fact]
    public void The_clips_are_told_apart_by_length_or_brightness()
    {
        var measured = GameSounds.All.Select(c => (c.Name, c.Length, Centroid: SoundMeasures.Centroid(c.Samples, c.SampleRate))).ToArray();
        for (int i = 0; i < measured.Length; i++)
        {
            // Starting at i + 1 takes each pair once and never sets a clip against itself, which
            // would fail on both counts.
            for (int j = i + 1; j < measured.Length; j++)
            {
                var (a, b) = (measured[i], measured[j]);
                bool lengthDiffers = MathF.Abs(a.Length - b.Length) >= 0.04f;
                // The logarithm turns the ratio into octaves: 1414 Hz against 1000 Hz gives
                // log2(1.414) = 0.5, just half an octave. Abs makes the order of the two clips
                // irrelevant.
                bool brightnessDiffers = Math.Abs(Math.Log2(a.Centroid / b.Centroid)) >= 0.5;
                Assert.True(lengthDiffers || brightnessDiffers,
                    $"{a.Name} ({a.Length:0.000} s, {a.Centroid:0} Hz) and {b.Name} ({b.Length:0.000} s, {b.Centroid:0} Hz) must differ by 40 ms or half an octave of brightness");
            }
        }
    }

    public static TheoryData<string, double, double> Brightness => new()
    {
        { "Place", 60, 400 },       // a low thud
        { "Hit", 60, 400 },
        { "Damage", 400, 1200 },     // a low voice
        { "PanelAppear", 450, 1100 },
        { "WeaponSwing", 800, 2000 },
        { "Strike", 1500, 4000 },    // grit
        { "Click", 1500, 4000 },
    };

    [Theory]
    [MemberData(nameof(Brightness))]
    public void Each_clip_sits_in_its_own_register(string name, double low, double high)
    {
        var clip = ByName(name);
        double centroid = SoundMeasures.Centroid(clip.Samples, clip.SampleRate);
        Assert.True(centroid >= low && centroid <= high, $"{name} centres between {low} and {high} Hz, centres at {centroid:0}");
    }

    [Fact]
    public void Clips_are_built_once_and_the_same_on_every_build()
    {
        // A local function, so that the second call reads the properties again instead of reusing
        // the first array.
        AudioClip[] Read() => [GameSounds.Strike, GameSounds.Place, GameSounds.WeaponSwing, GameSounds.Hit, GameSounds.Damage, GameSounds.Click, GameSounds.PanelAppear];
        var first = Read();
        // each name gives its own clip, and asking again gives the very same one, not a fresh synthesis
        Assert.Equal(["Strike", "Place", "WeaponSwing", "Hit", "Damage", "Click", "PanelAppear"], first.Select(c => c.Name));
        Assert.All(first.Zip(Read()), pair => Assert.Same(pair.First, pair.Second));
        // The order here must be that of GameSounds.All, because the loop below pairs recipe and
        // clip by index. A clip added in the middle of All needs its recipe at the same place.
        Func<AudioClip>[] recipes = [SoundRecipes.Strike, SoundRecipes.Place, SoundRecipes.WeaponSwing, SoundRecipes.Hit, SoundRecipes.Damage, SoundRecipes.Click, SoundRecipes.PanelAppear];
        for (int i = 0; i < recipes.Length; i++)
        {
            var again = recipes[i]();
            Assert.True(again.Samples.AsSpan().SequenceEqual(GameSounds.All[i].Samples), $"{again.Name} comes out sample for sample the same on a second build");
        }
    }
}
