using System.Numerics;

namespace Blockhold.Game.Voxels;

/// <summary>
/// One tile of the 16 × 16 block atlas, counted from the lower left as the texture coordinates count (v upward).
/// </summary>
public readonly record struct AtlasTile(int Column, int Row)
{
    public const int Tiles = 16;

    /// <summary>The width and height of a tile in texture coordinates.</summary>
    public const float Size = 1f / Tiles;

    /// <summary>The tile's lower left corner in texture coordinates.</summary>
    public Vector2 LowerLeft => new(Column * Size, Row * Size);

    /// <summary>Corner 0 to 3: lower left, lower right, upper left, upper right.</summary>
    public Vector2 Corner(int i) => LowerLeft + new Vector2((i & 1) * Size, (i >> 1) * Size);

    public void Deconstruct(out int c, out int r)
    {
        c = Column;
        r = Row;
    }

    public static implicit operator AtlasTile((int c, int r) t) => new(t.c, t.r);
}
