/*
 * Checks that registered objects are switched off by their distance from the player, and that a
 * chunk scales up when it comes back on. Each test moves objects or the player and then runs the
 * host for 1.1 seconds, long enough for a pass to take place.
 */
using System.Numerics;
using Blockhold.Engine.Scenes;

namespace Blockhold.Game.Tests.Voxels;

public class ObjectOptimizerTests
{
    private static SceneObject At(WorldScene w, Vector3 p)
    {
        var o = new SceneObject("Thing", w.Runtime.Scenes.ActiveScene);
        o.Transform.Position = p;
        return o;
    }

    [Fact]
    public void Objects_beyond_the_distance_switch_off_at_the_next_pass()
    {
        using var w = new WorldScene().Built();
        var near = At(w, new Vector3(100, 0, 0));
        var far = At(w, new Vector3(0, 0, 100.01f));
        w.Optimizer.RegisterObject(near.Transform);
        w.Optimizer.RegisterObject(far.Transform);
        // Registered twice on purpose: the duplicate must not keep the object from going off.
        w.Optimizer.RegisterObject(far.Transform);
        w.Host.RunFor(1.1);
        Assert.True(near.ActiveSelf, "exactly 100 away stays on");
        Assert.False(far.ActiveSelf, "100.01 away goes off");

        // With the player off, the far object is switched on by hand and has to survive a pass
        // that would otherwise turn it off.
        w.Player.SetActive(false);
        far.SetActive(true);
        w.Host.RunFor(1.1);
        Assert.True(far.ActiveSelf, "nothing switches while the player is off");
    }

    [Fact]
    public void A_far_chunk_goes_off_and_grows_back_in_when_the_player_returns()
    {
        using var w = new WorldScene().Built();
        var chunk = w.Chunk("0_0_0").chunk;
        w.Player.Transform.Position = new Vector3(150, 0, 0);
        w.Host.RunFor(1.1);
        Assert.False(chunk.ActiveSelf);

        w.Player.Transform.Position = new Vector3(20, 0, 0);
        // Stops as soon as the chunk is active, so the scale is read at the start of its growth,
        // 0.4, and again as 1 after 0.3 seconds.
        Assert.True(w.Host.RunUntil(() => chunk.ActiveSelf, 120));
        Assert.Equal(0.4f, chunk.Transform.LocalScale.Y);
        w.Host.RunFor(0.3);
        Assert.Equal(1f, chunk.Transform.LocalScale.Y);
    }
}
