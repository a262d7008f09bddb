namespace Blockhold.Engine.Platform;

/// <summary>Measures text in the game's font, so the UI can lay it out the way the backend will draw it.</summary>
public interface IFontMetrics
{
    /// <summary>Width in pixels of one line of text at a font size in pixels.</summary>
    float MeasureWidth(string text, float fontSize);
}
