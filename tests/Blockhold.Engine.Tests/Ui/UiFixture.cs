/*
 * Gives each UI test its own engine without a window: a headless host, its runtime and one canvas
 * to put widgets on. A test adds widgets through Image or the factory, calls Frame to run layout,
 * input and drawing, then reads rectangles or the overlay.
 */
using System.Numerics;
using Blockhold.Engine.Platform;
using Blockhold.Engine.Rendering;
using Blockhold.Engine.Scenes;
using Blockhold.Engine.Ui;

namespace Blockhold.Engine.Tests.Ui;

/// <summary>A headless runtime with one canvas, at a chosen window size.</summary>
internal sealed class UiFixture
{
    public UiFixture(float width = 1920, float height = 1080)
    {
        // Comes first because Runtime reads through Host and would fail on null before this.
        Host = new HeadlessHost();
        Runtime.ScreenSize = new Vector2(width, height);
        Canvas = UiFactory.CreateCanvas();
    }

    public HeadlessHost Host { get; }

    public Runtime Runtime => Host.Runtime;

    public UiCanvas Canvas { get; }

    public UiSystem Ui => Runtime.Service<UiSystem>();

    public Transform Root => Canvas.Transform;

    public UiImage Image(string name, Color color, Transform? parent = null, Vector2? size = null) =>
        UiFactory.CreateImage(parent ?? Root, name, color, size: size);

    public void Frame() => Host.StepFrame();

    /// <summary>The colours of the overlay's rectangles, in the order they are drawn.</summary>
    public List<Color> DrawnColors()
    {
        // A new list per call, so one frame's colours stay comparable after later frames.
        var list = new List<Color>();
        foreach (var item in Runtime.Overlay.Items) list.Add(item.Color);
        return list;
    }

    public static void Near(RectF expected, RectF actual, string rule)
    {
        // Allows 0.01 pixel on each value, as scaling by factors such as 2/3 leaves rounding
        // errors in floats.
        Assert.True(MathF.Abs(expected.X - actual.X) < 0.01f && MathF.Abs(expected.Y - actual.Y) < 0.01f
            && MathF.Abs(expected.Width - actual.Width) < 0.01f && MathF.Abs(expected.Height - actual.Height) < 0.01f,
            $"{rule}: expected {expected}, got {actual}");
    }
}
