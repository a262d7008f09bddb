using Blockhold.Engine.Rendering;
using Blockhold.Engine.Scenes;
using Blockhold.Engine.Ui;

namespace Blockhold.Game.UI;

/// <summary>
/// The graphics level in a drop-down, the view distance and the volume on sliders. On its first frame it
/// listens to them and applies the stored choices, so a scene holding the panel runs with the player's settings from its start;
/// from then on every change applies at once and is stored through <see cref="DataManager"/>. The panel's
/// object must be active from the start (hidden off-screen, like every panel).
/// </summary>
public sealed class SettingsPanel : Component
{
    /// <summary>One render quality per graphics level, in the order of the drop-down's options.</summary>
    public RenderQuality[] graphicsAssets = [];

    /// <summary>Option i stands for <see cref="graphicsAssets"/>[i].</summary>
    public UiDropdown? graphicsDropdown;

    /// <summary>How far the player sees, in blocks, in steps of <see cref="ViewDistanceStep"/>.</summary>
    public UiSlider? viewDistanceSlider;

    /// <summary>The view distance moves in steps of this many blocks from the nearest one.</summary>
    public const int ViewDistanceStep = 16;

    /// <summary>The volume, 0 to 1.</summary>
    public UiSlider? audioSlider;

    private bool listening;

    protected override void OnFirstFrame()
    {
        graphicsDropdown?.OnValueChanged.AddListener(SetGraphics);
        audioSlider?.OnValueChanged.AddListener(ChangeAudioVolume);
        viewDistanceSlider?.OnValueChanged.AddListener(ChangeViewDistance);
        listening = true;
        LoadGraphics(DataManager.Instance.Graphics);
        LoadViewDistance();
        LoadAudio(DataManager.Instance.Volume);
    }

    protected override void OnRemove()
    {
        if (!listening) return;
        graphicsDropdown?.OnValueChanged.RemoveListener(SetGraphics);
        audioSlider?.OnValueChanged.RemoveListener(ChangeAudioVolume);
        viewDistanceSlider?.OnValueChanged.RemoveListener(ChangeViewDistance);
    }

    // the drop-down tells the listener too when its value moves, so the level may be applied twice: same result
    private void LoadGraphics(int index)
    {
        if (!IsLevel(index))
        {
            int fallback = IsLevel(1) ? 1 : 0;
            Log.Error($"Settings: graphics level {index} is not one of the {graphicsAssets.Length} levels; using {fallback}");
            index = fallback;
        }
        if (graphicsDropdown is not null) graphicsDropdown.Value = index;
        SetGraphics(index);
    }

    private void LoadAudio(float volume)
    {
        if (audioSlider is not null) audioSlider.Value = volume;
        ChangeAudioVolume(volume);
    }

    // shown without being stored: until the player moves it, nothing is chosen and the graphics level's view holds
    private void LoadViewDistance()
    {
        var choice = Runtime.Service<ViewDistanceChoice>();
        choice.Apply();
        viewDistanceSlider?.SetValueWithoutNotify(choice.InForce ?? DataManager.DefaultViewDistance);
    }

    private void ChangeViewDistance(float value)
    {
        int blocks = SnapViewDistance(value);
        if (viewDistanceSlider is not null && viewDistanceSlider.Value != blocks) viewDistanceSlider.SetValueWithoutNotify(blocks);
        Runtime.Service<ViewDistanceChoice>().Choose(blocks);
    }

    /// <summary>The nearest step of the view distance inside its limits.</summary>
    public static int SnapViewDistance(float value)
    {
        float steps = MathF.Round((value - DataManager.MinViewDistance) / ViewDistanceStep);
        return Math.Clamp(DataManager.MinViewDistance + (int)steps * ViewDistanceStep, DataManager.MinViewDistance, DataManager.MaxViewDistance);
    }

    private void SetGraphics(int selectedIndex)
    {
        if (!IsLevel(selectedIndex)) return;
        Runtime.Service<RenderQualitySettings>().Active = graphicsAssets[selectedIndex];
        DataManager.Instance.Graphics = selectedIndex;
    }

    private void ChangeAudioVolume(float value)
    {
        // the master volume; the mixer makes it the listener volume, quieter while the window is in the background
        Runtime.Service<Engine.Audio.AudioMixer>().Master = value;
        DataManager.Instance.Volume = value;
    }

    private bool IsLevel(int index) => index >= 0 && index < graphicsAssets.Length && graphicsAssets[index] is not null;
}
