/*
 * Tests the building blocks of the sound synthesis one at a time: hash noise, oscillators, biquad
 * filters and fades. Each test feeds a block a known input at 44100 Hz and holds the output
 * against figures worked out beforehand. The filter test leaves its measuring to
 * SoundMeasures.Gain, which drives a filter with a unit sine.
 */
using Blockhold.Game.Content.Sounds;

namespace Blockhold.Game.Tests.Content.Sounds;

public class SynthesiserTests
{
    private const int Rate = 44100;

    [Fact]
    public void Hash_noise_is_repeatable_spread_over_minus_1_to_1_and_seeded()
    {
        double sum = 0;
        float min = 1, max = -1;
        int differ = 0;
        for (int i = 0; i < 100_000; i++)
        {
            float v = HashNoise.Sample(7, i);
            // The same seed and index must give the same value, so the noise cannot depend on how
            // often it was asked for.
            Assert.Equal(v, HashNoise.Sample(7, i));
            sum += v;
            min = MathF.Min(min, v);
            max = MathF.Max(max, v);
            if (v != HashNoise.Sample(8, i)) differ++;
        }
        Assert.True(min >= -1 && max < 1 && min < -0.99f && max > 0.99f, $"noise fills [-1, 1), got [{min}, {max}]");
        Assert.True(Math.Abs(sum / 100_000) < 0.01, $"noise is centred on zero, mean {sum / 100_000}");
        Assert.True(differ > 99_000, "another seed gives another noise");
    }

    [Theory]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Triangle)]
    [InlineData(Waveform.Saw)]
    [InlineData(Waveform.Square)]
    public void Oscillators_run_at_the_asked_frequency_within_range(Waveform wave)
    {
        var osc = new Oscillator(Rate);
        int crossings = 0;
        // The first sample is only the starting point for the sign comparison; the loop takes the
        // other 44099 of the second.
        float prev = osc.Next(wave, 441), peak = 0;
        for (int i = 1; i < Rate; i++)
        {
            float v = osc.Next(wave, 441);
            if ((prev < 0) != (v < 0)) crossings++;
            peak = MathF.Max(peak, MathF.Abs(v));
            prev = v;
        }
        // 441 Hz makes 100 samples a cycle with two sign changes each, so 882 in a second. The
        // slack of 2 covers a crossing gained or lost at the ends of the run.
        Assert.True(Math.Abs(crossings - 882) <= 2, $"{wave} at 441 Hz crosses zero 882 times a second, crossed {crossings}");
        Assert.True(peak <= 1.1f, $"{wave} stays near -1 to 1, reached {peak}");
    }

    public static TheoryData<string, float, float, float> Filters => new()
    {
        // kind, tone (Hz), lowest and highest gain for a 1000 Hz corner
        { "low", 100, 0.95f, 1.05f },
        { "low", 8000, 0f, 0.05f },
        { "high", 100, 0f, 0.05f },
        { "high", 8000, 0.95f, 1.05f },
        { "band", 1000, 0.95f, 1.05f },
        { "band", 100, 0f, 0.25f },
        { "band", 8000, 0f, 0.25f },
    };

    [Theory]
    [MemberData(nameof(Filters))]
    public void Filters_pass_and_stop_the_right_tones(string kind, float tone, float lowest, float highest)
    {
        var f = kind switch
        {
            "low" => Biquad.LowPass(1000, 0.707f, Rate),
            "high" => Biquad.HighPass(1000, 0.707f, Rate),
            _ => Biquad.BandPass(1000, 2, Rate),
        };
        // The lambda captures one filter, so its state carries on from sample to sample. Gain runs
        // 0.2 s and takes the peak of the second 0.1 s only, which keeps the settling of the
        // filter out of the result.
        float gain = SoundMeasures.Gain(x => f.Process(x), tone, Rate);
        Assert.True(gain >= lowest && gain <= highest, $"a {kind}-pass at 1000 Hz lets {tone} Hz through at {lowest}..{highest}, let {gain}");
    }

    [Fact]
    public void Fades_take_both_ends_to_silence_and_leave_the_middle()
    {
        var s = Enumerable.Repeat(1f, 1000).ToArray();
        Envelope.ApplyFades(s, Rate, 0.002f, 0.004f);
        Assert.Equal(0f, s[0]);
        Assert.True(s[^1] < 1e-4f, "the last sample is silent");
        // The fades cover about 88 samples at the front (0.002 * 44100) and 176 at the back, so
        // index 500 lies outside both.
        Assert.Equal(1f, s[500]);
        for (int i = 1; i < 88; i++) Assert.True(s[i] >= s[i - 1], "the fade in only rises");
    }
}
