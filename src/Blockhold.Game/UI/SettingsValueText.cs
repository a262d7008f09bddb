using Blockhold.Engine.Scenes;
using Blockhold.Engine.Ui;

namespace Blockhold.Game.UI;

/// <summary>Shows a slider's value beside it in the settings, written by <see cref="format"/> ("70°", "100%").</summary>
public sealed class SettingsValueText : Component
{
    public UiSlider? slider;
    public UiText? text;
    public Func<float, string> format = v => v.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture);

    private float shown = float.NaN;

    protected override void OnLateFrameStep()
    {
        if (slider is null || text is null || slider.Value.Equals(shown)) return;
        shown = slider.Value;
        text.Text = format(shown);
    }
}
