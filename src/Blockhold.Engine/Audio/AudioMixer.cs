using Blockhold.Engine.Core;
using Blockhold.Engine.Platform;

namespace Blockhold.Engine.Audio;

/// <summary>
/// The player's volumes (<c>runtime.Service&lt;AudioMixer&gt;()</c>): the master volume over all sound, one volume
/// per <see cref="AudioChannel"/>, and how loud the game stays while its window is not focused. The master and
/// the background share are the device's <see cref="IAudioDevice.ListenerVolume"/>, set whenever one of them (or
/// the focus) changes (the desktop reports the focus in <see cref="DisplaySettings.WindowFocused"/>);
/// a channel's volume scales each sound of it as it starts (<see cref="AudioSource.EffectiveVolume"/>). All are
/// 0 to 1; a value that is not a number changes nothing.
/// </summary>
public sealed class AudioMixer : IRuntimeService, IFrameSystem
{
    public const float DefaultBackground = 0.3f;

    private Runtime? runtime;
    private float applied = float.NaN;
    private float master = 1f;
    private float effects = 1f;
    private float ui = 1f;
    private float background = DefaultBackground;

    public void Attach(Runtime runtime)
    {
        this.runtime = runtime;
        runtime.AddSystem(this, FrameSlot.Audio);
        // the device keeps what it was given until one of the mixer's own values moves
        applied = Listener;
    }

    public float Master
    {
        get => master;
        set { master = AudioVolume.Clamp(value, master); Apply(); }
    }

    public float Effects
    {
        get => effects;
        set => effects = AudioVolume.Clamp(value, effects);
    }

    public float Interface
    {
        get => ui;
        set => ui = AudioVolume.Clamp(value, ui);
    }

    /// <summary>The share of the master volume heard while the window is not focused (0.3 on a first run).</summary>
    public float Background
    {
        get => background;
        set { background = AudioVolume.Clamp(value, background); Apply(); }
    }

    /// <summary>The volume of one channel.</summary>
    public float VolumeOf(AudioChannel channel) => channel == AudioChannel.Interface ? ui : effects;

    /// <summary>What the device's listener volume is now: the master, less while the window is in the background.</summary>
    public float Listener => master * (Focused ? 1f : background);

    private bool Focused => runtime?.Service<DisplaySettings>().WindowFocused ?? true;

    public void RunFrame(FramePhase phase) => Apply();

    private void Apply()
    {
        if (runtime is null) return;
        float v = Listener;
        if (v == applied) return;
        applied = v;
        runtime.Audio.ListenerVolume = v;
    }
}
