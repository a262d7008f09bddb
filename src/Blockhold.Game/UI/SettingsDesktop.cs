using Blockhold.Engine.Audio;
using Blockhold.Engine.Input;
using Blockhold.Engine.Platform;
using Blockhold.Engine.Rendering;
using Blockhold.Engine.Scenes;
using Blockhold.Engine.Ui;

namespace Blockhold.Game.UI;

/// <summary>
/// The settings a desktop player expects, beside the graphics level and the volume of <see cref="SettingsPanel"/>:
/// mouse sensitivity and inverted look (the input state), field of view (every camera of the scene), fullscreen
/// and vertical sync (the window, through <see cref="DisplaySettings"/>), the interface's size
/// (<see cref="UiSystem.UiScale"/>) and the keys of the game's actions (<see cref="KeyBindings"/>). Like the
/// panel it applies the stored values on its first frame, and every change at once, storing it through
/// <see cref="SettingsStore"/>; the interface's size follows its slider when the slider is let go, so the
/// slider does not grow and shrink under the pointer while it is dragged.
/// <para>
/// The field of view is the player's view at the setting's own degrees; a camera built with another angle than
/// the first-run 70° (the main menu's framed shot) keeps its difference from it, so the menu looks as it was made
/// until the player widens or narrows the view.
/// </para>
/// <para>
/// A key is rebound by clicking its row and pressing the new key or mouse button; Esc leaves it as it was. The line under the keys says what happened: the key taken from another action and
/// the key that action has now, or why a key cannot be bound. While the panel is open the pointer is free and the backdrop covers the rest of the canvas; closing
/// it puts the lock back as it was.
/// </para>
/// </summary>
public sealed class SettingsDesktop : Component
{
    public UiSlider? sensitivitySlider;
    public SettingsToggle? invertYToggle;
    public UiSlider? fieldOfViewSlider;
    public SettingsToggle? fullscreenToggle;
    public SettingsToggle? vsyncToggle;
    public UiSlider? uiScaleSlider;
    public SettingsKeyRow[] keyRows = [];

    public UiSlider? effectsVolumeSlider;
    public UiSlider? interfaceVolumeSlider;

    /// <summary>How loud the game stays while its window is not focused.</summary>
    public UiSlider? backgroundVolumeSlider;

    /// <summary>Option i is <see cref="DisplaySettings.FrameRateChoices"/>[i].</summary>
    public UiDropdown? frameRateDropdown;

    /// <summary>Puts every key back to its first-run binding.</summary>
    public UiButton? resetKeysButton;

    /// <summary>The line under the keys: how to rebind, or why a key was not taken.</summary>
    public UiText? keyHint;

    public string keyHintText = "Click a key, then press the new one";

    /// <summary>
    /// A dimmed cover over the whole canvas, behind the panel, switched on while the panel is shown: what lies
    /// behind fades back and takes no clicks.
    /// </summary>
    public SceneObject? backdrop;

    private UIElement? panel;
    private SettingsKeyRow? waiting;
    private float pendingUiScale = float.NaN;
    private bool lockedBeforeOpen;
    private bool open;
    private bool ignoreClicksUntilRelease;
    private readonly List<(SettingsKeyRow row, Action click)> rowClicks = new();
    private readonly Dictionary<Camera, float> builtFieldOfView = new();

    /// <summary>True while the panel is shown.</summary>
    public bool IsOpen => open;

    /// <summary>True while a row waits for its new key: the next key pressed is the player's answer, not a command.</summary>
    public bool IsWaitingForKey => waiting is not null;

    private KeyBindings Bindings => Runtime.Service<KeyBindings>();

    protected override void OnFirstFrame()
    {
        var store = SettingsStore.Instance;
        var bindings = Bindings;
        sensitivitySlider?.SetValueWithoutNotify(store.MouseSensitivity);
        invertYToggle?.SetWithoutNotify(store.InvertY);
        fieldOfViewSlider?.SetValueWithoutNotify(store.FieldOfView);
        fullscreenToggle?.SetWithoutNotify(store.Fullscreen);
        vsyncToggle?.SetWithoutNotify(store.VSync);
        uiScaleSlider?.SetValueWithoutNotify(store.UiScale);
        effectsVolumeSlider?.SetValueWithoutNotify(store.EffectsVolume);
        interfaceVolumeSlider?.SetValueWithoutNotify(store.InterfaceVolume);
        backgroundVolumeSlider?.SetValueWithoutNotify(store.BackgroundVolume);
        frameRateDropdown?.SetValueWithoutNotify(Math.Max(0, Array.IndexOf(DisplaySettings.FrameRateChoices, store.FrameRate)));

        ApplySensitivity(store.MouseSensitivity);
        ApplyInvertY(store.InvertY);
        ApplyFieldOfView(store.FieldOfView);
        Display.Fullscreen = store.Fullscreen;
        Display.VSync = store.VSync;
        Runtime.Service<UiSystem>().UiScale = store.UiScale;
        var mixer = Runtime.Service<AudioMixer>();
        mixer.Effects = store.EffectsVolume;
        mixer.Interface = store.InterfaceVolume;
        mixer.Background = store.BackgroundVolume;
        Display.TargetFrameRate = store.FrameRate;
        bindings.ApplyTo(Input);

        sensitivitySlider?.OnValueChanged.AddListener(SensitivityChanged);
        invertYToggle?.OnValueChanged.AddListener(InvertYChanged);
        fieldOfViewSlider?.OnValueChanged.AddListener(FieldOfViewChanged);
        fullscreenToggle?.OnValueChanged.AddListener(FullscreenChanged);
        vsyncToggle?.OnValueChanged.AddListener(VSyncChanged);
        uiScaleSlider?.OnValueChanged.AddListener(UiScaleChanged);
        effectsVolumeSlider?.OnValueChanged.AddListener(EffectsChanged);
        interfaceVolumeSlider?.OnValueChanged.AddListener(InterfaceChanged);
        backgroundVolumeSlider?.OnValueChanged.AddListener(BackgroundChanged);
        frameRateDropdown?.OnValueChanged.AddListener(FrameRateChanged);
        foreach (var row in keyRows)
        {
            if (row is null) continue;
            var r = row;
            Action click = () => RowClicked(r);
            r.Button?.OnClick.AddListener(click);
            rowClicks.Add((r, click));
        }
        resetKeysButton?.OnClick.AddListener(ResetKeys);
        bindings.Changed.AddListener(ShowKeys);
        ShowKeys();
        ShowHint(keyHintText);

        panel = GetComponent<UIElement>();
        panel?.OnShow.AddListener(Opened);
        panel?.OnHide.AddListener(Closed);
    }

    protected override void OnRemove()
    {
        sensitivitySlider?.OnValueChanged.RemoveListener(SensitivityChanged);
        invertYToggle?.OnValueChanged.RemoveListener(InvertYChanged);
        fieldOfViewSlider?.OnValueChanged.RemoveListener(FieldOfViewChanged);
        fullscreenToggle?.OnValueChanged.RemoveListener(FullscreenChanged);
        vsyncToggle?.OnValueChanged.RemoveListener(VSyncChanged);
        uiScaleSlider?.OnValueChanged.RemoveListener(UiScaleChanged);
        effectsVolumeSlider?.OnValueChanged.RemoveListener(EffectsChanged);
        interfaceVolumeSlider?.OnValueChanged.RemoveListener(InterfaceChanged);
        backgroundVolumeSlider?.OnValueChanged.RemoveListener(BackgroundChanged);
        frameRateDropdown?.OnValueChanged.RemoveListener(FrameRateChanged);
        foreach (var (row, click) in rowClicks) row.Button?.OnClick.RemoveListener(click);
        resetKeysButton?.OnClick.RemoveListener(ResetKeys);
        // the bindings belong to the runtime and outlive the scene
        if (Runtime.Service<KeyBindings>() is { } b) b.Changed.RemoveListener(ShowKeys);
        panel?.OnShow.RemoveListener(Opened);
        panel?.OnHide.RemoveListener(Closed);
    }

    protected override void OnFrameStep()
    {
        var input = Input;
        if (!float.IsNaN(pendingUiScale) && !input.GetPointerButton(0))
        {
            Runtime.Service<UiSystem>().UiScale = pendingUiScale;
            SettingsStore.Instance.UiScale = pendingUiScale;
            pendingUiScale = float.NaN;
        }
        if (ignoreClicksUntilRelease && !input.GetKey(Key.MouseLeft) && !input.GetKey(Key.MouseRight) && !input.GetKey(Key.MouseMiddle))
        {
            ignoreClicksUntilRelease = false;
        }
        if (waiting is not null) ListenForKey(input);
    }

    private DisplaySettings Display => Runtime.Service<DisplaySettings>();

    private void SensitivityChanged(float value)
    {
        ApplySensitivity(value);
        SettingsStore.Instance.MouseSensitivity = value;
    }

    private void InvertYChanged(bool on)
    {
        ApplyInvertY(on);
        SettingsStore.Instance.InvertY = on;
    }

    private void FieldOfViewChanged(float degrees)
    {
        ApplyFieldOfView(degrees);
        SettingsStore.Instance.FieldOfView = degrees;
    }

    private void FullscreenChanged(bool on)
    {
        Display.Fullscreen = on;
        SettingsStore.Instance.Fullscreen = on;
    }

    private void VSyncChanged(bool on)
    {
        Display.VSync = on;
        SettingsStore.Instance.VSync = on;
    }

    private void UiScaleChanged(float scale) => pendingUiScale = scale;

    private void EffectsChanged(float v)
    {
        Runtime.Service<AudioMixer>().Effects = v;
        SettingsStore.Instance.EffectsVolume = v;
    }

    private void InterfaceChanged(float v)
    {
        Runtime.Service<AudioMixer>().Interface = v;
        SettingsStore.Instance.InterfaceVolume = v;
    }

    private void BackgroundChanged(float v)
    {
        Runtime.Service<AudioMixer>().Background = v;
        SettingsStore.Instance.BackgroundVolume = v;
    }

    private void FrameRateChanged(int index)
    {
        if (index < 0 || index >= DisplaySettings.FrameRateChoices.Length) return;
        int rate = DisplaySettings.FrameRateChoices[index];
        Display.TargetFrameRate = rate;
        SettingsStore.Instance.FrameRate = rate;
    }

    private void ApplySensitivity(float value) => Input.MouseSensitivity = value;

    private void ApplyInvertY(bool on) => Input.InvertY = on;

    /// <summary>Every camera of the scene, the ones switched off too (the orbit view waits switched off).</summary>
    private void ApplyFieldOfView(float degrees)
    {
        foreach (var camera in Runtime.FindAll<Camera>(includeInactive: true))
        {
            // the angle a camera was built with is what it shows at the first-run setting
            if (!builtFieldOfView.TryGetValue(camera, out float built))
            {
                built = camera.FieldOfView;
                builtFieldOfView[camera] = built;
            }
            camera.FieldOfView = Math.Clamp(built + degrees - SettingsStore.DefaultFieldOfView, MinCameraFieldOfView, MaxCameraFieldOfView);
        }
    }

    private const float MinCameraFieldOfView = 20f;
    private const float MaxCameraFieldOfView = 120f;

    // ---- keys ----

    private void RowClicked(SettingsKeyRow row)
    {
        if (ignoreClicksUntilRelease) return;
        var was = waiting;
        StopWaiting();
        if (ReferenceEquals(was, row)) return;
        waiting = row;
        row.Show(Key.None, waiting: true);
        ShowHint("Press the new key or mouse button  ·  Esc leaves it as it is");
    }

    private void ListenForKey(InputState input)
    {
        // Esc reaches the open panel through the panel stack, which stops the wait before the frame steps
        if (input.GetKeyDown(Key.Escape))
        {
            if (!Runtime.Service<PanelStack>().EscapeTaken) StopWaiting();
            return;
        }
        for (var key = Key.A; key <= Key.MouseMiddle; key++)
        {
            if (!input.GetKeyDown(key)) continue;
            if (KeyBindings.IsReserved(key))
            {
                ShowHint($"{SettingsKeyRow.DisplayName(key)} is one of the game's own keys (see Controls); choose another");
                return;
            }
            var row = waiting!;
            waiting = null;
            var bindings = Bindings;
            string? holder = bindings.HolderOf(key, row.action);
            Key old = bindings.Get(row.action);
            bindings.Set(row.action, key);
            // the release of a mouse button just bound must not click whatever lies under the pointer
            if (KeyNames.IsPointerButton(key)) ignoreClicksUntilRelease = true;
            ShowKeys();
            ShowHint(holder is null
                ? $"{KeyBindings.LabelOf(row.action)} is now {SettingsKeyRow.DisplayName(key)}"
                : $"{SettingsKeyRow.DisplayName(key)} was {KeyBindings.LabelOf(holder)}; {KeyBindings.LabelOf(holder)} is now {SettingsKeyRow.DisplayName(old)}");
            return;
        }
    }

    private void StopWaiting()
    {
        if (waiting is null) return;
        waiting = null;
        ShowKeys();
        ShowHint(keyHintText);
    }

    private void ResetKeys()
    {
        waiting = null;
        Bindings.ResetToDefaults();
        ShowHint(keyHintText);
    }

    private void ShowKeys()
    {
        var bindings = Bindings;
        foreach (var row in keyRows)
        {
            if (row is null) continue;
            row.Show(bindings.Get(row.action), waiting: ReferenceEquals(row, waiting));
        }
    }

    private void ShowHint(string text)
    {
        if (keyHint is not null) keyHint.Text = text;
    }

    // ---- the panel ----

    private void Opened()
    {
        if (!open) lockedBeforeOpen = Input.PointerLocked;
        open = true;
        Input.PointerLocked = false;
        // over whatever else its canvas holds, the texts added after it included, with the backdrop right under it
        if (backdrop is not null && !backdrop.IsRemoved)
        {
            backdrop.SetActive(true);
            backdrop.Transform.SetAsLastSibling();
        }
        Transform.SetAsLastSibling();
        Runtime.Service<PanelStack>().Opened(this, EscapePressed);
    }

    // Esc first gives up a key being waited for, then closes the panel
    private void EscapePressed()
    {
        if (waiting is not null)
        {
            StopWaiting();
            return;
        }
        if (panel is not null) UIManager.instance?.HideUiElement(panel.elementName);
    }

    private void Closed()
    {
        StopWaiting();
        if (open) Input.PointerLocked = lockedBeforeOpen;
        open = false;
        Runtime.Service<PanelStack>().Closed(this);
        if (backdrop is not null && !backdrop.IsRemoved) backdrop.SetActive(false);
    }
}
