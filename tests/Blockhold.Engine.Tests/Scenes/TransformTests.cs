/*
 * Pins down the conventions of transforms: which way angles turn, how they read back, what
 * reparenting keeps and how looking at a point works. Angles are in degrees and an unturned object
 * faces +z. Each test makes a host before its first object, even though the host is not used
 * again.
 */
using System.Numerics;
using Blockhold.Engine.Platform;
using Blockhold.Engine.Scenes;

namespace Blockhold.Engine.Tests.Scenes;

public class TransformTests
{
    /// <summary>
    /// Turns computed in floats seldom land on exact values, so a distance under 0.001 passes.
    /// Angles are compared as plain numbers too, which means 0 and 360 count as different.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, string rule)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"{rule}: expected {expected}, got {actual}");
    }

    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]
    [InlineData(0, -90, 0, -1, 0, 0)]
    [InlineData(90, 0, 0, 0, -1, 0)]
    [InlineData(0, 180, 0, 0, 0, -1)]
    public void A_turn_points_forward_the_conventional_way(float x, float y, float z, float fx, float fy, float fz)
    {
        _ = new HeadlessHost();
        var t = new SceneObject("t").Transform;
        t.EulerAngles = new Vector3(x, y, z);
        Near(new Vector3(fx, fy, fz), t.Forward, "positive yaw turns toward +x, positive pitch looks down");
    }

    [Theory]
    [InlineData(30, 45, 10)]
    [InlineData(0, 270, 0)]
    [InlineData(350, 10, 200)]
    public void Euler_angles_read_back_in_0_to_360(float x, float y, float z)
    {
        _ = new HeadlessHost();
        var t = new SceneObject("t").Transform;
        t.LocalEulerAngles = new Vector3(x, y, z);
        Near(new Vector3(x, y, z), t.LocalEulerAngles, "angles written are read back");
        // A pitch of -89 reads back as 271 and a yaw of -30 as 330. The pitch stops one degree
        // short of straight up, where yaw and roll turn about the same axis and could not be told
        // apart.
        t.LocalEulerAngles = new Vector3(-90 + 1, -30, 0);
        Near(new Vector3(271, 330, 0), t.LocalEulerAngles, "negative angles read back wrapped");
    }

    [Fact]
    public void Reparenting_keeps_the_world_placement_or_the_local_values_as_asked()
    {
        _ = new HeadlessHost();
        var parent = new SceneObject("p").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("c").Transform;
        child.Position = new Vector3(10, 0, 5);

        child.SetParent(parent, keepWorld: true);
        Near(new Vector3(10, 0, 5), child.Position, "keeping the world placement");
        // The child lies 5 units along +z from the parent. A yaw of 90 turns the parent's x axis
        // to -z, which makes that -5 along x, and the scale of 2 halves it to -2.5.
        Near(new Vector3(-2.5f, 0, 0), child.LocalPosition, "local position is in the parent's turned, scaled space");

        var other = new SceneObject("o").Transform;
        other.LocalPosition = new Vector3(1, 0, 0);
        other.SetParent(parent, keepWorld: false);
        Near(new Vector3(1, 0, 0), other.LocalPosition, "keeping the local values");
        // The same sum the other way: local x = 1 is doubled by the scale and turned to -z, which
        // gives (0, 0, -2) from the parent at (10, 0, 0).
        Near(new Vector3(10, 0, -2), other.Position, "then the world placement follows the parent");

        parent.Position = new Vector3(0, 0, 0);
        Near(new Vector3(0, 0, -2), other.Position, "children follow a moved parent");
    }

    [Fact]
    public void Look_at_turns_forward_toward_the_target()
    {
        _ = new HeadlessHost();
        var t = new SceneObject("t").Transform;
        t.Position = new Vector3(1, 1, 1);
        // The target is straight along -z, half a turn from the default facing. Checking up as
        // well rules out getting there by tipping over backwards.
        t.LookAt(new Vector3(1, 1, -5));
        Near(new Vector3(0, 0, -1), t.Forward, "forward points at the target");
        Near(Vector3.UnitY, t.Up, "up stays up");
    }
}
