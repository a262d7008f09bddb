using System.Numerics;
using Blockhold.Engine.Platform;
using Blockhold.Engine.Rendering;
using Blockhold.Engine.Scenes;
using Blockhold.Engine.Ui;
using Blockhold.Game.UI;

namespace Blockhold.Game.Tests.Content;

/// <summary>
/// Looks at what a canvas shows the way a player does: every text and every control on screen, where it is
/// drawn and in which order. It finds what leaves the window, what overlaps, what shows of a hidden panel and
/// what is drawn over a shown panel, and says which widget did it.
/// </summary>
internal sealed class LayoutCheck
{
    /// <summary>One thing the player sees: a text with words in it, or a control they can use.</summary>
    public sealed record Widget(SceneObject Object, RectF Rect, int Order, bool IsText, UIElement? Panel, UiCanvas Canvas)
    {
        public string Name => Path(Object);
    }

    private readonly Vector2 screen;
    private readonly List<Widget> widgets = new();
    private readonly List<(UIElement panel, int order, RectF rect)> panels = new();
    private readonly IFontMetrics metrics;

    public LayoutCheck(UiSystem ui, Vector2 screen)
    {
        this.screen = screen;
        metrics = ui.FontMetrics;
        int order = 0;
        foreach (var canvas in ui.Canvases.Where(c => c.IsActiveAndEnabled && c.IsRoot).OrderBy(c => c.SortOrder))
        {
            foreach (Transform child in canvas.Transform.Children) Walk(child, ref order, null, canvas);
        }
    }

    public IReadOnlyList<Widget> Widgets => widgets;

    private void Walk(Transform t, ref int order, UIElement? panel, UiCanvas canvas)
    {
        var so = t.SceneObject;
        if (!so.ActiveInHierarchy) return;
        var rect = so.GetComponent<RectTransform>();
        if (rect is null) return;
        var element = so.GetComponent<UIElement>();
        if (element is not null)
        {
            panel = element;
            panels.Add((element, order, rect.ScreenRect));
        }
        int mine = order++;
        var text = so.GetComponent<UiText>();
        bool isText = text is { IsActiveAndEnabled: true } && text.Text.Trim().Length > 0 && text.Color.A > 0.5f && !IsShadow(text);
        bool isControl = so.GetComponent<UiSelectable>() is { IsActiveAndEnabled: true };
        if (isText || isControl) widgets.Add(new Widget(so, rect.ScreenRect, mine, isText && !isControl, panel, canvas));
        foreach (Transform child in t.Children) Walk(child, ref order, panel, canvas);
    }

    // the darker copy behind a text
    private static bool IsShadow(UiText text) =>
        text.Transform.Parent?.SceneObject.GetComponent<TextShadow>() is { } follow && ReferenceEquals(follow.shadow, text);

    /// <summary>The widgets the player can see: those not of a hidden panel.</summary>
    public IEnumerable<Widget> Shown => widgets.Where(w => w.Panel is null || !w.Panel.IsHidden);

    /// <summary>Every shown widget lies inside the window, and every text fits its box.</summary>
    public IEnumerable<string> OutsideTheWindow()
    {
        foreach (var w in Shown)
        {
            var r = w.Rect;
            if (r.X < -0.5f || r.Y < -0.5f || r.XMax > screen.X + 0.5f || r.YMax > screen.Y + 0.5f)
            {
                yield return $"{w.Name} at {r} leaves the {screen.X}×{screen.Y} window";
            }
            if (w.IsText && w.Object.GetComponent<UiText>() is { Wrap: false } text)
            {
                var box = w.Object.GetComponent<RectTransform>()!.Size.X;
                float need = metrics.MeasureWidth(text.Text, text.FontSize);
                if (need > box * 1.02f + 1) yield return $"{w.Name} \"{text.Text}\" needs {need:0} of its {box:0} wide box";
            }
        }
    }

    /// <summary>Nothing of a hidden panel is in the window.</summary>
    public IEnumerable<string> HiddenButSeen()
    {
        foreach (var w in widgets.Where(w => w.Panel is { IsHidden: true }))
        {
            var r = w.Rect;
            if (r.XMax > 0 && r.X < screen.X && r.YMax > 0 && r.Y < screen.Y) yield return $"{w.Name} of the hidden {w.Panel!.ElementName} shows at {r}";
        }
    }

    /// <summary>
    /// No two shown widgets overlap: controls with controls, texts with texts, except a widget and what it
    /// holds, on one canvas. Widgets of different panels, or of a panel and what lies behind it, are left to <see cref="DrawnOverPanels"/>.
    /// </summary>
    public IEnumerable<string> Overlaps()
    {
        var shown = Shown.ToList();
        for (int i = 0; i < shown.Count; i++)
        {
            for (int j = i + 1; j < shown.Count; j++)
            {
                var a = shown[i];
                var b = shown[j];
                // a canvas over another (a full-screen advert) covers it on purpose
                if (a.IsText != b.IsText || !ReferenceEquals(a.Panel, b.Panel) || !ReferenceEquals(a.Canvas, b.Canvas)) continue;
                if (IsUnder(a.Object, b.Object) || IsUnder(b.Object, a.Object)) continue;
                if (Intersect(a.Rect, b.Rect)) yield return $"{a.Name} {a.Rect} overlaps {b.Name} {b.Rect}";
            }
        }
    }

    /// <summary>Nothing outside a shown panel is drawn over it.</summary>
    public IEnumerable<string> DrawnOverPanels()
    {
        foreach (var (panel, order, rect) in panels.Where(p => !p.panel.IsHidden))
        {
            foreach (var w in Shown)
            {
                if (w.Order <= order || ReferenceEquals(w.Panel, panel) || w.Panel is not null) continue;
                if (Intersect(w.Rect, rect)) yield return $"{w.Name} is drawn over the panel {panel.ElementName}";
            }
        }
    }

    /// <summary>
    /// Every text drawn straight over the world (nothing solid behind it) carries a rim that stands 4.5 : 1 or
    /// more against the text, so it reads on the palest day sky and the darkest night alike.
    /// </summary>
    public IEnumerable<string> UnreadableOverTheWorld()
    {
        foreach (var w in Shown.Where(w => w.IsText))
        {
            if (HasBacking(w.Object)) continue;
            var text = w.Object.GetComponent<UiText>()!;
            double ratio = Contrast(text.Color, text.OutlineColor);
            if (text.OutlineColor.A < 0.9f || ratio < 4.5) yield return $"{w.Name} \"{text.Text}\" lies over the world without a rim that stands out ({ratio:0.0} : 1)";
        }
    }

    // an image of its own or of a parent that covers what lies behind
    private static bool HasBacking(SceneObject o)
    {
        for (var t = o.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<UiImage>() is { } image && image.Color.A >= 0.5f && image.Style != UiImageStyle.Outline) return true;
        }
        return false;
    }

    /// <summary>The contrast ratio of two colours by their relative luminance.</summary>
    public static double Contrast(Color a, Color b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    private static double Luminance(Color c)
    {
        static double Lin(float v) => v <= 0.03928 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return 0.2126 * Lin(c.R) + 0.7152 * Lin(c.G) + 0.0722 * Lin(c.B);
    }

    public IEnumerable<string> All() => OutsideTheWindow().Concat(HiddenButSeen()).Concat(Overlaps()).Concat(DrawnOverPanels());

    private static bool Intersect(RectF a, RectF b) =>
        MathF.Min(a.XMax, b.XMax) - MathF.Max(a.X, b.X) > 0.5f && MathF.Min(a.YMax, b.YMax) - MathF.Max(a.Y, b.Y) > 0.5f;

    private static bool IsUnder(SceneObject o, SceneObject root)
    {
        for (var p = o.Transform.Parent; p is not null; p = p.Parent)
        {
            if (p.SceneObject == root) return true;
        }
        return false;
    }

    private static string Path(SceneObject o)
    {
        var names = new List<string>();
        for (var t = o.Transform; t is not null; t = t.Parent) names.Add(t.SceneObject.Name);
        names.Reverse();
        return string.Join('/', names);
    }
}
