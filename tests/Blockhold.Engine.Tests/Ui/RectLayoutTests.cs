/*
 * Checks how anchors, pivot, offsets, scale and rotation become a rectangle in the window, both as
 * the layout reports it and as the overlay draws it. Layout values are in reference pixels for a
 * window 1080 high with y pointing up, while screen rectangles are in window pixels with y
 * pointing down, so most expected numbers contain a flip and a factor of height / 1080. Some tests
 * step a frame before they read; others read straight after a change, which holds the conversions
 * to being current without one.
 */
using System.Numerics;
using Blockhold.Engine.Rendering;

namespace Blockhold.Engine.Tests.Ui;

public class RectLayoutTests
{
    // anchors, pivot, anchored position, size delta → the rectangle on a 1920 × 1080 window (y down from the top)
    public static TheoryData<string, float[], RectF> Placements => new()
    {
        { "centre", [0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 200, 100], new RectF(860, 490, 200, 100) },
        { "top left corner", [0, 1, 0, 1, 0, 1, 10, -20, 100, 50], new RectF(10, 20, 100, 50) },
        { "bottom right corner", [1, 0, 1, 0, 1, 0, -10, 10, 100, 50], new RectF(1810, 1020, 100, 50) },
        { "stretched with margins", [0, 0, 1, 1, 0.5f, 0.5f, 0, 0, -40, -40], new RectF(20, 20, 1880, 1040) },
        { "bottom bar", [0, 0, 1, 0, 0.5f, 0, 0, 30, -100, 60], new RectF(50, 990, 1820, 60) },
        { "pivot off centre", [0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 0, 0, 200, 100], new RectF(960, 440, 200, 100) },
    };

    /// <summary>
    /// The ten floats are read in pairs: anchor min, anchor max, pivot, anchored position, size
    /// delta. For "bottom bar" the width is 1920 - 100 = 1820, and the top edge lies at 1080 - 30 -
    /// 60 = 990.
    /// </summary>
    [Theory]
    [MemberData(nameof(Placements))]
    public void Anchors_pivot_and_size_place_the_rectangle_in_reference_pixels_scaled_to_the_window(string name, float[] v, RectF at1080)
    {
        // Both windows have the reference shape, so one factor serves both axes.
        foreach (var (w, h) in new[] { (1920f, 1080f), (1280f, 720f) })
        {
            var ui = new UiFixture(w, h);
            var rt = ui.Image(name, Color.White).RectTransform;
            rt.AnchorMin = new Vector2(v[0], v[1]);
            rt.AnchorMax = new Vector2(v[2], v[3]);
            rt.Pivot = new Vector2(v[4], v[5]);
            rt.AnchoredPosition = new Vector2(v[6], v[7]);
            rt.SizeDelta = new Vector2(v[8], v[9]);
            ui.Frame();
            // At 1280 × 720 the factor is 2/3, so the 200 × 100 box at (860, 490) becomes about
            // 133.3 × 66.7 at (573.3, 326.7).
            float s = h / 1080f;
            var expected = new RectF(at1080.X * s, at1080.Y * s, at1080.Width * s, at1080.Height * s);
            UiFixture.Near(expected, rt.ScreenRect, $"{name} at {w}x{h}");
            // The image is the one thing drawn, so it is the first item; its box must agree with
            // the layout's.
            UiFixture.Near(expected, ui.Runtime.Overlay.Items[0].Rect, $"{name} drawn at {w}x{h}");
        }
    }

    [Fact]
    public void A_wider_window_gives_the_canvas_more_width_and_right_anchored_widgets_follow_the_edge()
    {
        var ui = new UiFixture(2400, 1080);
        var rt = ui.Image("corner", Color.White).RectTransform;
        rt.Place(new Vector2(1, 0), new Vector2(-10, 10), new Vector2(100, 50));
        ui.Frame();
        Assert.Equal(2400f, ui.Canvas.RectTransform.Size.X, 2);
        // The right edge sits 10 left of 2400 and the bottom edge 10 above 1080, which gives x =
        // 2400 - 10 - 100 = 2290 and y = 1080 - 10 - 50 = 1020.
        UiFixture.Near(new RectF(2290, 1020, 100, 50), rt.ScreenRect, "matching the height keeps the reference height and widens the canvas");
    }

    [Fact]
    public void The_ui_scale_setting_enlarges_everything_about_the_window_centre()
    {
        var ui = new UiFixture();
        ui.Ui.UiScale = 2f;
        var rt = ui.Image("box", Color.White, size: new Vector2(200, 100)).RectTransform;
        ui.Frame();
        // The centre stays at (960, 540) while 200 × 100 grows to 400 × 200, so the corner moves
        // to (960 - 200, 540 - 100).
        UiFixture.Near(new RectF(760, 440, 400, 200), rt.ScreenRect, "UI scale 2 doubles sizes");
    }

    [Fact]
    public void Children_follow_their_parents_scale_turn_and_position()
    {
        var ui = new UiFixture();
        var panel = ui.Image("panel", Color.White, size: new Vector2(400, 400)).RectTransform;
        panel.AnchoredPosition = new Vector2(100, 0);
        panel.LocalScale = new Vector3(2, 2, 1);
        var child = ui.Image("child", Color.Black, panel.Transform, new Vector2(50, 20)).RectTransform;
        child.AnchoredPosition = new Vector2(10, 0);
        child.LocalRotation = 90;
        ui.Frame();
        // centre: 960 + 100 + 2 × 10 = 1080; turned a quarter, 2 × (50 × 20) stands 40 wide and 100 tall
        UiFixture.Near(new RectF(1060, 490, 40, 100), child.ScreenRect, "scale and turn compose down the tree");
        // The panel is drawn before its child, so the child is the second item.
        var drawn = ui.Runtime.Overlay.Items[1];
        UiFixture.Near(new RectF(1030, 520, 100, 40), drawn.Rect, "the drawn box is the unturned box around the centre");
        // The angle changes sign on its way to the overlay, where y points down.
        Assert.Equal(-90f, drawn.Rotation, 3);
        // The first point lies in the turned rectangle but above the unturned box; the second lies
        // in the unturned box but left of the turned rectangle. A hit test that ignored the
        // rotation would get both wrong.
        Assert.True(child.ContainsScreenPoint(new Vector2(1080, 500)) && !child.ContainsScreenPoint(new Vector2(1040, 530)),
            "hit tests see the turned rectangle");
    }

    [Fact]
    public void Local_position_and_screen_position_are_other_views_of_the_anchored_position()
    {
        var ui = new UiFixture();
        var rt = ui.Image("box", Color.White).RectTransform;
        rt.SetAnchors(new Vector2(0, 0), new Vector2(0, 0));
        rt.LocalPosition = new Vector3(-2000, 0, 0);
        // The local position counts from the canvas centre and the anchored position from the
        // bottom left corner, so half the canvas is added: -2000 + 960 = -1040 and 0 + 540 = 540.
        Assert.Equal(new Vector2(-1040, 540), rt.AnchoredPosition);
        rt.ScreenPosition = new Vector2(100, 100);
        // The screen counts y from the top and the anchor from the bottom: 1080 - 100 = 980.
        Assert.Equal(new Vector2(100, 980), rt.AnchoredPosition);
        Assert.Equal(new Vector2(100, 100), rt.ScreenPosition);
    }

    [Fact]
    public void Reparenting_with_keep_world_keeps_the_place_on_screen()
    {
        var ui = new UiFixture();
        var a = ui.Image("a", Color.White, size: new Vector2(300, 300)).RectTransform;
        a.AnchoredPosition = new Vector2(-400, 0);
        var b = ui.Image("b", Color.White, size: new Vector2(300, 300)).RectTransform;
        b.AnchoredPosition = new Vector2(400, 0);
        b.LocalScale = new Vector3(0.5f, 0.5f, 1);
        var item = ui.Image("item", Color.Black, a.Transform, new Vector2(50, 50)).RectTransform;
        var before = item.ScreenRect;
        item.SetParent(b.Transform);
        Assert.Same(b.Transform, item.Transform.Parent);
        UiFixture.Near(before, item.ScreenRect, "keep world keeps position and size on screen");
        // The new parent is at half scale, so the item needs a local scale of 1 / 0.5 = 2 to stay
        // 50 pixels wide.
        Assert.Equal(2f, item.LocalScale.X, 3);
    }

    [Fact]
    public void Layout_changes_made_between_frames_show_in_the_next_draw()
    {
        var ui = new UiFixture();
        var rt = ui.Image("box", Color.White, size: new Vector2(100, 100)).RectTransform;
        ui.Frame();
        rt.AnchoredPosition = new Vector2(100, 0);
        ui.Runtime.ScreenSize = new Vector2(960, 540);
        ui.Frame();
        // Half the reference height gives a factor of 0.5: the centre is 480 + 100 × 0.5 = 530
        // across and 270 down, and the box is 50 wide, so its corner is at (505, 245).
        UiFixture.Near(new RectF(505, 245, 50, 50), ui.Runtime.Overlay.Items[0].Rect, "a moved widget in a resized window");
    }
}
