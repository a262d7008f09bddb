using System.Numerics;

namespace Blockhold.Engine.Rendering;

/// <summary>
/// What the interface wants drawn this frame, back to front. Rebuilt each frame into the same storage, so
/// it does not allocate once it has grown to size.
/// </summary>
public sealed class DrawList2D
{
    private DrawItem2D[] items = new DrawItem2D[256];

    public int Count { get; private set; }

    public ReadOnlySpan<DrawItem2D> Items => items.AsSpan(0, Count);

    public void Clear() => Count = 0;

    public ref DrawItem2D Add()
    {
        if (Count == items.Length) Array.Resize(ref items, items.Length * 2);
        ref var item = ref items[Count++];
        item = default;
        item.Uv = RectF.Unit;
        item.Color = Color.White;
        item.Pivot = new Vector2(0.5f, 0.5f);
        return ref item;
    }

    public void AddRect(RectF rect, Color color, Texture? texture = null, RectF? uv = null)
    {
        ref var item = ref Add();
        item.Kind = DrawItem2DKind.Rect;
        item.Rect = rect;
        item.Color = color;
        item.Texture = texture;
        if (uv is { } u) item.Uv = u;
    }

    public void AddText(RectF box, string text, float fontSize, Color color, Vector2 align)
    {
        ref var item = ref Add();
        item.Kind = DrawItem2DKind.Text;
        item.Rect = box;
        item.Text = text;
        item.FontSize = fontSize;
        item.Color = color;
        item.Align = align;
    }
}
