/*
 * Builds a large HUD from code in a headless host and times it in two ways. Setup creates the
 * canvas, the slot grids and the panels, starts two endless tween sequences and runs a few frames
 * before it reads the widget and draw counts. Frame then changes the pointer and the health value
 * and steps the whole host, while RelayoutAfterResize changes only the screen size and calls the
 * UI system directly. Both advance the same frame counter, from which their changing values are
 * derived.
 */
using System.Globalization;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Blockhold.Engine.Input;
using Blockhold.Engine.Platform;
using Blockhold.Engine.Rendering;
using Blockhold.Engine.Scenes;
using Blockhold.Engine.Tweens;
using Blockhold.Engine.Ui;

namespace Blockhold.Bench.Ui;

/// <summary>
/// The HUD with both inventories open: the item bar (9 slots) and the main inventory (20 slots), each slot a
/// button with its background, icon, count, number, wear bar and highlight frame; the health bar and its text; the clock
/// text and crosshair; and the panels that wait off screen (pause, notification, settings with sliders and a
/// drop-down), about 250 widgets in all. Per frame: the pointer moves over the slots, the health bar changes,
/// a button pulses and a panel slides, then the UI is laid out and drawn. Target: at most 0.5 ms a frame, and
/// nothing allocated.
/// </summary>
[MemoryDiagnoser]
public class HudLayoutBench
{
    /// <summary>
    /// Stands in for a pointer device: the benchmark writes Position before a step, and Poll passes
    /// on whatever is there at that moment.
    /// </summary>
    private sealed class Mouse : IInputSource
    {
        public Vector2 Position;

        public void Poll(InputState input, double loopTime) => input.SetPointerPosition(Position);
    }

    private HeadlessHost host = null!;
    private UiSystem ui = null!;
    private UiSlider health = null!;
    private readonly Mouse mouse = new();
    /// <summary>
    /// Advanced by both benchmarks before use, so the first call works with 1.
    /// </summary>
    private int frame;

    /// <summary>
    /// Filled once at the end of Setup, with the number of UiGraphic objects found; it does not
    /// follow later changes.
    /// </summary>
    public int Widgets { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        host.LoadScene(0, "Bench", _ => { });
        // Frame's pointer path is laid out for this size: it stays between x 300 and 963 and y 520
        // and 640.
        host.Runtime.ScreenSize = new Vector2(1280, 720);
        host.Runtime.Input.AddSource(mouse);
        var atlas = new Texture("atlas", 256, 256);
        var canvas = UiFactory.CreateCanvas("HUD");
        var root = canvas.Transform;

        health = UiFactory.CreateSlider(root, "HealthBar", Color.Black, new Color(0.8f, 0.1f, 0.1f), size: new Vector2(500, 40));
        health.RectTransform.Place(new Vector2(0, 1), new Vector2(40, -40), new Vector2(500, 40));
        health.MaxValue = 100;
        health.Value = 100;
        UiFactory.CreateText(health.Transform, "HealthText", "HP 100/100", 30, Color.White).RectTransform.Stretch();
        UiFactory.CreateText(root, "Clock", "10:00", 36, Color.White).RectTransform.Place(new Vector2(1, 1), new Vector2(-40, -40), new Vector2(200, 50));
        UiFactory.CreateImage(root, "Crosshair", Color.White, size: new Vector2(8, 8));

        var bar = UiFactory.CreateImage(root, "ItemBar", new Color(0, 0, 0, 0.5f));
        // Nine cells of 100 with eight gaps of 10 take 980; the grid's margin of 10 on both sides
        // makes 1000, which fits the width of 1010.
        bar.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(9 * 110 + 20, 130));
        Slots(bar.Transform, 9, atlas, numbered: true);

        // Twenty slots in five columns make four rows, 430 high with their gaps; the rest of the
        // 520 leaves room for the title and margins.
        var inventory = UiFactory.CreateImage(root, "MainInventory", new Color(0, 0, 0, 0.7f), size: new Vector2(5 * 110 + 20, 4 * 110 + 80));
        UiFactory.CreateText(inventory.Transform, "Title", "Inventory", 40, Color.White).RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -10), new Vector2(400, 50));
        Slots(inventory.Transform, 20, atlas, numbered: false);

        var pause = Panel(root, "Pause", -2000);
        for (int i = 0; i < 4; i++)
        {
            var b = UiFactory.CreateButton(pause.Transform, $"Button {i}", "Resume", Color.Gray, Color.White);
            // The four buttons sit 110 apart, at y = 150, 40, -70 and -180.
            b.RectTransform.AnchoredPosition = new Vector2(0, 150 - i * 110);
        }
        var note = Panel(root, "Notification", 2000);
        UiFactory.CreateText(note.Transform, "Text", "Defend the truck until the night is over", 36, Color.White, size: new Vector2(800, 200)).Wrap = true;
        UiFactory.CreateButton(note.Transform, "Close", "OK", Color.Gray, Color.White);
        var settings = Panel(root, "Settings", -2000);
        for (int i = 0; i < 3; i++)
        {
            var s = UiFactory.CreateSlider(settings.Transform, $"Slider {i}", Color.Black, Color.White, Color.Gray);
            s.RectTransform.AnchoredPosition = new Vector2(0, 200 - i * 80);
            UiFactory.CreateText(s.Transform, "Label", "Volume", 28, Color.White, TextAlignment.MiddleRight).RectTransform.AnchoredPosition = new Vector2(-500, 0);
        }
        UiFactory.CreateDropdown(settings.Transform, "Graphics", ["Low", "Medium", "High"], Color.Gray, Color.White).RectTransform.AnchoredPosition = new Vector2(0, -100);

        // a pulsing button and a panel that slides for ever, as the game's looks keep things moving
        Sequence.Create().Insert(0, pause.Transform.GetChild(0).TweenScale(1.07f, 0.7f)).Insert(0.5f, pause.Transform.GetChild(0).TweenScale(1f, 0.7f)).SetLoops(-1).SetUpdate(true);
        // The slide ends at 2000, where Panel placed the note, so each loop of 0.7 seconds starts
        // where the last one stopped, without a jump.
        Sequence.Create().Append(note.RectTransform.TweenAnchoredPosition(new Vector2(1800, 0), 0.35f)).Append(note.RectTransform.TweenAnchoredPosition(new Vector2(2000, 0), 0.35f)).SetLoops(-1);

        // Frames have to run before the figures below are read, since LastDrawCount tells of a
        // draw already done.
        host.StepFrames(10);
        Widgets = host.Runtime.FindAll<UiGraphic>().Count;
        ui = host.Runtime.Service<UiSystem>();
        Console.WriteLine($"// widgets: {Widgets}, draw items: {ui.LastDrawCount}");
    }

    /// <summary>
    /// Makes a 1000 × 700 panel with its name as the title. The x given by the caller is what puts
    /// it off screen; the panel stays active, so it still counts towards the widgets.
    /// </summary>
    private static UiImage Panel(Transform root, string name, float x)
    {
        var p = UiFactory.CreateImage(root, name, new Color(0.1f, 0.1f, 0.1f, 0.9f), size: new Vector2(1000, 700));
        p.RectTransform.AnchoredPosition = new Vector2(x, 0);
        UiFactory.CreateText(p.Transform, "Title", name, 48, Color.White).RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(600, 60));
        return p;
    }

    /// <summary>
    /// Fills a parent with count identical slots. The numbered flag picks the item bar's form, nine
    /// columns with labels from 1, or the inventory's, five columns with empty labels; the number
    /// widget is created in both cases, so each slot costs the same count of widgets.
    /// </summary>
    private static void Slots(Transform parent, int count, Texture atlas, bool numbered)
    {
        var grid = UiFactory.CreateGrid(parent, "Grid", new Vector2(100, 100), new Vector2(10, 10));
        grid.RectTransform.Stretch(10);
        grid.Constraint = GridConstraint.FixedColumnCount;
        // Must agree with the parent's width worked out in Setup: 9 columns for the bar, 5 for the
        // inventory.
        grid.ConstraintCount = numbered ? 9 : 5;
        for (int i = 0; i < count; i++)
        {
            var slot = UiFactory.CreateButton(grid.Transform, $"Slot {i}", null, new Color(0.3f, 0.3f, 0.3f), Color.White);
            slot.Transform.LocalScale = new Vector3(0.9f, 0.9f, 0.9f);
            // Tiles are taken row by row from a 16 × 16 atlas: slot 3 uses column 3 of row 0, and
            // slot 17 would use column 1 of row 1.
            var icon = UiFactory.CreateImage(slot.Transform, "Icon", Color.White, Sprite.AtlasTile(atlas, i % 16, i / 16, 16, 16));
            icon.RectTransform.Stretch(12);
            // The icon lies over the slot's button, so it is taken out of the pointer's targets;
            // the highlight below is treated the same way.
            icon.RaycastTarget = false;
            UiFactory.CreateText(slot.Transform, "Count", "64", 24, Color.White, TextAlignment.LowerRight).RectTransform.Stretch(6);
            UiFactory.CreateText(slot.Transform, "Number", numbered ? (i + 1).ToString(CultureInfo.InvariantCulture) : "", 22, Color.White, TextAlignment.UpperLeft).RectTransform.Stretch(6);
            var wear = UiFactory.CreateSlider(slot.Transform, "Durability", Color.Black, Color.White, size: new Vector2(80, 8));
            wear.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 8), new Vector2(80, 8));
            // Gives the bars different fills, from 0 to 0.9 and then over again: slot 13 gets 0.3.
            // The float divisor matters, as whole-number division would make each of them 0.
            wear.Value = (i % 10) / 10f;
            // This local is the highlight image and has nothing to do with the frame counter field
            // of the same name.
            var frame = UiFactory.CreateImage(slot.Transform, "Highlight", Color.White);
            frame.Style = UiImageStyle.Outline;
            frame.RectTransform.Stretch();
            frame.RaycastTarget = false;
        }
    }

    [Benchmark(Description = "HUD frame: pointer events, tweens, layout and draw of ~250 widgets")]
    public void Frame()
    {
        frame++;
        // The steps repeat after 40 and 7 frames, which share no factor, so the pointer visits 280
        // different places before its path starts again.
        mouse.Position = new Vector2(300 + (frame % 40) * 17, 520 + (frame % 7) * 20);
        // Runs from 100 down to 1 and back to 100, so the value differs from the last frame's on
        // each call: frame 99 gives 1 and frame 100 gives 100.
        health.Value = 100 - frame % 100;
        host.StepFrame();
    }

    [Benchmark(Description = "HUD layout and draw alone, window resized every frame")]
    public void RelayoutAfterResize()
    {
        frame++;
        // Odd frames get 1920 × 1080 and even ones 1280 × 720, so no call finds the size the
        // previous one laid out for.
        host.Runtime.ScreenSize = (frame & 1) == 0 ? new Vector2(1280, 720) : new Vector2(1920, 1080);
        // Called directly instead of through host.StepFrame, which keeps the rest of the host's
        // frame out of the measurement.
        ui.LayoutAndDraw();
    }
}
