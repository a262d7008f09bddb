using System.Numerics;
using System.Runtime.ExceptionServices;
using Blockhold.Engine.Platform;
using Raylib_cs;

namespace Blockhold.Desktop.Backend;

/// <summary>
/// The game's text: Raylib's built-in pixel font, turned at start-up into a distance field eight times its size
/// so that it draws with clean, sharp edges at any size instead of as a blurred or blocky bitmap. It is its own
/// <see cref="IFontMetrics"/>, so the UI measures text exactly as it is drawn. The field is worked out on a
/// thread of its own while the game starts (the widths the UI measures with are known at once) and given to
/// GL at the first text drawn.
/// </summary>
internal sealed class RaylibFont : IFontMetrics, IDisposable
{
    /// <summary>Height of the source glyphs in their pixels; a font size of N draws a source pixel N/10 wide.</summary>
    public const int SourceHeight = 10;
    private const int Scale = 8;      // field pixels per source pixel
    private const int Pad = 8;        // field pixels around each glyph, also the distance the field reaches
    private const int AtlasWidth = 1024;
    private const float Spacing = 1f; // source pixels between glyphs, as Raylib spaces its own font

    private readonly Glyph[] glyphs = new Glyph[256];
    private readonly Glyph fallback;
    private Texture2D atlas;
    private readonly int atlasHeight;
    private readonly Thread fielding;
    private byte[]? field;
    private ExceptionDispatchInfo? fieldFailed;
    private readonly RaylibShaderProgram shader;
    private readonly int rimColorAt, rimWidthAt;

    private readonly record struct Glyph(bool Present, Rectangle Cell, int Width);

    public unsafe RaylibFont(RaylibShaderProgram shader)
    {
        this.shader = shader;
        rimColorAt = Raylib.GetShaderLocation(shader.Shader, "rimColor");
        rimWidthAt = Raylib.GetShaderLocation(shader.Shader, "rimWidth");
        var font = Raylib.GetFontDefault();
        var image = Raylib.LoadImageFromTexture(font.Texture);
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        var pixels = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray();

        // lay the glyphs out in rows, each in a cell with room for the field around it
        int count = font.GlyphCount;
        var sources = new (int code, Rectangle rec)[count];
        var cells = new Rectangle[count];
        int x = 0, y = 0, rowHeight = SourceHeight * Scale + 2 * Pad;
        for (int i = 0; i < count; i++)
        {
            var rec = font.Recs[i];
            sources[i] = (font.Glyphs[i].Value, rec);
            int w = (int)rec.Width * Scale + 2 * Pad;
            if (x + w > AtlasWidth)
            {
                x = 0;
                y += rowHeight;
            }
            cells[i] = new Rectangle(x, y, w, rowHeight);
            x += w;
        }
        atlasHeight = y + rowHeight;
        int imageWidth = image.Width;
        Raylib.UnloadImage(image);
        fielding = new Thread(() =>
        {
            try
            {
                field = MakeField(sources, cells, pixels, imageWidth, atlasHeight);
            }
            catch (Exception e)
            {
                // raised again where the field is wanted, on the main thread
                fieldFailed = ExceptionDispatchInfo.Capture(e);
            }
        }) { IsBackground = true, Name = "Font field" };
        fielding.Start();

        for (int i = 0; i < count; i++)
        {
            int code = sources[i].code;
            if (code is >= 0 and < 256) glyphs[code] = new Glyph(true, cells[i], (int)sources[i].rec.Width);
        }
        fallback = glyphs['?'].Present ? glyphs['?'] : glyphs[' '];
    }

    private static byte[] MakeField((int code, Rectangle rec)[] sources, Rectangle[] cells, byte[] pixels, int imageWidth, int atlasHeight)
    {
        var field = new byte[AtlasWidth * atlasHeight];
        Parallel.For(0, sources.Length, i =>
        {
            var rec = sources[i].rec;
            int w = (int)rec.Width, h = (int)rec.Height;
            var on = new bool[w * h];
            for (int sy = 0; sy < h; sy++)
            {
                for (int sx = 0; sx < w; sx++) on[sy * w + sx] = pixels[(((int)rec.Y + sy) * imageWidth + (int)rec.X + sx) * 4 + 3] > 127;
            }
            FillField(field, cells[i], w, h, on);
        });
        return field;
    }

    // the field goes to GL on the main thread, once it is worked out
    private unsafe void UploadAtlas()
    {
        fielding.Join();
        fieldFailed?.Throw();
        fixed (byte* p = field)
        {
            uint id = Rlgl.LoadTexture(p, AtlasWidth, atlasHeight, PixelFormat.UncompressedGrayscale, 1);
            atlas = new Texture2D { Id = id, Width = AtlasWidth, Height = atlasHeight, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
        }
        Raylib.SetTextureFilter(atlas, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(atlas, TextureWrap.Clamp);
        field = null;
    }

    /// <summary>Signed distance to the glyph's edge for each field pixel of its cell: above 0.5 inside, below outside.</summary>
    private static void FillField(byte[] field, Rectangle cell, int width, int height, bool[] on)
    {
        int cx = (int)cell.X, cy = (int)cell.Y, cw = (int)cell.Width, ch = (int)cell.Height;
        bool On(int sx, int sy) => sx >= 0 && sy >= 0 && sx < width && sy < height && on[sy * width + sx];
        const int reach = Pad / Scale + 1;
        for (int fy = 0; fy < ch; fy++)
        {
            float qy = (fy + 0.5f - Pad) / Scale;
            int iy = (int)MathF.Floor(qy);
            for (int fx = 0; fx < cw; fx++)
            {
                float qx = (fx + 0.5f - Pad) / Scale;
                int ix = (int)MathF.Floor(qx);
                bool inside = On(ix, iy);
                float best = float.MaxValue;
                for (int sy = iy - reach; sy <= iy + reach; sy++)
                {
                    for (int sx = ix - reach; sx <= ix + reach; sx++)
                    {
                        if (On(sx, sy) == inside) continue;
                        float dx = MathF.Max(MathF.Max(sx - qx, qx - (sx + 1)), 0);
                        float dy = MathF.Max(MathF.Max(sy - qy, qy - (sy + 1)), 0);
                        best = MathF.Min(best, dx * dx + dy * dy);
                    }
                }
                float d = MathF.Min(MathF.Sqrt(best), reach);
                float signed = inside ? d : -d;
                float v = 0.5f + signed * Scale / (2f * Pad);
                field[(cy + fy) * AtlasWidth + cx + fx] = (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
            }
        }
    }

    private Glyph GlyphOf(char c) => c < 256 && glyphs[c].Present ? glyphs[c] : fallback;

    public float MeasureWidth(string text, float fontSize)
    {
        if (string.IsNullOrEmpty(text) || !(fontSize > 0)) return 0;
        float units = 0;
        foreach (char c in text) units += GlyphOf(c).Width + Spacing;
        return (units - Spacing) * fontSize / SourceHeight;
    }

    /// <summary>
    /// Draws one line with its top left at <paramref name="position"/>, in the current 2D transform, with a rim
    /// <paramref name="rimPx"/> window pixels wide round every glyph (0: none), drawn by the same pass.
    /// </summary>
    public void Draw(string text, Vector2 position, float fontSize, Raylib_cs.Color color, Raylib_cs.Color rim = default, float rimPx = 0)
    {
        if (string.IsNullOrEmpty(text) || !(fontSize > 0)) return;
        if (atlas.Id == 0) UploadAtlas();
        float k = fontSize / SourceHeight;
        float padScreen = Pad / (float)Scale * k;
        // whole pixels at the start keep the strokes of small text evenly wide
        float penX = MathF.Round(position.X), penY = MathF.Round(position.Y);
        Raylib.BeginShaderMode(shader.Shader);
        // the field gains Scale / (2 Pad) per source pixel inward and reaches Pad / Scale source pixels outward
        float rimField = rimPx > 0 && rim.A > 0 ? MathF.Min(rimPx / k * Scale / (2f * Pad), 0.45f) : 0f;
        Raylib.SetShaderValue(shader.Shader, rimColorAt, new Vector4(rim.R, rim.G, rim.B, rim.A) / 255f, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(shader.Shader, rimWidthAt, rimField, ShaderUniformDataType.Float);
        foreach (char c in text)
        {
            var g = GlyphOf(c);
            if (c != ' ')
            {
                var dest = new Rectangle(penX - padScreen, penY - padScreen, g.Cell.Width / Scale * k, g.Cell.Height / Scale * k);
                Raylib.DrawTexturePro(atlas, g.Cell, dest, Vector2.Zero, 0, color);
            }
            penX += (g.Width + Spacing) * k;
        }
        Raylib.EndShaderMode();
    }

    public void Dispose()
    {
        fielding.Join();
        if (atlas.Id != 0) Rlgl.UnloadTexture(atlas.Id);
    }
}
