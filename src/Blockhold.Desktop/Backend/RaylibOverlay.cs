/*
 * Walks the draw list once in order, so later items cover earlier ones, and turns each item into
 * an immediate Raylib call. Textured rectangles take their GPU texture from the shared texture
 * cache, and text is measured and drawn by the font. A turned item is drawn under its own pushed
 * matrix, which is popped before the next item starts.
 */
using System.Numerics;
using Blockhold.Engine.Rendering;
using Raylib_cs;

namespace Blockhold.Desktop.Backend;

/// <summary>Draws the overlay draw list over the 3D view, in window pixels from the top left, back to front.</summary>
internal sealed class RaylibOverlay
{
    private readonly RaylibFont font;
    private readonly RaylibTextureCache textures;

    public RaylibOverlay(RaylibFont font, RaylibTextureCache textures)
    {
        this.font = font;
        this.textures = textures;
    }

    /// <param name="from">The first item to draw; those before it are left out (F1 hides the interface).</param>
    public void Draw(DrawList2D list, int from = 0)
    {
        // Clamping lets a start past the end give an empty slice, so nothing is drawn instead of
        // the slice throwing.
        foreach (ref readonly var item in list.Items[Math.Clamp(from, 0, list.Count)..])
        {
            var r = item.Rect;
            bool turned = item.Rotation != 0 && float.IsFinite(item.Rotation);
            if (turned)
            {
                // The pivot is a fraction of the rectangle: (0.5, 0.5) on one at (100, 40) sized
                // 60 by 20 turns it about (130, 50). The matrix calls act on a point in reverse
                // order: pivot to the origin, turn, then back.
                var pivot = new Vector2(r.X + r.Width * item.Pivot.X, r.Y + r.Height * item.Pivot.Y);
                Rlgl.PushMatrix();
                Rlgl.Translatef(pivot.X, pivot.Y, 0);
                Rlgl.Rotatef(item.Rotation, 0, 0, 1);
                Rlgl.Translatef(-pivot.X, -pivot.Y, 0);
            }
            var color = RaylibRenderer.ToRaylib(item.Color);
            var rect = new Rectangle(r.X, r.Y, r.Width, r.Height);
            switch (item.Kind)
            {
                // Has to stand before the plain Rect case, which would otherwise take textured
                // items too.
                case DrawItem2DKind.Rect when item.Texture is { } texture:
                {
                    var t = textures.Get(texture);
                    var uv = item.Uv;
                    // Uv holds fractions while Raylib wants texels: X 0.25 on a 256 wide texture
                    // starts at texel 64.
                    var source = new Rectangle(uv.X * t.Width, uv.Y * t.Height, uv.Width * t.Width, uv.Height * t.Height);
                    Raylib.DrawTexturePro(t, source, rect, Vector2.Zero, 0, color);
                    break;
                }
                case DrawItem2DKind.Rect:
                    Raylib.DrawRectangleRec(rect, color);
                    break;
                case DrawItem2DKind.Outline:
                    Raylib.DrawRectangleLinesEx(rect, MathF.Max(item.Thickness, 1), color);
                    break;
                // Null or empty text matches no case, yet the item still reaches the matrix pop
                // below.
                case DrawItem2DKind.Text when item.Text is { Length: > 0 } text:
                {
                    float width = font.MeasureWidth(text, item.FontSize);
                    // Align runs from -1 (left or top) through 0 (centre) to 1 (right or bottom).
                    // Text 40 wide in a rectangle 100 wide starts 0, 30 or 60 pixels in.
                    float x = r.X + (r.Width - width) * (item.Align.X + 1) * 0.5f;
                    float y = r.Y + (r.Height - item.FontSize) * (item.Align.Y + 1) * 0.5f;
                    font.Draw(text, new Vector2(x, y), item.FontSize, color, RaylibRenderer.ToRaylib(item.RimColor), item.Thickness);
                    break;
                }
            }
            if (turned) Rlgl.PopMatrix();
        }
    }
}
