/*
 * Checks the order of work inside a frame and the figures reported about it. Probes joined in a
 * shuffled order write their name and phase to one shared log during a single step, and the log is
 * compared with the order the slots demand. The real services get the same check through the
 * runtime's list of systems. A last test ties the FrameSlot enum to the written frame document, so
 * a slot added or moved must be changed in both places.
 */
using Blockhold.Engine.Core;
using Blockhold.Engine.Physics;
using Blockhold.Engine.Platform;
using Blockhold.Engine.Tweens;
using Blockhold.Engine.Ui;

namespace Blockhold.Engine.Tests.Core;

public class FrameOrderTests
{
    private sealed class Probe(string name, List<string> log) : IFrameSystem
    {
        public void RunFrame(FramePhase phase) => log.Add($"{name}:{phase}");
    }

    [Fact]
    public void Systems_run_by_their_slot_whatever_order_they_joined_in_and_a_shared_slot_keeps_joining_order()
    {
        var log = new List<string>();
        var runtime = new Runtime();
        runtime.AddSystem(new Probe("prefs", log), FrameSlot.Preferences);
        runtime.AddSystem(new Probe("ui-late", log), FrameSlot.UiLayout);
        // The two physics probes share a slot with another system joined between them, which shows
        // that ties are settled by joining order and not by being adjacent.
        runtime.AddSystem(new Probe("physics-a", log), FrameSlot.Physics);
        runtime.AddSystem(new Probe("ads", log), FrameSlot.AdNetwork);
        runtime.AddSystem(new Probe("physics-b", log), FrameSlot.Physics);
        runtime.AddSystem(new Probe("tweens", log), FrameSlot.Tweens);

        runtime.Step(1f / 60f);

        Assert.Equal(new[]
        {
            "ads:BeforeFrameSteps", "physics-a:BeforeFrameSteps", "physics-b:BeforeFrameSteps",
            "tweens:AfterLateFrameSteps", "ui-late:AfterLateFrameSteps", "prefs:AfterLateFrameSteps",
        }, log);
    }

    [Fact]
    public void The_engine_services_take_their_slots_when_the_ui_is_asked_for_before_tweens_and_physics()
    {
        var runtime = new HeadlessHost().Runtime;
        var ui = runtime.Service<UiSystem>();
        var tweens = runtime.Service<TweenRunner>();
        var physics = runtime.Service<PhysicsWorld>();

        // The UI holds two slots, one on each side of the tweens, so the same instance is expected
        // twice.
        Assert.Equal(new (IFrameSystem, FrameSlot)[]
        {
            (physics, FrameSlot.Physics), (ui, FrameSlot.UiEvents), (tweens, FrameSlot.Tweens), (ui, FrameSlot.UiLayout),
        }, runtime.FrameSystems);
    }

    [Fact]
    public void A_timed_figure_reports_the_slowest_the_mean_and_the_count_under_its_keys()
    {
        var report = new RunReport();
        var figure = new TimedFigure(report, "editMsMax", meanKey: "editMsMean", countKey: "edits");
        figure.End(); // no span begun: nothing to add
        Assert.Empty(report.Keys);

        figure.Add(3);
        figure.Add(1);
        figure.Add(2);

        // The count's key comes before the mean's, although the constructor takes them the other
        // way round. The mean is (3 + 1 + 2) / 3 = 2.
        Assert.Equal(new[] { "editMsMax", "edits", "editMsMean" }, report.Keys);
        Assert.True(report.TryGetNumber("editMsMax", out double max) && max == 3);
        Assert.True(report.TryGetNumber("editMsMean", out double mean) && Math.Abs(mean - 2) < 1e-9);
        Assert.True(report.TryGetNumber("edits", out double count) && count == 3);

        figure.Begin();
        figure.End();
        // The span was closed by the End before, so this one adds nothing and the count goes from
        // 3 to 4, not 5.
        figure.End();
        Assert.Equal(4, figure.Count);
    }

    [Fact]
    public void The_frame_document_names_every_slot_in_its_order()
    {
        string doc = null!;
        // Tests run from a build output folder, so the search climbs parent by parent until
        // docs/frame.md turns up. If the root is passed without a find, doc is still null and the
        // assertion below fails.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string path = Path.Combine(dir.FullName, "docs", "frame.md");
            if (File.Exists(path)) { doc = File.ReadAllText(path); break; }
        }
        Assert.NotNull(doc);
        // Only the first mention in backticks sets a slot's place, so naming a slot early in the
        // document's prose can break the order check below.
        var places = Enum.GetNames<FrameSlot>().Select(n => (n, at: doc.IndexOf($"`{n}`", StringComparison.Ordinal))).ToArray();
        Assert.All(places, p => Assert.True(p.at >= 0, $"docs/frame.md says nothing of the slot {p.n}"));
        Assert.Equal(places.OrderBy(p => p.at).Select(p => p.n), places.Select(p => p.n));
    }
}
