using Blockhold.Engine.Audio;

namespace Blockhold.Game.Content.Sounds;

/// <summary>The last steps every synthesised sound goes through before it becomes a clip.</summary>
public static class SoundShaping
{
    public const float Peak = 0.8f;

    /// <summary>Gentle saturation: loud parts round off instead of clipping hard.</summary>
    public static float SoftClip(float x, float drive) => MathF.Tanh(x * drive) / MathF.Tanh(drive);

    /// <summary>Takes out any standing offset, which the fades would otherwise turn into a thump.</summary>
    public static void RemoveDc(float[] samples)
    {
        // a one-pole blocker at about 20 Hz at 44.1 kHz
        const float r = 0.997f;
        float x1 = 0, y1 = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            float x = samples[i];
            float y = x - x1 + r * y1;
            x1 = x;
            y1 = y;
            samples[i] = y;
        }
    }

    /// <summary>Scales the loudest sample to <paramref name="peak"/>; silence stays silence.</summary>
    public static void Normalise(float[] samples, float peak = Peak)
    {
        float max = 0;
        foreach (var s in samples) max = MathF.Max(max, MathF.Abs(s));
        if (max <= 0 || float.IsNaN(max)) return;
        float k = peak / max;
        for (int i = 0; i < samples.Length; i++) samples[i] *= k;
    }

    /// <summary>Offset removed, ends faded, peak set: the raw mix becomes a clean clip.</summary>
    public static AudioClip Finish(string name, float[] raw, int sampleRate, float fadeIn, float fadeOut)
    {
        RemoveDc(raw);
        Envelope.ApplyFades(raw, sampleRate, fadeIn, fadeOut);
        Normalise(raw);
        return new AudioClip(name, raw, sampleRate);
    }
}
