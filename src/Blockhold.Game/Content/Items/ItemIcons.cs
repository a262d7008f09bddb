/*
 * Supplies the sprites for inventory items, taken from two sources. A block kind is looked up in
 * the block table and cut as one tile from a shared atlas texture, while the sword, axe and apple
 * each get a small texture of their own. Paint fills such a texture by asking a pixel function for
 * the colour at each point of a unit square, and those functions decide by distance to simple
 * shapes, where the first test that matches wins. The textures sit in lazies, so nothing is
 * painted until a sprite is first read.
 */
using System.Numerics;
using Blockhold.Engine.Rendering;
using Blockhold.Engine.Ui;
using Blockhold.Game.Voxels;

namespace Blockhold.Game.Content.Items;

/// <summary>
/// The icons item views show: a block item shows its kind's tile of the block atlas, the other items a small
/// picture painted here. Painted once and shared.
/// </summary>
public static class ItemIcons
{
    public const int IconPixels = 32;

    /// <summary>
    /// Lazy runs its factory once and hands out the same texture afterwards; an exception from the
    /// factory is kept too and thrown again on later reads.
    /// </summary>
    private static readonly Lazy<Texture> atlas = new(AtlasPainter.Paint);
    private static readonly Lazy<Texture> sword = new(() => Paint("SwordIcon", SwordPixel));
    private static readonly Lazy<Texture> axe = new(() => Paint("AxeIcon", AxePixel));
    private static readonly Lazy<Texture> apple = new(() => Paint("AppleIcon", ApplePixel));

    /// <summary>The atlas the block icons come from.</summary>
    public static Texture Atlas => atlas.Value;

    public static Sprite Sword => Sprite.Whole(sword.Value);

    public static Sprite Axe => Sprite.Whole(axe.Value);

    public static Sprite Apple => Sprite.Whole(apple.Value);

    /// <summary>The tile a kind's item shows: its icon in the block table (the tile its sides show).</summary>
    public static (int c, int r) TileOf(BlockType kind)
    {
        // Checked before the table lookup, so air and undefined enum values end in this exception.
        if (kind == BlockType.AIR || !BlockKinds.IsKind((int)kind)) throw new ArgumentOutOfRangeException(nameof(kind), kind, "only block kinds have a tile");
        var (c, r) = BlockKinds.Of(kind).Icon;
        return (c, r);
    }

    public static Sprite Block(BlockType kind)
    {
        var (c, r) = TileOf(kind);
        // The icon's row counts up from the atlas's bottom edge, hence rowsFromBottom.
        return Sprite.AtlasTile(Atlas, c, r, AtlasPainter.Tiles, AtlasPainter.Tiles, rowsFromBottom: true);
    }

    private static Texture Paint(string name, Func<Vector2, Color> pixel)
    {
        var tex = new Texture(name, IconPixels, IconPixels) { PointFilter = true };
        for (int y = 0; y < IconPixels; y++)
        {
            for (int x = 0; x < IconPixels; x++)
            {
                // pixel centres in 0..1, y up, so the pictures read like the world
                var p = new Vector2((x + 0.5f) / IconPixels, 1f - (y + 0.5f) / IconPixels);
                tex.SetPixel(x, y, pixel(p));
            }
        }
        tex.MarkChanged();
        return tex;
    }

    /// <summary>
    /// Initialised after the lazies above, which is harmless because their pixel functions run on
    /// first read, when the static fields are set.
    /// </summary>
    private static readonly Color outline = Color.FromHex(0x1B1F24);

    // a blade from the lower left to the upper right
    private static Color SwordPixel(Vector2 p)
    {
        var a = new Vector2(0.14f, 0.14f);
        var b = new Vector2(0.86f, 0.86f);
        float along = Along(p, a, b);
        float d = DistanceToSegment(p, a, b);
        if (along > 0.36f)
        {
            // Full width up to along = 5/6, then a linear taper to zero at the tip: at 0.9 the
            // half width is 0.075 * 0.6 = 0.045.
            float half = 0.075f * MathF.Min(1f, (1f - along) * 6f);
            if (d < half) return Shade(Color.FromHex(0xD7DEE5), p.X - p.Y > 0 ? -0.18f : 0.05f);
            if (d < half + 0.04f) return outline;
            return Color.Clear;
        }
        // Points with along above 0.36 have already returned, so the blade cuts off the guard's
        // far side.
        var guardCentre = Vector2.Lerp(a, b, 0.34f);
        var guardDir = Vector2.Normalize(new Vector2(1, -1));
        float across = MathF.Abs(Vector2.Dot(p - guardCentre, guardDir));
        float alongGuard = MathF.Abs(Vector2.Dot(p - guardCentre, Vector2.Normalize(b - a)));
        if (across < 0.2f && alongGuard < 0.045f) return Color.FromHex(0xD4A83A);
        if (across < 0.24f && alongGuard < 0.085f) return outline;
        if (d < 0.05f && along > 0.02f) return along < 0.08f ? Color.FromHex(0xD4A83A) : Color.FromHex(0x6B4426);
        if (d < 0.09f && along > -0.04f) return outline;
        return Color.Clear;
    }

    // a haft from the lower left, the head at the upper right
    private static Color AxePixel(Vector2 p)
    {
        var a = new Vector2(0.16f, 0.1f);
        var b = new Vector2(0.74f, 0.86f);
        float along = Along(p, a, b);
        var head = new Vector2(0.64f, 0.74f);
        var q = p - head;
        // a rounded wedge leaning outward from the haft
        bool inHead = q.X > -0.06f && q.X < 0.28f && MathF.Abs(q.Y - q.X * 0.35f) < 0.1f + q.X * 0.55f && q.Length() < 0.34f;
        // The same wedge with its limits 0.04 wider, which leaves a rim for the outline.
        bool nearHead = q.X > -0.1f && q.X < 0.32f && MathF.Abs(q.Y - q.X * 0.35f) < 0.14f + q.X * 0.55f && q.Length() < 0.38f;
        if (inHead) return Shade(Color.FromHex(0xA9B3BC), q.X > 0.2f ? 0.15f : -0.05f);
        float d = DistanceToSegment(p, a, b);
        if (d < 0.045f && along >= 0 && along <= 1) return Shade(Color.FromHex(0x9A6638), (p.X - p.Y) * 0.4f);
        // Tested last, so the outline shows just where neither head nor haft has filled the pixel.
        if (nearHead || (d < 0.085f && along > -0.05f && along < 1.05f)) return outline;
        return Color.Clear;
    }

    private static Color ApplePixel(Vector2 p)
    {
        var c = new Vector2(0.5f, 0.44f);
        // Scaled so that the apple's ellipse becomes the unit circle and r < 1 means inside; at
        // q.X = 0 the dip adds 0.2, lowering the top edge to q.Y = 0.8.
        var q = (p - c) / new Vector2(0.36f, 0.33f);
        // a dip at the top where the stem goes in
        float r = q.Length() + (q.Y > 0 ? MathF.Max(0, 0.25f - MathF.Abs(q.X)) * 0.8f : 0);
        var stemA = new Vector2(0.5f, 0.7f);
        var stemB = new Vector2(0.56f, 0.88f);
        var leaf = (p - new Vector2(0.68f, 0.8f)) / new Vector2(0.13f, 0.06f);
        if (r < 1f)
        {
            float light = MathF.Max(0, 1f - Vector2.Distance(p, new Vector2(0.38f, 0.56f)) * 6f);
            return Color.Lerp(Shade(Color.FromHex(0xD03A2F), -q.Y * 0.12f - q.X * 0.1f), Color.FromHex(0xFFD6CF), light * 0.8f);
        }
        if (leaf.LengthSquared() < 1f) return Color.FromHex(0x4E9A3A);
        if (DistanceToSegment(p, stemA, stemB) < 0.03f) return Color.FromHex(0x5B3A22);
        if (r < 1.12f || leaf.LengthSquared() < 1.6f || DistanceToSegment(p, stemA, stemB) < 0.06f) return outline;
        return Color.Clear;
    }

    /// <summary>
    /// Position of p projected on the line from a to b: 0 at a, 1 at b, and outside that range
    /// beyond the ends, which callers use to cut shapes off. The points a and b must differ, or
    /// this divides by zero.
    /// </summary>
    private static float Along(Vector2 p, Vector2 a, Vector2 b) => Vector2.Dot(p - a, b - a) / (b - a).LengthSquared();

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        // Clamped so that points past an end measure to that end, which rounds the outline there.
        float t = Math.Clamp(Along(p, a, b), 0f, 1f);
        return Vector2.Distance(p, Vector2.Lerp(a, b, t));
    }

    /// <summary>
    /// Positive amounts blend toward white and negative ones toward black, with c's alpha kept.
    /// </summary>
    private static Color Shade(Color c, float amount) =>
        amount >= 0 ? Color.Lerp(c, Color.White, amount) with { A = c.A } : Color.Lerp(c, Color.Black, -amount) with { A = c.A };
}
