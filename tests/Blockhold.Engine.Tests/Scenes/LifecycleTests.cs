/*
 * Checks when component hooks run as objects are created, switched, stepped and removed, and how
 * components are found or sent messages. Most tests attach Recorder components that append
 * "tag:hook" lines to one list, then compare the whole list, so a missing, extra or misplaced call
 * shows up. Start must run before any object is made, since objects are not handed the host whose
 * frame steps are to drive them.
 */
using Blockhold.Engine.Platform;
using Blockhold.Engine.Scenes;

namespace Blockhold.Engine.Tests.Scenes;

public class LifecycleTests
{
    /// <summary>
    /// Hooks write straight to the log, so both fields must be filled before the component is
    /// attached to an active object.
    /// </summary>
    private sealed class Recorder : Component
    {
        public List<string> log = null!;
        public string tag = "";
        /// <summary>
        /// Called after the "frame" line is written, so whatever it sets off is logged behind that
        /// line.
        /// </summary>
        public Action<Recorder>? onFrame;

        private void Write(string what) => log.Add($"{tag}:{what}");

        protected internal override void OnCreate() => Write("create");
        protected internal override void OnEnable() => Write("enable");
        protected internal override void OnFirstFrame() => Write("first");
        protected internal override void OnFrameStep()
        {
            Write("frame");
            onFrame?.Invoke(this);
        }
        protected internal override void OnLateFrameStep() => Write("late");
        protected internal override void OnDisable() => Write("disable");
        protected internal override void OnRemove() => Write("remove");
    }

    private static (HeadlessHost host, List<string> log) Start()
    {
        var host = new HeadlessHost();
        host.LoadScene(0, "Test", _ => { });
        return (host, new List<string>());
    }

    /// <summary>
    /// Attaches an instance that is already filled in. With AddComponent the create hook would have
    /// run on a null log before the caller got the component back.
    /// </summary>
    private static Recorder Add(SceneObject obj, List<string> log, string tag)
    {
        // the log must be set before creation runs, so attach to an inactive object first when needed
        var r = new Recorder { log = log, tag = tag };
        obj.AttachComponent(r);
        return r;
    }

    /// <summary>
    /// Create and enable come with attaching, before any frame. The first-frame hook runs once and
    /// is not repeated after the component is switched off and on. The removal asked for last
    /// waits, so the component still gets a full frame before disable and remove.
    /// </summary>
    [Fact]
    public void Hooks_run_in_lifecycle_order_from_creation_to_removal()
    {
        var (host, log) = Start();
        var obj = new SceneObject("a");
        var r = Add(obj, log, "a");
        host.StepFrames(2);
        r.Enabled = false;
        r.Enabled = true;
        host.Runtime.Remove(obj);
        Assert.Equal(new[] { "a:create", "a:enable" }, log.Take(2));
        host.StepFrame();
        Assert.Equal(new[]
        {
            "a:create", "a:enable", "a:first", "a:frame", "a:late", "a:frame", "a:late",
            "a:disable", "a:enable", "a:frame", "a:late", "a:disable", "a:remove",
        }, log);
        Assert.True(obj.IsRemoved && r.IsRemoved, "a removed object and its components report it");
    }

    [Fact]
    public void Components_on_inactive_objects_are_created_when_the_object_first_becomes_active()
    {
        var (host, log) = Start();
        var parent = new SceneObject("parent");
        parent.SetActive(false);
        // The child's own switch is never touched; the parent alone keeps it inactive, and so the
        // recorder added to it logs nothing.
        var child = new SceneObject("child", parent.Transform);
        Add(child, log, "c");
        host.StepFrame();
        Assert.Empty(log);
        Assert.False(child.ActiveInHierarchy, "a child of an inactive parent is inactive in the hierarchy");

        parent.SetActive(true);
        host.StepFrame();
        parent.SetActive(false);
        // This step adds no "frame" or "late" line: after the parent is switched off, the disable
        // line is the last.
        host.StepFrame();
        Assert.Equal(new[] { "c:create", "c:enable", "c:first", "c:frame", "c:late", "c:disable" }, log);
    }

    [Fact]
    public void Objects_created_and_removed_during_a_frame_take_effect_in_order()
    {
        var (host, log) = Start();
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        Recorder? made = null;
        var ra = Add(a, log, "a");
        Add(b, log, "b");
        host.StepFrame();
        // Drops the lines of the opening frame, so the lists below hold only what the change in
        // mid-frame causes.
        log.Clear();

        ra.onFrame = self =>
        {
            // Clears itself on its first call; otherwise a would make another object in the next
            // frame too.
            self.onFrame = null;
            // removal waits for the end of the frame, so b still steps this frame
            self.Runtime.Remove(b);
            made = Add(new SceneObject("n"), log, "n");
        };
        host.StepFrame();
        // The new object's create and enable run inside a's frame step, but it gets no frame or
        // late step until the next frame. The removed b finishes both of its steps before it goes.
        Assert.Equal(new[] { "a:frame", "n:create", "n:enable", "b:frame", "a:late", "b:late", "b:disable", "b:remove" }, log);
        log.Clear();
        host.StepFrame();
        // The newcomer's first-frame hook comes ahead of the frame steps, even that of the older
        // a.
        Assert.Equal(new[] { "n:first", "a:frame", "n:frame", "a:late", "n:late" }, log);
        Assert.NotNull(made);
    }

    /// <summary>
    /// No frame is stepped here, so disable and remove must come from the call itself. For the same
    /// reason the list has no "first" line.
    /// </summary>
    [Fact]
    public void Remove_now_takes_effect_at_once_and_lookups_no_longer_find_the_component()
    {
        var (host, log) = Start();
        var obj = new SceneObject("a");
        var r = Add(obj, log, "a");
        host.Runtime.RemoveNow(r);
        Assert.Null(obj.GetComponent<Recorder>());
        Assert.Equal(new[] { "a:create", "a:enable", "a:disable", "a:remove" }, log);
        Assert.False(obj.IsRemoved, "removing a component leaves its object");
    }

    [Fact]
    public void Lookups_search_children_depth_first_with_the_object_itself_first_and_parents_upward()
    {
        var (_, log) = Start();
        var root = new SceneObject("root");
        var c1 = new SceneObject("c1", root.Transform);
        var c11 = new SceneObject("c11", c1.Transform);
        var c2 = new SceneObject("c2", root.Transform);
        var r11 = Add(c11, log, "c11");
        var r2 = Add(c2, log, "c2");
        // c11 lies deeper than c2 but is found first, because the whole branch under c1 is
        // searched before its sibling. Searching level by level would have returned the recorder
        // on c2.
        Assert.Same(r11, root.GetComponentInChildren<Recorder>());
        c1.SetActive(false);
        Assert.Same(r2, root.GetComponentInChildren<Recorder>());
        Assert.Same(r11, root.GetComponentInChildren<Recorder>(includeInactive: true));
        // Attached after the others and still found first, so the position in the tree decides and
        // not the age of the component.
        var rRoot = Add(root, log, "root");
        Assert.Same(rRoot, root.GetComponentInChildren<Recorder>());
        Assert.Same(r2, c2.GetComponentInParent<Recorder>());
        var bare = new SceneObject("bare", c2.Transform);
        Assert.Same(r2, bare.GetComponentInParent<Recorder>());
        Assert.Same(rRoot, new SceneObject("bare2", root.Transform).GetComponentInParent<Recorder>());
    }

    /// <summary>
    /// Two counters sit on one object, so a sum of 2 with 1 on the first shows that each was called
    /// once. A name that nothing answers to ends up in the error log instead of throwing.
    /// </summary>
    [Fact]
    public void A_message_by_name_reaches_every_component_that_answers_and_logs_when_none_does()
    {
        var (host, _) = Start();
        var obj = new SceneObject("a");
        var counter = obj.AddComponent<Counter>();
        obj.AddComponent<Counter>();
        obj.SendMessage(nameof(Counter.Bump));
        Assert.Equal(1, counter.count);
        Assert.Equal(2, host.Runtime.FindAll<Counter>().Sum(c => c.count));
        obj.SendMessage("Nothing");
        Assert.Contains(host.LogRecorder.Errors, l => l.Contains("Nothing"));
    }

    private sealed class Counter : Component
    {
        public int count;

        public void Bump() => count++;
    }
}
