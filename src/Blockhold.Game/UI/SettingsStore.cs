using Blockhold.Engine;
using Blockhold.Engine.Audio;
using Blockhold.Engine.Platform;
using Blockhold.Engine.Storage;

namespace Blockhold.Game.UI;

/// <summary>
/// The typed gateway to the desktop's own settings in the preferences store, beside the three of
/// <see cref="DataManager"/>: mouse sensitivity, inverted look, field of view, fullscreen, vertical sync and
/// the interface's size, the effects', interface and background volumes and the frame-rate cap. Like <see cref="DataManager"/> it caches nothing, and a stored value outside its range
/// (or of the wrong kind) reads as the default and is never written.
/// </summary>
public sealed class SettingsStore
{
    public const string MouseSensitivityKey = "MouseSensitivityKey";
    public const string InvertYKey = "InvertYKey";
    public const string FieldOfViewKey = "FieldOfViewKey";
    public const string FullscreenKey = "FullscreenKey";
    public const string VSyncKey = "VSyncKey";
    public const string UiScaleKey = "UiScaleKey";
    public const string EffectsVolumeKey = "EffectsVolumeKey";
    public const string InterfaceVolumeKey = "InterfaceVolumeKey";
    public const string BackgroundVolumeKey = "BackgroundVolumeKey";
    public const string FrameRateKey = "FrameRateKey";

    /// <summary>The frame-rate cap on a first run, as the game held to before the player could choose.</summary>
    public const int DefaultFrameRate = 60;

    /// <summary>Pointer pixels to look units, as the input state takes it.</summary>
    public const float DefaultMouseSensitivity = 0.1f;
    public const float MinMouseSensitivity = 0.01f;
    public const float MaxMouseSensitivity = 1f;

    /// <summary>Vertical field of view in degrees.</summary>
    public const float DefaultFieldOfView = 70f;
    public const float MinFieldOfView = 50f;
    public const float MaxFieldOfView = 110f;

    public const float DefaultUiScale = 1f;
    public const float MinUiScale = 0.5f;
    public const float MaxUiScale = 2f;

    [ThreadStatic] private static SettingsStore? instance;

    private Preferences? registeredWith;

    private SettingsStore()
    {
    }

    public static SettingsStore Instance => instance ??= new SettingsStore();

    public float MouseSensitivity
    {
        get => Store.GetFloat(MouseSensitivityKey);
        set => Store.SetFloat(MouseSensitivityKey, value);
    }

    public bool InvertY
    {
        get => Store.GetInt(InvertYKey) != 0;
        set => Store.SetInt(InvertYKey, value ? 1 : 0);
    }

    public float FieldOfView
    {
        get => Store.GetFloat(FieldOfViewKey);
        set => Store.SetFloat(FieldOfViewKey, value);
    }

    public bool Fullscreen
    {
        get => Store.GetInt(FullscreenKey) != 0;
        set => Store.SetInt(FullscreenKey, value ? 1 : 0);
    }

    /// <summary>On until the player turns it off.</summary>
    public bool VSync
    {
        get => Store.GetInt(VSyncKey) != 0;
        set => Store.SetInt(VSyncKey, value ? 1 : 0);
    }

    /// <summary>Multiplies the size of every panel and text.</summary>
    public float UiScale
    {
        get => Store.GetFloat(UiScaleKey);
        set => Store.SetFloat(UiScaleKey, value);
    }

    /// <summary>The game's own sounds, 0 to 1.</summary>
    public float EffectsVolume
    {
        get => Store.GetFloat(EffectsVolumeKey);
        set => Store.SetFloat(EffectsVolumeKey, value);
    }

    /// <summary>Clicks and the panels' sounds, 0 to 1.</summary>
    public float InterfaceVolume
    {
        get => Store.GetFloat(InterfaceVolumeKey);
        set => Store.SetFloat(InterfaceVolumeKey, value);
    }

    /// <summary>The share of the volume heard while the window is not focused, 0 to 1.</summary>
    public float BackgroundVolume
    {
        get => Store.GetFloat(BackgroundVolumeKey);
        set => Store.SetFloat(BackgroundVolumeKey, value);
    }

    /// <summary>The frame-rate cap, one of <see cref="DisplaySettings.FrameRateChoices"/> (0 is none); any other stored value reads as the default.</summary>
    public int FrameRate
    {
        get
        {
            int v = Store.GetInt(FrameRateKey);
            return Array.IndexOf(DisplaySettings.FrameRateChoices, v) >= 0 ? v : DefaultFrameRate;
        }
        set => Store.SetInt(FrameRateKey, value);
    }

    // one gateway outlives runtimes (tests make many), so the rules are declared on each runtime's store
    private Preferences Store
    {
        get
        {
            var prefs = Runtime.Current.Service<Preferences>();
            if (!ReferenceEquals(prefs, registeredWith))
            {
                prefs.RegisterFloat(MouseSensitivityKey, DefaultMouseSensitivity, MinMouseSensitivity, MaxMouseSensitivity);
                prefs.RegisterInt(InvertYKey, 0, 0, 1);
                prefs.RegisterFloat(FieldOfViewKey, DefaultFieldOfView, MinFieldOfView, MaxFieldOfView);
                prefs.RegisterInt(FullscreenKey, 0, 0, 1);
                prefs.RegisterInt(VSyncKey, 1, 0, 1);
                prefs.RegisterFloat(UiScaleKey, DefaultUiScale, MinUiScale, MaxUiScale);
                prefs.RegisterFloat(EffectsVolumeKey, 1f, 0f, 1f);
                prefs.RegisterFloat(InterfaceVolumeKey, 1f, 0f, 1f);
                prefs.RegisterFloat(BackgroundVolumeKey, AudioMixer.DefaultBackground, 0f, 1f);
                prefs.RegisterInt(FrameRateKey, DefaultFrameRate, 0, DisplaySettings.MaxTargetFrameRate);
                registeredWith = prefs;
            }
            return prefs;
        }
    }
}
