/*
 * Checks which camera counts as the main one as depths, switches and scene objects change, and
 * that asking for it allocates nothing on the calling thread.
 */
using Blockhold.Engine.Platform;
using Blockhold.Engine.Rendering;
using Blockhold.Engine.Scenes;

namespace Blockhold.Engine.Tests.Rendering;

/// <summary>
/// Joins the collection that does not run in parallel, because the second test counts bytes
/// allocated on its thread.
/// </summary>
[Collection(AllocationCounting.Name)]
public class CameraTests
{
    private static Camera Add(string name, float depth, Transform? parent = null)
    {
        var obj = parent is null ? new SceneObject(name) : new SceneObject(name, parent);
        var c = obj.AddComponent<Camera>();
        c.Depth = depth;
        return c;
    }

    [Fact]
    public void The_main_camera_is_the_deepest_enabled_one_and_of_two_as_deep_the_first_in_the_scene()
    {
        var host = new HeadlessHost();
        host.LoadScene(0, "Test", _ => { });
        var runtime = host.Runtime;
        Assert.Null(Camera.Main(runtime));

        var low = Add("low", 0);
        var high = Add("high", 2);
        Assert.Same(high, Camera.Main(runtime));
        high.Enabled = false;
        Assert.Same(low, Camera.Main(runtime));
        high.Enabled = true;
        high.SceneObject.SetActive(false);
        Assert.Same(low, Camera.Main(runtime));

        // switched on later, but earlier in the scene: it wins the tie
        var holder = new SceneObject("holder");
        var tied = Add("tied", 0, holder.Transform);
        tied.Enabled = false;
        var later = Add("later", 0);
        tied.Enabled = true;
        // All three now have depth 0, and low stands first in the scene.
        Assert.Same(low, Camera.Main(runtime));
        runtime.RemoveNow(low.SceneObject);
        Assert.Same(tied, Camera.Main(runtime));
        // A depth changed on a camera already in use must count at the next call, without
        // switching it off and on.
        later.Depth = 1;
        Assert.Same(later, Camera.Main(runtime));
    }

    [Fact]
    public void Finding_the_main_camera_walks_no_scene_and_allocates_nothing()
    {
        var host = new HeadlessHost();
        host.LoadScene(0, "Test", _ => { });
        var main = Add("main", 1);
        Add("other", 0);
        for (int i = 0; i < 500; i++) new SceneObject("thing" + i);
        // One call before the count starts keeps one-time costs of the first use out of it.
        Camera.Main(host.Runtime);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The assertion runs inside the measured stretch, so it must not allocate either.
        for (int i = 0; i < 100; i++) Assert.Same(main, Camera.Main(host.Runtime));
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
