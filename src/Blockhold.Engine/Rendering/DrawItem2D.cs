using System.Numerics;

namespace Blockhold.Engine.Rendering;

public enum DrawItem2DKind
{
    /// <summary>A filled rectangle, plain or showing part of a texture.</summary>
    Rect,

    /// <summary>One line of text; <see cref="DrawItem2D.Rect"/> is its box and the text is placed in it by its alignment.</summary>
    Text,

    /// <summary>A rectangle outline of <see cref="DrawItem2D.Thickness"/> pixels.</summary>
    Outline,
}

/// <summary>
/// One thing to draw over the 3D view, in window pixels from the top left. A rotation turns it about
/// <see cref="Pivot"/> (0..1 inside the rectangle), clockwise on screen in degrees.
/// </summary>
public struct DrawItem2D
{
    public DrawItem2DKind Kind;
    public RectF Rect;
    public Color Color;
    public Texture? Texture;
    /// <summary>Part of the texture, 0..1 with v growing downward.</summary>
    public RectF Uv;
    public string? Text;
    public float FontSize;
    /// <summary>-1 left, 0 centre, 1 right; the same for top, middle, bottom.</summary>
    public Vector2 Align;
    public float Rotation;
    public Vector2 Pivot;
    /// <summary>An outline's width; for text, the width of its rim in window pixels (0: none).</summary>
    public float Thickness;
    /// <summary>A text's rim colour, drawn round every glyph under the text itself.</summary>
    public Color RimColor;
}
