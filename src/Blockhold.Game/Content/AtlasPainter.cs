using Blockhold.Engine.Rendering;
using Blockhold.Game.Voxels;

namespace Blockhold.Game.Content;

/// <summary>
/// Paints the block atlas: 16 × 16 tiles of 16 pixels. Tile (c, r) is counted from the lower left, as the
/// texture coordinates count (v upward), so it covers the pixel columns 16c to 16c + 15 and, in the
/// texture's rows from the top, 16(15 - r) to 16(15 - r) + 15. Every pixel comes from a seeded hash, so the
/// atlas is the same on every run. Tiles no block uses are left transparent, as is the empty crack overlay (11, 0).
/// </summary>
public static class AtlasPainter
{
    public const int TilePixels = 16;
    public const int Tiles = 16;
    public const int Size = TilePixels * Tiles;

    // how the tiles the block kinds name are painted; a tile not listed here is painted plainly from its kind's colour
    private static readonly Dictionary<AtlasTile, Func<int, int, Color>> painters = new()
    {
        [(2, 15)] = DirtPixel,
        [(2, 6)] = GrassTopPixel,
        [(3, 15)] = GrassSidePixel,
        [(0, 14)] = StonePixel,
        [(5, 13)] = BedrockPixel,
        [(4, 15)] = PlankPixel,
        [(2, 5)] = HayPixel,
        [(9, 14)] = CratePixel,
        [(6, 14)] = (x, y) => Bevel(Shade(new Color(0.30f, 0.68f, 0.25f), Noise(x, y, 71) * 0.10f - 0.05f), x, y),
        [(1, 7)] = BrickPixel,
        [(0, 11)] = WoolPixel,
        [(2, 12)] = DiamondPixel,
    };

    /// <summary>Paints every tile the block table names (faces and icons) and the four crack overlays.</summary>
    public static Texture Paint()
    {
        var tex = new Texture("Atlas", Size, Size) { PointFilter = true };
        var done = new HashSet<AtlasTile>();
        foreach (var kind in BlockKinds.All)
        {
            foreach (var tile in (AtlasTile[])[kind.Top, kind.Side, kind.Bottom, kind.Icon])
            {
                if (!done.Add(tile)) continue;
                var colour = kind.Colour;
                PaintTile(tex, tile, painters.TryGetValue(tile, out var pixel) ? pixel : (x, y) => PlainPixel(colour, x, y));
            }
        }
        var cracks = BlockKinds.CrackTiles;
        for (int stage = 1; stage < cracks.Count; stage++)
        {
            int s = stage;
            PaintTile(tex, cracks[s], (x, y) => CrackPixel(x, y, s));
        }
        tex.MarkChanged();
        return tex;
    }

    /// <summary>The pixel rectangle of a tile, in the texture's rows from the top: (left, top).</summary>
    public static (int x, int y) TileOrigin(AtlasTile tile) => (tile.Column * TilePixels, (Tiles - 1 - tile.Row) * TilePixels);

    private static void PaintTile(Texture tex, AtlasTile tile, Func<int, int, Color> pixel)
    {
        var (ox, oy) = TileOrigin(tile);
        // y counts down from the tile's top row, as one looks at the picture
        for (int y = 0; y < TilePixels; y++)
        {
            for (int x = 0; x < TilePixels; x++) tex.SetPixel(ox + x, oy + y, pixel(x, y));
        }
    }

    // ---- the tiles ----

    // a kind without a painter of its own: its colour, a little mottled, with a bevelled edge
    private static Color PlainPixel(Color colour, int x, int y) => Bevel(Shade(colour, Noise(x, y, 131) * 0.12f - 0.06f), x, y);

    private static Color DirtPixel(int x, int y)
    {
        var c = Shade(new Color(0.53f, 0.37f, 0.24f), Noise(x, y, 11) * 0.16f - 0.08f);
        float speck = Noise(x, y, 12);
        if (speck > 0.90f) c = Shade(c, -0.14f);
        else if (speck < 0.06f) c = new Color(0.62f, 0.50f, 0.38f);
        return c;
    }

    private static Color GrassTopPixel(int x, int y)
    {
        float n = Noise(x, y, 21);
        var c = Shade(new Color(0.36f, 0.64f, 0.23f), n * 0.16f - 0.08f);
        if (Noise(x, y, 22) > 0.88f) c = new Color(0.47f, 0.76f, 0.30f);
        if (Noise(x, y, 23) > 0.93f) c = new Color(0.26f, 0.50f, 0.17f);
        return c;
    }

    private static Color GrassSidePixel(int x, int y)
    {
        // grass hangs over the top edge in uneven tufts
        int fringe = 3 + (int)(Noise(x, 0, 31) * 3.5f);
        if (y < fringe) return GrassTopPixel(x, y);
        if (y == fringe && Noise(x, y, 32) > 0.5f) return new Color(0.29f, 0.52f, 0.19f);
        return DirtPixel(x, y);
    }

    private static Color StonePixel(int x, int y)
    {
        float blob = Smooth(x, y, 41, 4);
        var c = Shade(new Color(0.50f, 0.50f, 0.51f), (blob - 0.5f) * 0.18f + Noise(x, y, 42) * 0.06f - 0.03f);
        if (Noise(x, y, 43) > 0.93f) c = Shade(c, -0.12f);
        return c;
    }

    private static Color BedrockPixel(int x, int y)
    {
        float blob = Smooth(x, y, 51, 3);
        float v = blob > 0.58f ? 0.42f : blob > 0.42f ? 0.26f : 0.12f;
        return Shade(new Color(v, v, v + 0.01f), Noise(x, y, 52) * 0.06f - 0.03f);
    }

    private static Color PlankPixel(int x, int y)
    {
        int plank = y / 4;
        // the joints of alternate planks are staggered
        int joint = (plank % 2 == 0) ? 4 : 12;
        var c = Shade(new Color(0.66f, 0.50f, 0.30f), Noise(plank, 0, 61) * 0.08f - 0.04f);
        c = Shade(c, (Noise(x / 3, y, 62) - 0.5f) * 0.08f);
        if (y % 4 == 3) return Shade(c, -0.22f);
        if (x == joint) return Shade(c, -0.16f);
        if (Noise(x, y, 63) > 0.94f) return Shade(c, -0.10f);
        return c;
    }

    private static Color HayPixel(int x, int y)
    {
        var c = Shade(new Color(0.82f, 0.68f, 0.24f), Noise(x, y / 2, 81) * 0.14f - 0.07f);
        // two twine bands around the bale
        if (y is 4 or 11) return new Color(0.55f, 0.33f, 0.12f);
        if (Noise(x, y, 82) > 0.85f) c = new Color(0.93f, 0.82f, 0.40f);
        return c;
    }

    private static Color CratePixel(int x, int y)
    {
        var wood = Shade(new Color(0.60f, 0.42f, 0.22f), Noise(x, y / 2, 91) * 0.10f - 0.05f);
        bool frame = x < 2 || y < 2 || x > 13 || y > 13;
        bool brace = Math.Abs(x - y) <= 1 && !frame;
        if (frame || brace) wood = Shade(wood, -0.16f);
        if ((x is 1 or 14) && (y is 1 or 14)) return new Color(0.30f, 0.30f, 0.32f);
        return wood;
    }

    private static Color BrickPixel(int x, int y)
    {
        int row = y / 4;
        int offset = row % 2 == 0 ? 0 : 4;
        bool mortar = y % 4 == 3 || (x + offset) % 8 == 7;
        if (mortar) return new Color(0.32f, 0.12f, 0.12f);
        return Shade(new Color(0.55f, 0.13f, 0.13f), Noise((x + offset) / 8, row, 101) * 0.10f + Noise(x, y, 102) * 0.06f - 0.08f);
    }

    private static Color WoolPixel(int x, int y)
    {
        float n = Smooth(x, y, 111, 2);
        return Bevel(Shade(new Color(0.92f, 0.92f, 0.90f), (n - 0.5f) * 0.12f), x, y);
    }

    private static Color DiamondPixel(int x, int y)
    {
        var c = StonePixel(x, y);
        // a few gems, each a small diamond shape with a bright core
        ReadOnlySpan<(int gx, int gy)> gems = [(4, 4), (11, 6), (6, 11), (12, 12)];
        foreach (var (gx, gy) in gems)
        {
            int d = Math.Abs(x - gx) + Math.Abs(y - gy);
            if (d == 0) return new Color(0.85f, 1f, 1f);
            if (d == 1) return new Color(0.36f, 0.88f, 0.90f);
            if (d == 2 && Noise(x, y, 121) > 0.3f) return new Color(0.16f, 0.56f, 0.62f);
        }
        return c;
    }

    private static Color CrackPixel(int x, int y, int stage)
    {
        // cracks spread from near the middle: each stage walks more and longer paths
        return CrackMask(stage)[y * TilePixels + x] ? new Color(0.08f, 0.07f, 0.07f, 0.85f) : Color.Clear;
    }

    private static readonly int[] dirX = [1, 1, 0, -1, -1, -1, 0, 1];
    private static readonly int[] dirY = [0, 1, 1, 1, 0, -1, -1, -1];

    // declared after the directions it walks, which static initialisation needs first
    private static readonly bool[][] crackMasks = BuildCrackMasks();

    private static bool[] CrackMask(int stage) => crackMasks[stage - 1];

    private static bool[][] BuildCrackMasks()
    {
        var masks = new bool[4][];
        for (int s = 0; s < 4; s++)
        {
            var m = new bool[TilePixels * TilePixels];
            int paths = 2 + s * 2;
            int length = 3 + s * 2;
            for (int p = 0; p < paths; p++)
            {
                int x = 6 + (int)(Hash(p, 0, 131) * 4), y = 6 + (int)(Hash(p, 1, 131) * 4);
                int dir = (int)(Hash(p, 2, 131) * 8);
                for (int i = 0; i < length; i++)
                {
                    if (x < 0 || y < 0 || x >= TilePixels || y >= TilePixels) break;
                    m[y * TilePixels + x] = true;
                    // a crack mostly keeps its heading and now and then bends by 45 degrees
                    float turn = Hash(p, i + 3, 132);
                    if (turn < 0.25f) dir = (dir + 7) % 8;
                    else if (turn > 0.75f) dir = (dir + 1) % 8;
                    x += dirX[dir];
                    y += dirY[dir];
                }
            }
            masks[s] = m;
        }
        return masks;
    }

    // ---- helpers ----

    private static Color Bevel(Color c, int x, int y)
    {
        if (x == 0 || y == 0) return Shade(c, 0.08f);
        if (x == TilePixels - 1 || y == TilePixels - 1) return Shade(c, -0.10f);
        return c;
    }

    private static Color Shade(Color c, float by) =>
        new(Math.Clamp(c.R + by, 0f, 1f), Math.Clamp(c.G + by, 0f, 1f), Math.Clamp(c.B + by, 0f, 1f), c.A);

    private static float Noise(int x, int y, int seed) => Hash(x, y, seed);

    /// <summary>Hash noise blurred over cells of <paramref name="cell"/> pixels, wrapping at the tile's edge so tiles meet seamlessly.</summary>
    private static float Smooth(int x, int y, int seed, int cell)
    {
        int n = TilePixels / cell;
        float fx = (float)x / cell, fy = (float)y / cell;
        int x0 = (int)fx, y0 = (int)fy;
        float tx = fx - x0, ty = fy - y0;
        float a = Hash(x0 % n, y0 % n, seed), b = Hash((x0 + 1) % n, y0 % n, seed);
        float c = Hash(x0 % n, (y0 + 1) % n, seed), d = Hash((x0 + 1) % n, (y0 + 1) % n, seed);
        float top = a + (b - a) * tx, bottom = c + (d - c) * tx;
        return top + (bottom - top) * ty;
    }

    /// <summary>A well-mixed value in [0, 1) for a cell and a seed.</summary>
    private static float Hash(int x, int y, int seed)
    {
        uint h = (uint)x * 0x8DA6B343u ^ (uint)y * 0xD8163841u ^ (uint)seed * 0xCB1AB31Fu;
        h ^= h >> 16;
        h *= 0x7FEB352Du;
        h ^= h >> 15;
        h *= 0x846CA68Bu;
        h ^= h >> 16;
        return (h >> 8) * (1f / 16777216f);
    }
}
