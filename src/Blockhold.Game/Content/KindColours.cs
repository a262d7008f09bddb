using Blockhold.Engine.Rendering;
using Blockhold.Game.Voxels;

namespace Blockhold.Game.Content;

/// <summary>The colour each block kind reads as: the mean of the painted pixels of its side tile on the atlas.</summary>
public static class KindColours
{
    public static Color[] FromAtlas(Texture atlas)
    {
        ArgumentNullException.ThrowIfNull(atlas);
        var colours = new Color[(int)BlockType.DIAMOND + 1];
        for (int kind = 0; kind < colours.Length; kind++)
        {
            // row kind + 1 of the tile table is the kind's side; its lower left corner names the tile
            var corner = Block.blockUVs[kind + 1, 0];
            var tile = ((int)MathF.Round(corner.X * AtlasPainter.Tiles), (int)MathF.Round(corner.Y * AtlasPainter.Tiles));
            var (ox, oy) = AtlasPainter.TileOrigin(tile);
            float r = 0, g = 0, b = 0;
            int n = 0;
            for (int y = 0; y < AtlasPainter.TilePixels; y++)
            {
                for (int x = 0; x < AtlasPainter.TilePixels; x++)
                {
                    var c = atlas.GetPixel(ox + x, oy + y);
                    if (c.A < 0.5f) continue;
                    r += c.R;
                    g += c.G;
                    b += c.B;
                    n++;
                }
            }
            colours[kind] = n == 0 ? Color.Gray : new Color(r / n, g / n, b / n);
        }
        return colours;
    }
}
