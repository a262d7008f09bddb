/*
 * Checks a camera's view volume and its projection. MakeCamera builds a camera in an empty scene,
 * and the frustum tests ask it whether points and boxes at known places are in view. The last test
 * multiplies the view and projection matrices itself and follows points into clip space, which
 * catches mirrored axes or a wrong depth range that the yes-or-no tests could miss.
 */
using System.Numerics;
using Blockhold.Engine.Platform;
using Blockhold.Engine.Rendering;
using Blockhold.Engine.Scenes;

namespace Blockhold.Engine.Tests.Rendering;

public class FrustumTests
{
    private const float Aspect = 16f / 9f;

    /// <summary>
    /// The clip distances are fixed at 0.1 and 100 because the tables rely on them: a point at 0.05
    /// must be too near and one at 150 too far. Angles are in degrees, and only the yaw varies.
    /// </summary>
    private static Camera MakeCamera(Vector3 position, float yaw)
    {
        var host = new HeadlessHost();
        host.LoadScene(0, "Test", _ => { });
        var obj = new SceneObject("Camera");
        obj.Transform.Position = position;
        obj.Transform.EulerAngles = new Vector3(0, yaw, 0);
        var cam = obj.AddComponent<Camera>();
        cam.NearClip = 0.1f;
        cam.FarClip = 100f;
        return cam;
    }

    public static TheoryData<float, Vector3, bool> Points => new()
    {
        { 0f, new Vector3(0, 0, 10), true },        // straight ahead
        { 0f, new Vector3(0, 0, -10), false },      // behind
        { 0f, new Vector3(0, 0, 150), false },      // past the far plane
        { 0f, new Vector3(0, 0, 0.05f), false },    // nearer than the near plane
        { 0f, new Vector3(30, 0, 10), false },      // far off to the right
        { 0f, new Vector3(0, 30, 10), false },      // far above
        { 90f, new Vector3(10, 0, 0), true },       // yaw 90 looks down +x
        { 90f, new Vector3(0, 0, 10), false },
        { -90f, new Vector3(-10, 0, 0), true },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void A_point_is_inside_exactly_when_the_camera_sees_it(float yaw, Vector3 point, bool expected)
    {
        var cam = MakeCamera(Vector3.Zero, yaw);
        Assert.True(cam.Frustum(Aspect).Contains(point) == expected, $"yaw {yaw}: {point} should be {(expected ? "inside" : "outside")} the view");
    }

    /// <summary>
    /// Columns are the box's lowest corner, its highest corner and whether it must be kept.
    /// </summary>
    public static TheoryData<Vector3, Vector3, bool> Boxes => new()
    {
        { new Vector3(-1, -1, 9), new Vector3(1, 1, 11), true },
        { new Vector3(-1, -1, -11), new Vector3(1, 1, -9), false },
        // reaches into view although none of its corners does
        { new Vector3(-50, -1, 9), new Vector3(50, 1, 11), true },
        // surrounds the camera
        { new Vector3(-5, -5, -5), new Vector3(5, 5, 5), true },
        // beside the view, level with it
        { new Vector3(40, -1, 9), new Vector3(42, 1, 11), false },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void A_box_is_kept_when_any_part_of_it_can_be_seen(Vector3 min, Vector3 max, bool expected)
    {
        var cam = MakeCamera(Vector3.Zero, 0);
        Assert.True(cam.Frustum(Aspect).Intersects(new Bounds(min, max)) == expected, $"box {min}..{max} culling is wrong");
    }

    [Fact]
    public void An_empty_box_is_never_drawn()
    {
        var cam = MakeCamera(Vector3.Zero, 0);
        Assert.False(cam.Frustum(Aspect).Intersects(Bounds.Empty), "an empty mesh has nothing to draw");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(200f)]
    public void The_projection_keeps_right_on_the_right_and_up_on_top(float yaw)
    {
        // Placed away from the origin, so the view matrix has to undo a translation as well as the
        // turn.
        var cam = MakeCamera(new Vector3(3, 2, 1), yaw);
        var t = cam.Transform;
        // System.Numerics multiplies row vectors from the left, so the view comes first and the
        // projection second.
        var vp = cam.ViewMatrix * cam.ProjectionMatrix(Aspect);
        Vector3 Ndc(Vector3 p)
        {
            var c = Vector4.Transform(new Vector4(p, 1), vp);
            // Dividing by W turns clip coordinates into the range where the visible part lies
            // between -1 and 1 on x and y.
            return new Vector3(c.X, c.Y, c.Z) / c.W;
        }
        var ahead = t.Position + t.Forward * 10;
        Assert.True(Ndc(ahead + t.Right).X > 0.01f, "what is to the camera's right must be drawn right of centre (not mirrored)");
        Assert.True(Ndc(ahead + t.Up).Y > 0.01f, "what is above must be drawn above centre");
        Assert.Equal(0f, Ndc(ahead).X, 4);
        // Depth must run from -1 at the near plane to 1 at the far plane. The perspective helpers
        // of System.Numerics map it to 0 to 1, so using one unchanged would fail here.
        Assert.Equal(-1f, Ndc(t.Position + t.Forward * cam.NearClip).Z, 3);
        Assert.Equal(1f, Ndc(t.Position + t.Forward * cam.FarClip).Z, 3);
    }
}
