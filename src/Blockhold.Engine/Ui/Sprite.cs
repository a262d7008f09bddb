using Blockhold.Engine.Rendering;

namespace Blockhold.Engine.Ui;

/// <summary>A picture for an image widget: a texture and the part of it to show (0..1, v down from the top).</summary>
public readonly record struct Sprite(Texture Texture, RectF Uv)
{
    public static Sprite Whole(Texture texture) => new(texture, RectF.Unit);

    /// <summary>One tile of an atlas of <paramref name="columns"/> × <paramref name="rows"/> equal tiles.</summary>
    /// <param name="rowsFromBottom">Count rows up from the bottom edge rather than down from the top.</param>
    public static Sprite AtlasTile(Texture texture, int column, int row, int columns, int rows, bool rowsFromBottom = false)
    {
        if (columns <= 0 || rows <= 0) throw new ArgumentOutOfRangeException(nameof(columns), "an atlas has at least one tile");
        float w = 1f / columns, h = 1f / rows;
        int r = rowsFromBottom ? rows - 1 - row : row;
        return new Sprite(texture, new RectF(column * w, r * h, w, h));
    }

    /// <summary>A pixel rectangle of the texture, from its top left.</summary>
    public static Sprite FromPixels(Texture texture, int x, int y, int width, int height) =>
        new(texture, new RectF((float)x / texture.Width, (float)y / texture.Height, (float)width / texture.Width, (float)height / texture.Height));
}
