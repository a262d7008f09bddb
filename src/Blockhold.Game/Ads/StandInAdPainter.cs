using Blockhold.Engine.Rendering;

namespace Blockhold.Game.Ads;

/// <summary>Paints the stand-in network's advert pictures: a sunset sky over stepped block hills, ours alone.</summary>
public static class StandInAdPainter
{
    private static readonly Color Shade = new(0.7f, 0.7f, 0.7f);

    public static Texture Paint(string name, int width, int height, Color top, Color bottom, Color blocks)
    {
        var t = new Texture(name, width, height);
        int cell = Math.Max(4, width / 16);
        for (int y = 0; y < height; y++)
        {
            float v = (float)y / Math.Max(1, height - 1);
            var sky = Color.Lerp(top, bottom, v);
            for (int x = 0; x < width; x++)
            {
                int column = x / cell;
                // a stepped hill line: each column of blocks a little higher or lower than the last
                int steps = 3 + (int)((MathF.Sin(column * 0.9f) + 1f) * 2f);
                bool block = height - y <= steps * cell / 2;
                bool edge = block && (x % cell == 0 || y % (cell / 2) == 0);
                t.SetPixel(x, y, block ? (edge ? blocks * Shade : blocks) : sky);
            }
        }
        t.MarkChanged();
        return t;
    }

    /// <summary>The full-screen advert of the default placement.</summary>
    public static Texture Interstitial() => Paint("Stand-in advert", 320, 180, new Color(0.98f, 0.55f, 0.3f), new Color(0.35f, 0.2f, 0.55f), new Color(0.3f, 0.7f, 0.35f));

    /// <summary>The rewarded video's still.</summary>
    public static Texture Rewarded() => Paint("Stand-in video", 320, 180, new Color(0.25f, 0.6f, 0.95f), new Color(0.9f, 0.95f, 1f), new Color(0.85f, 0.65f, 0.2f));
}
