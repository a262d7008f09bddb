/*
 * Drives the UI with a scripted mouse and checks which widgets hear which events, in what order,
 * and what buttons, dropdowns, sliders and dragged views make of them. A helper moves the pointer,
 * queues a button change where needed and steps one frame, in which the input is polled and events
 * go out. Handlers made by Box write into one shared log, so the assertions cover the order
 * between widgets as well. Most tests step a frame before the first pointer move, so that the
 * widgets are laid out by then.
 */
using System.Numerics;
using Blockhold.Engine.Rendering;
using Blockhold.Engine.Scenes;
using Blockhold.Engine.Ui;

namespace Blockhold.Engine.Tests.Ui;

public class UiEventSystemTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the runtime, pointer and log
    /// start fresh each time.
    /// </summary>
    private readonly UiFixture ui = new();
    private readonly FakePointer pointer = new();
    private readonly List<string> log = new();

    /// <summary>
    /// The pointer has to be registered before the first frame, or its moves and presses would not
    /// reach the runtime.
    /// </summary>
    public UiEventSystemTests() => ui.Runtime.Input.AddSource(pointer);

    // a 200 × 200 box centred at (x, y) on the 1920 × 1080 window
    private FakeHandler Box(string name, float x, float y, Transform? parent = null)
    {
        var image = ui.Image(name, Color.White, parent, new Vector2(200, 200));
        image.RectTransform.ScreenPosition = new Vector2(x, y);
        var h = image.AddComponent<FakeHandler>();
        // Swaps the handler's own list for the shared one; without this the events would be split
        // up by widget.
        h.Events = log;
        return h;
    }

    private void At(float x, float y) { pointer.MoveTo(x, y); ui.Frame(); }

    /// <summary>
    /// The fake pointer reports its position before its button changes, so the press lands at the
    /// new place within the same frame.
    /// </summary>
    private void Press(float x, float y) { pointer.MoveTo(x, y); pointer.Down(); ui.Frame(); }

    private void Release(float x, float y) { pointer.MoveTo(x, y); pointer.Up(); ui.Frame(); }

    [Fact]
    public void Hover_press_and_release_on_one_widget_make_a_click_and_the_parent_chain_hears_enter_and_exit()
    {
        var outer = Box("outer", 500, 500);
        // The inner box shrinks to 475..525, which leaves a ring of the outer box where the
        // pointer can be over the parent alone.
        Box("inner", 500, 500, outer.Transform).GetComponent<RectTransform>()!.SizeDelta = new Vector2(50, 50);
        ui.Frame();
        At(460, 500);
        At(500, 500);
        Press(500, 500);
        Release(501, 500);
        At(1500, 500);
        // Moving into the child gives the parent no exit, because the pointer is still inside its
        // subtree. Press, release and click go to the inner box and are not repeated on the outer
        // one. On leaving, the child hears its exit before the parent.
        Assert.Equal(["outer:enter", "inner:enter", "inner:down", "inner:up", "inner:click", "inner:exit", "outer:exit"], log);
    }

    [Fact]
    public void A_release_elsewhere_is_no_click_and_a_drag_carries_the_widget_to_a_drop_target()
    {
        var item = Box("item", 300, 300);
        Box("slot", 900, 300);
        ui.Frame();
        Press(300, 300);
        At(303, 300);           // under the drag threshold: still a press
        At(320, 300);           // a drag begins, and moves
        At(900, 300);
        Release(900, 300);
        // At x = 320 the pointer is still over the item (200..400), so the drag begins before any
        // exit. The drop target hears the drop after the item's release and before its end of
        // drag, so an end-drag handler can rely on the drop being done. No click is logged.
        Assert.Equal(["item:enter", "item:down", "item:begin-drag", "item:drag", "item:exit", "slot:enter", "item:drag", "item:up", "slot:drop(item)", "item:end-drag"], log);

        log.Clear();
        item.GetComponent<RectTransform>()!.ScreenPosition = new Vector2(300, 700);
        item.Enabled = false;   // no drag handler now: moving away and releasing is just a press without a click
        var plain = ui.Image("plain", Color.White, size: new Vector2(200, 200));
        plain.RectTransform.ScreenPosition = new Vector2(1500, 300);
        var button = plain.AddComponent<UiButton>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        Press(1500, 300);
        At(1550, 300);
        Release(1700, 300);
        // The button covers 1400..1600, so a release at 1700 is outside it.
        Assert.Equal(0, clicks);
        Press(1500, 300);
        At(1550, 300);
        Release(1560, 300);
        // The pointer moved 60 pixels, well past the distance that began a drag above, yet it
        // still clicks: nothing here takes a drag, and press and release were on the same widget.
        Assert.Equal(1, clicks);
    }

    [Theory]
    [InlineData(true, 1, SelectableState.Normal)]
    [InlineData(false, 0, SelectableState.Disabled)]
    public void A_button_clicks_only_while_interactable_and_shows_its_state(bool interactable, int expectedClicks, SelectableState after)
    {
        var button = UiFactory.CreateButton(ui.Root, "Play", "Play", Color.White, Color.Black);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        button.Interactable = interactable;
        ui.Frame();
        At(960, 540);
        Assert.Equal(interactable ? SelectableState.Highlighted : SelectableState.Disabled, button.State);
        Press(960, 540);
        Assert.Equal(interactable ? SelectableState.Pressed : SelectableState.Disabled, button.State);
        Assert.Equal(interactable ? button.PressedColor : button.DisabledColor, button.TargetGraphic!.Tint);
        Release(960, 540);
        // Moves off the button before the last state check, as a hovered button would show
        // Highlighted instead of Normal.
        At(10, 10);
        Assert.Equal(expectedClicks, clicks);
        Assert.Equal(after, button.State);
        button.Click();
        // Clicking from code obeys the same rule as the pointer: an interactable button goes from
        // 1 to 2 clicks, a disabled one stays at 0.
        Assert.Equal(expectedClicks * 2, clicks);
    }

    /// <summary>
    /// Plays the part of game code that reads the mouse directly and notes, for each left press,
    /// whether the UI had claimed it.
    /// </summary>
    private sealed class WorldClicker : Component
    {
        public List<(bool down, bool overUi)> Seen { get; } = new();

        protected internal override void OnFrameStep()
        {
            // Needs the flag to be up to date in the frame of the press itself, since the pointer
            // arrives and presses in one frame.
            if (Input.GetPointerButtonDown(0)) Seen.Add((true, Input.PointerOverUi));
        }
    }

    [Fact]
    public void A_press_on_a_widget_is_marked_for_the_world_to_ignore_and_locked_pointers_reach_no_widget()
    {
        Box("panel", 500, 500);
        var label = UiFactory.CreateText(ui.Root, "label", "HP 100/100", 40, Color.White);
        label.RectTransform.ScreenPosition = new Vector2(1500, 500);
        var world = new SceneObject("world").AddComponent<WorldClicker>();
        ui.Frame();
        Press(500, 500);
        Release(500, 500);
        Press(1500, 500);       // a text is no raycast target
        Release(1500, 500);
        ui.Runtime.Input.PointerLocked = true;
        Press(500, 500);
        Release(500, 500);
        // The presses are on the panel, on the label and on the panel with the pointer locked. The
        // world hears all three, but just the first counts as over the UI.
        Assert.Equal([(true, true), (true, false), (true, false)], world.Seen);
        // The exit comes from the move to the label; the locked press adds nothing.
        Assert.Equal(["panel:enter", "panel:down", "panel:up", "panel:click", "panel:exit"], log);
    }

    [Fact]
    public void The_ui_ray_cast_finds_every_raycast_target_under_a_point_front_most_first()
    {
        var back = ui.Image("back", Color.White, size: new Vector2(600, 600));
        var child = ui.Image("child", Color.White, back.Transform, new Vector2(300, 300));
        ui.Image("grandchild without target", Color.White, child.Transform).RaycastTarget = false;
        ui.Image("front", Color.White, size: new Vector2(100, 100));
        ui.Image("hidden", Color.White).SceneObject.SetActive(false);
        ui.Image("elsewhere", Color.White).RectTransform.AnchoredPosition = new Vector2(700, 0);
        var over = UiFactory.CreateCanvas("Over");
        over.SortOrder = 1;
        ui.Image("popup", Color.White, over.Transform, new Vector2(50, 50));
        ui.Frame();
        var hits = new List<RaycastResult>();
        ui.Ui.Raycast(new Vector2(960, 540), hits);
        // The order is the reverse of drawing: the canvas with the higher sort order first, then
        // later siblings before earlier ones and children before their parents.
        Assert.Equal(["popup", "front", "child", "back"], hits.Select(h => h.SceneObject.Name));
        ui.Canvas.Raycast(new Vector2(1060, 540), hits);
        // At x = 1060 the pointer is past the front box, which ends at 1010. The list still held
        // four hits from the call before, so a ray cast must replace its contents, not add to
        // them.
        Assert.Equal(["child", "back"], hits.Select(h => h.SceneObject.Name));
    }

    [Fact]
    public void A_dropdown_opens_on_click_picks_on_click_and_closes_on_a_click_beside_it()
    {
        var dropdown = UiFactory.CreateDropdown(ui.Root, "Graphics", ["Low", "Medium", "High"], Color.Gray, Color.White, size: new Vector2(400, 60));
        var picked = new List<int>();
        dropdown.OnValueChanged.AddListener(picked.Add);
        ui.Frame();
        Assert.Equal("Low", dropdown.CaptionText!.Text);
        Press(960, 540);
        Release(960, 540);
        Assert.True(dropdown.IsExpanded, "a click opens the list");
        // The list opened during the last frame; one more lays out its items before their
        // rectangles are read.
        ui.Frame();
        var third = dropdown.Items[2].GetComponent<RectTransform>()!.ScreenRect;
        // The box is 60 high about y = 540, so its lower edge is at 570, and the two items above
        // the third take 120 more.
        Assert.Equal(540 + 30 + 120, third.Y, 1);
        Press(960, third.Center.Y);
        Release(960, third.Center.Y);
        Assert.False(dropdown.IsExpanded, "picking closes the list");
        Assert.Equal(2, dropdown.Value);
        Assert.Equal("High", dropdown.CaptionText.Text);

        Press(960, 540);
        Release(960, 540);
        Press(200, 200);
        Release(200, 200);
        Assert.False(dropdown.IsExpanded, "a click beside the list closes it");
        // Closing beside the list reports no choice, so the one entry is from the pick before.
        Assert.Equal([2], picked);
        dropdown.Value = 7;
        // Three options make 2 the last index, so 7 must not be kept.
        Assert.Equal(2, dropdown.Value);
    }

    [Fact]
    public void A_slider_follows_a_press_and_a_drag_along_its_length()
    {
        var slider = UiFactory.CreateSlider(ui.Root, "Volume", Color.Gray, Color.White, Color.Black, new Vector2(800, 40));
        ui.Frame();
        Press(560 + 200, 540);
        // The slider is 800 wide about x = 960 and so starts at 560; 200 / 800 = 0.25.
        Assert.Equal(0.25f, slider.Value, 3);
        At(560 + 600, 540);
        At(560 + 900, 540);
        // The pointer is 100 pixels beyond the right end at 1360, and the value stops at the
        // maximum.
        Assert.Equal(1f, slider.Value, 3);
        slider.Interactable = false;
        At(560 + 100, 540);
        Release(560 + 100, 540);
        // Following the pointer would have given 100 / 800 = 0.125; a slider disabled in mid-drag
        // keeps its value.
        Assert.Equal(1f, slider.Value, 3);
    }
    /// <summary>Carries its object along under the pointer on the canvas root, and on the drop lists what lies under it.</summary>
    private sealed class Carrier : Component, IBeginDragHandler, IDragHandler, IDropHandler
    {
        /// <summary>
        /// The parent at the start of the drag, kept so that the drop can put the object back.
        /// </summary>
        private Transform? home;

        public List<string> Hits { get; } = new();

        public void OnBeginDrag(PointerEventData eventData)
        {
            home = Transform.Parent;
            GetComponent<RectTransform>()!.SetParent(Transform.Root);
            // The last sibling is drawn in front and hit first, so the carried object covers
            // whatever it passes over.
            Transform.SetAsLastSibling();
        }

        public void OnDrag(PointerEventData eventData) => GetComponent<RectTransform>()!.ScreenPosition = eventData.Position;

        public void OnDrop(PointerEventData eventData)
        {
            var results = new List<RaycastResult>();
            // The root must carry the canvas, which holds because the object was moved directly
            // under it when the drag began.
            Transform.Root.SceneObject.GetComponent<UiCanvas>()!.Raycast(eventData.Position, results);
            foreach (var r in results) Hits.Add(r.SceneObject.Name);
            GetComponent<RectTransform>()!.SetParent(home);
        }
    }

    [Fact]
    public void A_view_carried_to_the_front_gets_the_drop_itself_and_sees_the_other_display_behind_it()
    {
        var bar = ui.Image("ItemBar", Color.Gray, size: new Vector2(600, 120));
        bar.RectTransform.ScreenPosition = new Vector2(960, 900);
        var inventory = ui.Image("MainInventory", Color.Gray, size: new Vector2(600, 400));
        inventory.RectTransform.ScreenPosition = new Vector2(960, 400);
        var grid = UiFactory.CreateGrid(inventory.Transform, "Grid", new Vector2(100, 100), new Vector2(10, 10));
        grid.RectTransform.Stretch();
        ui.Image("view 1", Color.White, grid.Transform);
        var view = ui.Image("view 2", Color.White, grid.Transform);
        var carrier = view.AddComponent<Carrier>();
        ui.Frame();
        var start = view.RectTransform.ScreenRect.Center;
        Press(start.X, start.Y);
        At(start.X + 30, start.Y + 30);
        At(900, 880);
        // The view is 100 wide and was last centred on x = 900, so it reaches 950. It can be hit
        // at 960 because the release frame delivers the drag, which moves it there, before it
        // looks for the drop target.
        Release(960, 900);
        Assert.Equal(["view 2", "ItemBar"], carrier.Hits);
        Assert.Same(grid.Transform, view.Transform.Parent);
        // Back under the grid, the view is the last child again, and this frame returns it to its
        // old cell.
        ui.Frame();
        Assert.Equal(start, view.RectTransform.ScreenRect.Center);
    }
}
