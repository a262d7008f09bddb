namespace Blockhold.Engine.Platform;

/// <summary>Headless text measuring: every character a fixed fraction of the font size wide.</summary>
public sealed class ApproximateFontMetrics : IFontMetrics
{
    public float MeasureWidth(string text, float fontSize) => text.Length * fontSize * 0.5f;
}
