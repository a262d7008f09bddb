/*
 * Checks the quality levels and what they do to a camera's view. A level caps the far clip and
 * pulls the fog in with it through ViewFor, and ViewSize scales the window to the size that is
 * drawn. The tests compare the resulting numbers, then confirm that the capped projection matches
 * the camera's own at the shorter distance and culls accordingly. The last one covers the ranges
 * the constructor accepts.
 */
using System.Numerics;
using Blockhold.Engine.Platform;
using Blockhold.Engine.Rendering;
using Blockhold.Engine.Scenes;

namespace Blockhold.Engine.Tests.Rendering;

public class RenderQualityTests
{
    [Fact]
    public void The_three_levels_are_Low_Medium_High_and_a_runtime_starts_at_Medium()
    {
        Assert.Equal(["Low", "Medium", "High"], RenderQuality.Levels.Select(l => l.Name));
        var settings = new HeadlessHost().Runtime.Service<RenderQualitySettings>();
        Assert.Same(RenderQuality.Medium, settings.Active);
        // Assigning null must leave Medium active, so code that reads Active never gets null from
        // it.
        settings.Active = null!;
        Assert.Same(RenderQuality.Medium, settings.Active);

        var (low, medium, high) = (RenderQuality.Levels[0], RenderQuality.Levels[1], RenderQuality.Levels[2]);
        Assert.True(low.ViewDistance < medium.ViewDistance && medium.ViewDistance < high.ViewDistance, "each level sees farther than the one below");
        Assert.True(low.ResolutionScale < medium.ResolutionScale, "Low draws the view at a lower resolution");
        Assert.Equal(AntiAliasing.Fxaa, high.AntiAliasing);
        Assert.Equal([false, true, true], RenderQuality.Levels.Select(l => l.AmbientOcclusion));
    }

    /// <summary>
    /// Fog that would end past 95 percent of the drawn distance is shrunk to end there, and its
    /// start shrinks by the same factor. For Low, 48 * 0.95 is 45.6, and 45.6 / 200 gives the 0.228
    /// that is applied to the start of 90. For the short Medium camera the end is 95, and 60 * 95 /
    /// 300 gives 19. In the other rows the fog already ends sooner and stays as it was.
    /// </summary>
    public static TheoryData<string, float, float, float, float, float, float> Views => new()
    {
        // level, camera far, scene fog start, fog end -> far, fog start, fog end
        // the game scene's own fog ends inside Medium's view: nothing changes but the cut past the fog
        { "Medium", 400, 90, 200, 220, 90, 200 },
        { "High", 400, 90, 200, 400, 90, 200 },
        // Low draws in to 48 and its fog with it, ending a little before the cut, in the same proportions
        { "Low", 400, 90, 200, 48, 90 * 0.228f, 45.6f },
        // a camera that already stops short keeps its own far clip and the fog inside it
        { "Low", 40, 20, 30, 40, 20, 30 },
        // fog reaching past a short camera is drawn in to that camera
        { "Medium", 100, 60, 300, 100, 19, 95 },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void A_level_caps_the_far_clip_and_draws_a_longer_fog_in_before_the_cut(string level, float cameraFar, float fogStart, float fogEnd,
        float far, float expectedStart, float expectedEnd)
    {
        var quality = RenderQuality.Levels.Single(l => l.Name == level);

        var view = quality.ViewFor(0.05f, cameraFar, fogStart, fogEnd);

        Assert.Equal(far, view.FarClip, 3);
        Assert.Equal(expectedStart, view.FogStart, 2);
        Assert.Equal(expectedEnd, view.FogEnd, 2);
        Assert.True(view.FogEnd <= view.FarClip, "the fog is complete where the view is cut");
    }

    [Fact]
    public void The_capped_projection_is_the_cameras_own_at_the_shorter_far_clip_and_culls_what_lies_past_it()
    {
        var host = new HeadlessHost();
        host.LoadScene(0, "Test", _ => { });
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.FarClip = 400;
        var view = RenderQuality.Low.ViewFor(camera, new RenderSettings { FogStart = 90, FogEnd = 200 });

        var capped = view.Projection(camera, 16f / 9f);
        // The capped matrix was taken while the camera still had its far clip of 400. The camera
        // is now shortened to yield the matrix to compare with, then set back, because the last
        // check needs its full range.
        camera.FarClip = view.FarClip;
        var expected = camera.ProjectionMatrix(16f / 9f);
        camera.FarClip = 400;

        // Walks the 4 by 4 matrix with one counter: i = 6 is row 1, column 2.
        for (int i = 0; i < 16; i++) Assert.Equal(expected[i / 4, i % 4], capped[i / 4, i % 4], 4);
        // A unit cube centred 100 ahead, between Low's cut at 48 and the camera's own at 400.
        var box = new Bounds(new Vector3(-0.5f, -0.5f, 99.5f), new Vector3(0.5f, 0.5f, 100.5f));
        Assert.False(Frustum.FromViewProjection(camera.ViewMatrix * capped).Intersects(box), "a block 100 ahead is past Low's view");
        Assert.True(Frustum.FromViewProjection(camera.ViewMatrix * camera.ProjectionMatrix(16f / 9f)).Intersects(box), "and inside the camera's own");
    }

    /// <summary>
    /// Sizes go to the nearest whole pixel: 1001 * 0.75 is 750.75 and becomes 751, and 3 * 0.75 is
    /// 2.25 and becomes 2. A single pixel at 0.25 would round to 0 and is held at 1.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1280, 720, 640, 360)]
    [InlineData(0.75f, 1001, 3, 751, 2)]
    [InlineData(0.25f, 1, 1, 1, 1)]
    [InlineData(1f, 1920, 1080, 1920, 1080)]
    public void The_view_is_drawn_at_the_scaled_window_size_and_never_at_nothing(float scale, int w, int h, int expectedW, int expectedH)
    {
        var quality = new RenderQuality("Test", 100, scale, AntiAliasing.None);

        Assert.Equal((expectedW, expectedH), quality.ViewSize(w, h));
    }

    /// <summary>
    /// The NaN cases matter because NaN compares false with any number, so a check written only as
    /// "too small" or "too large" would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-5f, 1f)]
    [InlineData(float.NaN, 1f)]
    [InlineData(100f, 0f)]
    [InlineData(100f, 2.5f)]
    [InlineData(100f, float.NaN)]
    public void A_level_without_a_view_distance_or_with_a_scale_outside_a_quarter_to_two_is_refused(float viewDistance, float scale)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new RenderQuality("Bad", viewDistance, scale, AntiAliasing.None));
    }
}
