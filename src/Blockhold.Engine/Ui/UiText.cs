using System.Numerics;
using Blockhold.Engine.Rendering;

namespace Blockhold.Engine.Ui;

/// <summary>
/// Text in the game's font, placed in its rectangle by <see cref="Alignment"/>. Lines break at '\n' and, with
/// <see cref="Wrap"/>, at spaces before the rectangle's width; the lines are worked out only when the text,
/// size or width change. Texts do not catch the pointer unless asked to.
/// </summary>
public sealed class UiText : UiGraphic
{
    private string text = "";
    private float fontSize = 32f;
    private bool wrap;
    private readonly List<string> lines = new();
    private bool linesDirty = true;
    private float linesWidth = -1;
    private Platform.IFontMetrics? linesMetrics;

    public UiText() => RaycastTarget = false;

    public string Text
    {
        get => text;
        set
        {
            value ??= "";
            if (ReferenceEquals(text, value) || text == value) return;
            text = value;
            linesDirty = true;
        }
    }

    /// <summary>Font size in reference pixels (the canvas scales it to the window).</summary>
    public float FontSize
    {
        get => fontSize;
        set { if (fontSize != value) { fontSize = value; linesDirty = true; } }
    }

    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;

    /// <summary>Breaks lines at spaces to fit the rectangle's width.</summary>
    public bool Wrap
    {
        get => wrap;
        set { if (wrap != value) { wrap = value; linesDirty = true; } }
    }

    /// <summary>
    /// A dark (or light) rim drawn round every glyph, so the text reads over any background: the sky, snow,
    /// a bright block. Fully clear (the default) draws none.
    /// </summary>
    public Color OutlineColor { get; set; } = new(0, 0, 0, 0);

    /// <summary>The rim's width in font sizes; at least one window pixel is drawn.</summary>
    public float OutlineWidth { get; set; } = 0.07f;

    /// <summary>Distance between lines, in font sizes.</summary>
    public float LineSpacing { get; set; } = 1.2f;

    /// <summary>The lines as they are drawn (after breaking), for tests and measuring.</summary>
    public IReadOnlyList<string> Lines
    {
        get { UpdateLines(RectTransform.Size.X, Runtime.Service<UiSystem>()); return lines; }
    }

    public static Vector2 AlignVector(TextAlignment a)
    {
        int i = (int)a;
        return new Vector2(i % 3 - 1, i / 3 - 1);
    }

    internal override void Draw(DrawList2D list, RectTransform rt, Vector2 screenSize, UiSystem system)
    {
        if (text.Length == 0) return;
        var color = DrawColor;
        if (color.A <= 0) return;
        if (!rt.GetDrawBox(screenSize, out var box, out float rotation)) return;
        float px = fontSize * rt.ScreenScaleY;
        if (px < 1f) return;
        var align = AlignVector(Alignment);
        bool simple = !wrap && text.IndexOf('\n') < 0;
        var rim = OutlineColor;
        float rimPx = rim.A > 0 ? MathF.Max(1f, MathF.Round(px * OutlineWidth)) : 0f;
        if (simple)
        {
            Emit(list, box, text, px, color, align, rotation, rim * new Color(1, 1, 1, color.A), rimPx);
            return;
        }
        UpdateLines(rt.Size.X, system);
        float lineH = px * LineSpacing;
        float blockH = lineH * lines.Count;
        float top = align.Y switch
        {
            < 0 => box.Y,
            > 0 => box.YMax - blockH,
            _ => box.Y + (box.Height - blockH) * 0.5f,
        };
        for (int i = 0; i < lines.Count; i++)
        {
            if (lines[i].Length == 0) continue;
            // each line in its own strip; turned texts keep the block's centre, which is good enough for labels
            var strip = new RectF(box.X, top + i * lineH, box.Width, lineH);
            Emit(list, strip, lines[i], px, color, new Vector2(align.X, 0), rotation, rim * new Color(1, 1, 1, color.A), rimPx);
        }
    }

    // the rim is drawn by the backend in the same pass as the glyphs, round their edges
    private static void Emit(DrawList2D list, RectF box, string s, float px, Color color, Vector2 align, float rotation, Color rim, float rimPx)
    {
        ref var item = ref list.Add();
        item.Kind = DrawItem2DKind.Text;
        item.Rect = box;
        item.Text = s;
        item.FontSize = px;
        item.Color = color;
        item.Align = align;
        item.Rotation = rotation;
        item.RimColor = rim;
        item.Thickness = rimPx;
    }

    private void UpdateLines(float width, UiSystem system)
    {
        if (!linesDirty && (!wrap || linesWidth == width) && ReferenceEquals(linesMetrics, system.FontMetrics)) return;
        linesDirty = false;
        linesWidth = width;
        var metrics = system.FontMetrics;
        linesMetrics = metrics;
        lines.Clear();
        int start = 0;
        while (start <= text.Length)
        {
            int nl = text.IndexOf('\n', start);
            int end = nl < 0 ? text.Length : nl;
            var paragraph = text.AsSpan(start, end - start).TrimEnd('\r');
            if (!wrap) lines.Add(paragraph.ToString());
            else BreakParagraph(paragraph.ToString(), width, metrics);
            if (nl < 0) break;
            start = nl + 1;
        }
    }

    private void BreakParagraph(string paragraph, float width, Platform.IFontMetrics metrics)
    {
        if (paragraph.Length == 0 || metrics.MeasureWidth(paragraph, fontSize) <= width)
        {
            lines.Add(paragraph);
            return;
        }
        int lineStart = 0;
        int lastBreak = -1;
        for (int i = 0; i <= paragraph.Length; i++)
        {
            bool atEnd = i == paragraph.Length;
            if (!atEnd && paragraph[i] != ' ') continue;
            var candidate = paragraph[lineStart..i];
            if (metrics.MeasureWidth(candidate, fontSize) > width && lastBreak > lineStart)
            {
                lines.Add(paragraph[lineStart..lastBreak]);
                lineStart = lastBreak + 1;
            }
            lastBreak = i;
            if (atEnd) lines.Add(paragraph[lineStart..]);
        }
    }
}
