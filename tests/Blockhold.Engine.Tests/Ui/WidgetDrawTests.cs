/*
 * Checks what widgets hand to the overlay's draw list: which of them appear, in what order, and
 * with what texture, size and text. It also covers the slider's rules for its value, whose fill
 * shows up in the same list. Tests build widgets in a fixture, step a frame and read the overlay,
 * which holds the latest frame's items. The last test measures memory instead, and needs its
 * warm-up frames before it starts to count.
 */
using System.Numerics;
using Blockhold.Engine.Rendering;
using Blockhold.Engine.Ui;

namespace Blockhold.Engine.Tests.Ui;

/// <summary>
/// xUnit runs the classes of one collection one after another, so tests that share this name do not
/// overlap.
/// </summary>
[Collection(AllocationCounting.Name)]
public class WidgetDrawTests
{
    /// <summary>
    /// One distinct colour per widget lets a list of colours stand for the draw order; F marks
    /// widgets that must not appear.
    /// </summary>
    private static readonly Color A = new(1, 0, 0), B = new(0, 1, 0), C = new(0, 0, 1), D = new(1, 1, 0), E = new(0, 1, 1), F = new(1, 0, 1);

    [Fact]
    public void Parents_draw_before_children_and_siblings_in_order_while_inactive_and_disabled_widgets_draw_nothing()
    {
        var ui = new UiFixture();
        var a = ui.Image("a", A);
        ui.Image("b", B, a.Transform);
        var c = ui.Image("c", C, a.Transform);
        ui.Image("under c", E, c.Transform);
        ui.Image("d", D);
        var hidden = ui.Image("hidden", F);
        ui.Image("under hidden", F, hidden.Transform);
        hidden.SceneObject.SetActive(false);
        var off = ui.Image("off", F);
        off.Enabled = false;
        ui.Image("invisible", new Color(1, 1, 1, 0));
        ui.Frame();
        // The walk goes depth first: a, its child b, then c with its own child, and d last. The
        // inactive object hides its child too, and a colour with zero alpha leaves no item.
        Assert.Equal([A, B, C, E, D], ui.DrawnColors());

        c.Transform.SetAsFirstSibling();
        ui.Frame();
        // Moving c to the front of its siblings takes its child along, so C and E both come before
        // B.
        Assert.Equal([A, C, E, B, D], ui.DrawnColors());
    }

    [Fact]
    public void Widgets_off_screen_are_not_drawn_and_a_steady_frame_draws_the_same()
    {
        var ui = new UiFixture();
        var panel = ui.Image("panel", A, size: new Vector2(400, 400));
        // The centre goes to 960 - 2000 = -1040, so the 400 wide panel ends at -840, wholly left
        // of the window.
        panel.RectTransform.AnchoredPosition = new Vector2(-2000, 0);
        ui.Image("shown", B);
        ui.Frame();
        Assert.Equal([B], ui.DrawnColors());
        ui.Frame();
        // Still one item after a second frame: the list is filled anew and does not grow.
        Assert.Equal(1, ui.Runtime.Overlay.Count);
    }

    [Fact]
    public void Image_sprites_and_outlines_reach_the_draw_list()
    {
        var ui = new UiFixture(960, 540);
        var atlas = new Texture("atlas", 16, 16);
        var icon = ui.Image("icon", Color.White);
        icon.Sprite = Sprite.AtlasTile(atlas, 3, 1, 4, 4);
        var frame = ui.Image("frame", Color.White);
        frame.Style = UiImageStyle.Outline;
        frame.OutlineThickness = 6;
        ui.Frame();
        var items = ui.Runtime.Overlay.Items;
        Assert.Same(atlas, items[0].Texture);
        // The tile in column 3, row 1 of a 4 × 4 atlas starts at 3/4 and 1/4, and each side is a
        // quarter.
        Assert.Equal(new RectF(0.75f, 0.25f, 0.25f, 0.25f), items[0].Uv);
        Assert.Equal(DrawItem2DKind.Outline, items[1].Kind);
        // The window is half the reference height, so a thickness of 6 is drawn as 3.
        Assert.Equal(3f, items[1].Thickness, 3);
    }

    [Fact]
    public void Text_is_drawn_at_its_font_size_scaled_to_the_window_and_breaks_into_lines()
    {
        var ui = new UiFixture(1280, 720);
        var label = UiFactory.CreateText(ui.Root, "label", "Loading", 48, Color.White, TextAlignment.LowerRight, new Vector2(600, 120));
        ui.Frame();
        var item = ui.Runtime.Overlay.Items[0];
        Assert.Equal(DrawItem2DKind.Text, item.Kind);
        Assert.Equal("Loading", item.Text);
        // 48 × 720 / 1080 = 32.
        Assert.Equal(32f, item.FontSize, 3);
        Assert.Equal(new Vector2(1, 1), item.Align);

        // the headless estimate makes a character half the font size wide: at 60, ten and a half fit in 320
        label.RectTransform.SizeDelta = new Vector2(320, 300);
        label.FontSize = 60;
        label.Wrap = true;
        label.Text = "one two three four\nfive";
        // At 30 per character "one two" takes 210 and would need 390 with "three", while "three
        // four" just fits at 300. The line break in the text starts a new line in any case. The
        // lines are read before the next frame, so they must follow the changes at once.
        Assert.Equal(["one two", "three four", "five"], label.Lines);
        ui.Frame();
        Assert.Equal(3, ui.Runtime.Overlay.Count);
    }

    // min, max, whole numbers, the value set → the value kept, and the value the change list heard (NaN: none)
    [Theory]
    [InlineData(0f, 1f, false, 0.5f, 0.5f, 0.5f)]
    [InlineData(0f, 1f, false, 2f, 1f, 1f)]
    [InlineData(0f, 1f, false, -1f, 0f, float.NaN)]
    [InlineData(0f, 10f, true, 3.4f, 3f, 3f)]
    [InlineData(0f, 1690f, true, 846f, 846f, 846f)]
    [InlineData(0f, 1f, false, float.NaN, 0f, float.NaN)]
    [InlineData(5f, 2f, false, 3f, 3f, 3f)]
    public void A_slider_keeps_its_value_in_range_and_reports_changes(float min, float max, bool whole, float set, float kept, float heard)
    {
        var ui = new UiFixture();
        var slider = UiFactory.CreateSlider(ui.Root, "slider", Color.Gray, Color.White);
        // Value and range are settled before the listener is added, so that what it hears comes
        // from the one assignment under test.
        slider.SetValueWithoutNotify(0);
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = whole;
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);
        slider.Value = set;
        // A value outside the range is clamped, a fraction is rounded for whole numbers, and NaN
        // leaves 0. The range 5 to 2 is reversed and still admits 3.
        Assert.Equal(kept, slider.Value);
        // The cases that expect silence are those where the kept value equals the old one, 0. NaN
        // marks them and needs IsNaN, as it is not equal to itself.
        if (float.IsNaN(heard)) Assert.Empty(seen);
        else Assert.Equal([heard], seen);
    }

    [Fact]
    public void A_slider_shrinking_its_range_clamps_the_value_and_its_fill_follows()
    {
        var ui = new UiFixture();
        var slider = UiFactory.CreateSlider(ui.Root, "bar", Color.Gray, Color.White, size: new Vector2(600, 40));
        // The maximum is raised before the value is set; under the default maximum of 1, the 8
        // would be clamped.
        slider.MaxValue = 10;
        slider.Value = 8;
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);
        slider.MaxValue = 5;
        Assert.Equal(5f, slider.Value);
        // Narrowing the range changes the value from 8 to 5, and listeners hear that as they would
        // a direct change.
        Assert.Equal([5f], seen);
        slider.Value = 1.25f;
        ui.Frame();
        var items = ui.Runtime.Overlay.Items;
        Assert.Equal(2, items.Length);
        Assert.Equal(600f, items[0].Rect.Width, 2);
        // 1.25 of 5 is a quarter, and a quarter of 600 is 150. The fill grows from the
        // background's left edge.
        Assert.Equal(150f, items[1].Rect.Width, 2);
        Assert.Equal(items[0].Rect.X, items[1].Rect.X, 2);

        slider.SceneObject.SetActive(false);
        ui.Frame();
        Assert.Equal(0, ui.Runtime.Overlay.Count);
    }
    [Fact]
    public void A_steady_frame_of_layout_drawing_and_pointer_events_allocates_nothing()
    {
        var ui = new UiFixture();
        var pointer = new FakePointer();
        ui.Runtime.Input.AddSource(pointer);
        var grid = UiFactory.CreateGrid(ui.Root, "bar", new Vector2(90, 90), new Vector2(6, 6), new Vector2(900, 100));
        for (int i = 0; i < 9; i++)
        {
            var slot = UiFactory.CreateButton(grid.Transform, $"slot {i}", (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), Color.Gray, Color.White, 24);
            // A static lambda captures nothing, so the listener itself brings no closure into the
            // test.
            slot.OnClick.AddListener(static () => { });
        }
        var hp = UiFactory.CreateSlider(ui.Root, "HP", Color.Black, Color.White);
        hp.RectTransform.AnchoredPosition = new Vector2(0, -300);
        UiFactory.CreateText(ui.Root, "wrapped", "a few words\nover lines", 30, Color.White).Wrap = true;
        // Warm-up: visits the same ten positions as the measured loop, with one press and one
        // release, so that first-time work and the growth of reused lists are over before the
        // count starts.
        for (int i = 0; i < 10; i++) { pointer.MoveTo(500 + i * 40, 540); if (i == 0) pointer.Down(); if (i == 1) pointer.Up(); ui.Frame(); }
        // Counts this thread's allocations alone, so work on other threads does not disturb the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 60; i++)
        {
            pointer.MoveTo(500 + (i % 10) * 40, 540);
            if (i % 10 == 0) pointer.Down();
            if (i % 10 == 1) pointer.Up();
            // A new value in every frame keeps the slider's fill changing, so the measured frames
            // include layout work and not just a repeat of the last picture.
            hp.Value = (i % 10) / 10f;
            ui.Frame();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
