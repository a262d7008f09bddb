using Blockhold.Engine.Platform;

namespace Blockhold.Engine.Rendering;

/// <summary>
/// The runtime's text measure (<c>runtime.Service&lt;FontService&gt;()</c>). The desktop puts in the metrics of
/// the font it draws with before the first scene is built; headless runs keep the fixed-width estimate. UI
/// layout measures through here, so what it lays out is what the window draws.
/// </summary>
public sealed class FontService
{
    private IFontMetrics metrics = new ApproximateFontMetrics();

    public IFontMetrics Metrics
    {
        get => metrics;
        set => metrics = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Width in pixels of one line of text at a font size in pixels.</summary>
    public float MeasureWidth(string text, float fontSize) => metrics.MeasureWidth(text, fontSize);
}
