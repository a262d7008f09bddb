using Blockhold.Engine.Core;
using Blockhold.Engine.Rendering;
using Blockhold.Engine.Scenes;
using Blockhold.Engine.Ui;

namespace Blockhold.Game.UI;

/// <summary>
/// An on and off switch made of the button beside it: a click flips it and runs <see cref="OnValueChanged"/>;
/// its label and colour say which way it stands.
/// </summary>
public sealed class SettingsToggle : Component
{
    public UiText? label;
    public string onText = "On";
    public string offText = "Off";
    public Color onColor = new(0.20f, 0.44f, 0.80f);
    public Color offColor = new(0.24f, 0.26f, 0.31f);

    private bool isOn;
    private UiButton? button;

    public EventList<bool> OnValueChanged { get; } = new();

    public bool IsOn
    {
        get => isOn;
        set => Set(value, notify: true);
    }

    public void SetWithoutNotify(bool value) => Set(value, notify: false);

    protected override void OnCreate() => Show();

    protected override void OnFirstFrame()
    {
        button = GetComponent<UiButton>();
        button?.OnClick.AddListener(Flip);
        Show();
    }

    protected override void OnRemove() => button?.OnClick.RemoveListener(Flip);

    private void Flip() => IsOn = !isOn;

    private void Set(bool value, bool notify)
    {
        if (value == isOn) return;
        isOn = value;
        Show();
        if (notify) OnValueChanged.Invoke(value);
    }

    private void Show()
    {
        if (label is not null) label.Text = isOn ? onText : offText;
        var image = GetComponent<UiImage>();
        if (image is not null) image.Color = isOn ? onColor : offColor;
    }
}
