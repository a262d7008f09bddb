using Blockhold.Engine.Audio;

namespace Blockhold.Game.Content.Sounds;

/// <summary>
/// How each of the game's sounds is made. Every recipe is a fixed function of its seed, so the game sounds the
/// same on every run; the catalogue builds each one once.
/// </summary>
internal static class SoundRecipes
{
    public const int Rate = 44100;

    private static float[] Buffer(float seconds) => new float[(int)(seconds * Rate)];

    /// <summary>A block struck: a gritty burst of noise grains over a short knock.</summary>
    public static AudioClip Strike()
    {
        var s = Buffer(0.16f);
        var grit = Biquad.BandPass(1900, 0.8f, Rate);
        var air = Biquad.HighPass(3500, 0.7f, Rate);
        var knock = new Oscillator(Rate);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            // noise held for a few samples at a time and gated in 3 ms grains gives the crunch
            int hold = 2 + (int)(HashNoise.Unit(11, i / 64) * 4);
            float n = HashNoise.Sample(12, i / hold);
            float grain = HashNoise.Unit(13, i / 132) > 0.35f ? 1f : 0.25f;
            float crunch = grit.Process(n) * grain * Envelope.AttackDecay(t, 0.002f, 0.04f);
            float hiss = air.Process(HashNoise.Sample(14, i)) * Envelope.AttackDecay(t, 0.001f, 0.012f);
            float body = knock.Next(Waveform.Triangle, 170 - 60 * t / 0.16f) * Envelope.AttackDecay(t, 0.002f, 0.035f);
            s[i] = SoundShaping.SoftClip(1.6f * crunch + 0.5f * hiss + 0.55f * body, 1.8f);
        }
        return SoundShaping.Finish("Strike", s, Rate, 0.003f, 0.02f);
    }

    /// <summary>A block set down: a soft low thud with a faint tick on contact.</summary>
    public static AudioClip Place()
    {
        var s = Buffer(0.12f);
        var tick = Biquad.LowPass(2400, 0.7f, Rate);
        var thud = new Oscillator(Rate);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float pitch = 95 + 125 * MathF.Exp(-t / 0.018f);
            float body = thud.Next(Waveform.Sine, pitch) * Envelope.AttackDecay(t, 0.003f, 0.03f);
            float click = tick.Process(HashNoise.Sample(21, i)) * Envelope.AttackDecay(t, 0.0005f, 0.004f);
            s[i] = body + 0.35f * click;
        }
        return SoundShaping.Finish("Place", s, Rate, 0.002f, 0.02f);
    }

    /// <summary>A weapon swung: air rushing through a band that rises and falls with the swing.</summary>
    public static AudioClip WeaponSwing()
    {
        const float length = 0.28f;
        var s = Buffer(length);
        // darkened first, so the swing sounds like moving air rather than hiss
        var dark = Biquad.LowPass(1600, 0.7f, Rate);
        var band = new Biquad();
        var second = new Biquad();
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float x = t / length;
            float sweep = MathF.Sin(MathF.PI * MathF.Pow(x, 0.8f));
            band.SetBandPass(300 + 1100 * sweep * sweep, 1.6f, Rate);
            second.SetBandPass(700 + 1600 * sweep * sweep, 2.5f, Rate);
            float n = dark.Process(HashNoise.Sample(31, i));
            s[i] = (band.Process(n) + 0.25f * second.Process(n)) * Envelope.Swell(t, length, 0.45f);
        }
        return SoundShaping.Finish("WeaponSwing", s, Rate, 0.005f, 0.03f);
    }

    /// <summary>A blow landing: a heavy falling thump under a short smack.</summary>
    public static AudioClip Hit()
    {
        var s = Buffer(0.22f);
        var smack = Biquad.LowPass(3000, 0.9f, Rate);
        var thump = new Oscillator(Rate);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float pitch = 52 + 88 * MathF.Exp(-t / 0.03f);
            float body = thump.Next(Waveform.Sine, pitch) * Envelope.AttackDecay(t, 0.002f, 0.06f);
            float crack = smack.Process(HashNoise.Sample(41, i)) * Envelope.AttackDecay(t, 0.001f, 0.015f);
            s[i] = SoundShaping.SoftClip(body + 1.6f * crack, 2.2f);
        }
        return SoundShaping.Finish("Hit", s, Rate, 0.002f, 0.03f);
    }

    /// <summary>The player hurt: a short low voice, a falling buzz shaped into an "uh" by three formants.</summary>
    public static AudioClip Damage()
    {
        const float length = 0.34f;
        var s = Buffer(length);
        var glottis = new Oscillator(Rate);
        var vibrato = new Oscillator(Rate);
        var f1 = Biquad.BandPass(620, 5, Rate);
        var f2 = Biquad.BandPass(1150, 6, Rate);
        var f3 = Biquad.BandPass(2400, 8, Rate);
        var breath = Biquad.BandPass(1400, 0.8f, Rate);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float f0 = (135 - 45 * t / length) * (1 + 0.03f * vibrato.Next(Waveform.Sine, 7));
            float buzz = glottis.Next(Waveform.Saw, f0);
            float voice = f1.Process(buzz) + 0.6f * f2.Process(buzz) + 0.2f * f3.Process(buzz);
            float air = breath.Process(HashNoise.Sample(51, i));
            float env = Envelope.AttackDecay(t, 0.025f, 0.11f);
            s[i] = SoundShaping.SoftClip((voice + 0.12f * air) * env * 3, 1.5f);
        }
        return SoundShaping.Finish("Damage", s, Rate, 0.004f, 0.04f);
    }

    /// <summary>A button pressed: a very short bright tick.</summary>
    public static AudioClip Click()
    {
        var s = Buffer(0.035f);
        var tone = new Oscillator(Rate);
        var overtone = new Oscillator(Rate);
        var edge = Biquad.HighPass(4000, 0.7f, Rate);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float env = Envelope.AttackDecay(t, 0.0008f, 0.006f);
            float ring = tone.Next(Waveform.Sine, 1800) + 0.3f * overtone.Next(Waveform.Sine, 3700);
            float snap = edge.Process(HashNoise.Sample(61, i)) * Envelope.AttackDecay(t, 0.0003f, 0.002f);
            s[i] = ring * env + 0.4f * snap;
        }
        return SoundShaping.Finish("Click", s, Rate, 0.001f, 0.008f);
    }

    /// <summary>A panel sliding in: a soft blip that rises an octave.</summary>
    public static AudioClip PanelAppear()
    {
        const float length = 0.18f;
        var s = Buffer(length);
        var tone = new Oscillator(Rate);
        var octave = new Oscillator(Rate);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float pitch = 520 * MathF.Pow(2, t / length);
            float env = Envelope.AttackDecay(t, 0.02f, 0.06f);
            s[i] = (tone.Next(Waveform.Sine, pitch) + 0.2f * octave.Next(Waveform.Triangle, pitch * 2)) * env;
        }
        return SoundShaping.Finish("PanelAppear", s, Rate, 0.003f, 0.03f);
    }
}
