namespace Blockhold.Engine.Ui;

public enum UiImageStyle
{
    /// <summary>The rectangle filled with the colour, or with the sprite tinted by it.</summary>
    Filled,

    /// <summary>Only the rectangle's edge, <see cref="UiImage.OutlineThickness"/> reference pixels wide.</summary>
    Outline,
}
