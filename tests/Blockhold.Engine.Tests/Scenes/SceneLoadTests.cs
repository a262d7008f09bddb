/*
 * Checks what a scene load removes, what outlives it and when the change takes effect. Scenes are
 * registered by number with a builder that fills them. LoadNow switches at once, LoadScene at the
 * next frame step, and the background load on the second step here. The singleton holder is
 * reached through static calls, so it is shared between hosts, and one test relies on that.
 */
using Blockhold.Engine.Core;
using Blockhold.Engine.Platform;
using Blockhold.Engine.Scenes;

namespace Blockhold.Engine.Tests.Scenes;

public class SceneLoadTests
{
    /// <summary>
    /// Claims its place on creation and releases it on removal. When k1 and k2 are created in turn,
    /// the claim of k2 does not displace k1.
    /// </summary>
    private sealed class Keeper : Component
    {
        public static Keeper? Instance => Singleton.Get<Keeper>();

        protected internal override void OnCreate() => Singleton.Claim(this);

        protected internal override void OnRemove() => Singleton.Release(this);
    }

    private sealed class Flag : DataAsset
    {
        public int value;
    }

    [Fact]
    public void The_singleton_goes_to_the_first_newcomer_and_passes_to_the_new_scene_after_a_reload()
    {
        var host = new HeadlessHost();
        host.Runtime.Scenes.Register(0, "A", _ => { new SceneObject("k1").AddComponent<Keeper>(); new SceneObject("k2").AddComponent<Keeper>(); });
        host.Runtime.Scenes.LoadNow(0);
        var first = Keeper.Instance;
        Assert.Equal("k1", first!.Name);

        host.Runtime.Scenes.LoadScene(0);
        // The load is only asked for at this point, so the old holder stays in place until the
        // frame is stepped.
        Assert.Same(first, Keeper.Instance);
        host.StepFrame();
        Assert.True(first.IsRemoved, "the old scene's objects are removed by a load");
        Assert.NotSame(first, Keeper.Instance);
        Assert.Equal("k1", Keeper.Instance!.Name);
        // Two keepers, not four: both old ones are gone and the builder ran once more.
        Assert.Equal(2, host.Runtime.FindAll<Keeper>().Count);
    }

    /// <summary>
    /// The first host is never shut down, so its keeper still holds the place when the second
    /// host's keeper claims it. Unlike a rival in the same runtime, the older one must yield.
    /// </summary>
    [Fact]
    public void A_leftover_of_another_runtime_gives_way_to_the_newcomer()
    {
        var old = new HeadlessHost();
        old.LoadScene(0, "A", _ => new SceneObject("old").AddComponent<Keeper>());
        var fresh = new HeadlessHost();
        fresh.LoadScene(0, "A", _ => new SceneObject("new").AddComponent<Keeper>());
        Assert.Equal("new", Keeper.Instance!.Name);
    }

    [Fact]
    public void A_background_load_reports_done_once_the_new_scene_is_active_and_data_assets_outlive_it()
    {
        var host = new HeadlessHost();
        host.Runtime.Scenes.Register(0, "Menu", _ => new SceneObject("menu"));
        host.Runtime.Scenes.Register(1, "Game", _ => new SceneObject("game"));
        host.Runtime.Scenes.LoadNow(0);
        // Set before the load and read again after it. The asset belongs to the runtime, so the
        // value 7 must survive the removal of the menu scene.
        host.Runtime.Assets.Get<Flag>().value = 7;

        var load = host.Runtime.Scenes.LoadSceneInBackground(1);
        host.StepFrame();
        Assert.False(load.IsDone);
        Assert.Equal("Menu", host.Runtime.Scenes.ActiveScene.Name);
        host.StepFrame();
        Assert.True(load.IsDone);
        Assert.Equal("Game", host.Runtime.Scenes.ActiveScene.Name);
        Assert.NotNull(host.Runtime.Scenes.ActiveScene.Find("game"));
        Assert.Null(host.Runtime.Scenes.ActiveScene.Find("menu"));
        Assert.Equal(7, host.Runtime.Assets.Get<Flag>().value);
    }

    [Fact]
    public void Before_a_scene_goes_its_objects_are_still_there_to_be_saved()
    {
        var host = new HeadlessHost();
        host.Runtime.Scenes.Register(0, "Game", _ => new SceneObject("player"));
        host.Runtime.Scenes.Register(1, "Menu", _ => new SceneObject("menu"));
        host.Runtime.Scenes.LoadNow(0);
        var seen = new List<string>();
        // The text is put together inside the handler, so it records what the scene held at the
        // moment of the event and not after the load.
        host.Runtime.Scenes.SceneUnloading += scene => seen.Add($"{scene.Name}: {string.Join(",", scene.Roots.Select(r => r.Name))}");
        host.Runtime.Scenes.LoadScene(1);
        host.StepFrame();
        Assert.Equal(["Game: player"], seen);
    }
}
