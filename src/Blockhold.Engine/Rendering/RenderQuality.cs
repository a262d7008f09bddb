namespace Blockhold.Engine.Rendering;

/// <summary>
/// One graphics level: what the renderer trades for speed. <see cref="ViewDistance"/> caps how far cameras draw
/// (a scene's fog that reaches farther is drawn in to end just before the cut, keeping its proportions),
/// <see cref="ResolutionScale"/> is the share of the window's width and height the 3D view is drawn at before
/// it is stretched over the window (the interface is always drawn at the window's own size),
/// <see cref="AntiAliasing"/> smooths its edges, and <see cref="AmbientOcclusion"/> shows the corner shading
/// meshes carry in their vertex colours. Every part takes effect on the next frame drawn.
/// </summary>
public sealed class RenderQuality
{
    public const float MinResolutionScale = 0.25f;
    public const float MaxResolutionScale = 2f;

    // fog ends a little before the far clip, so what the cut takes away is already fog
    private const float FogMargin = 0.95f;

    /// <summary>Short view, half resolution: for slow machines.</summary>
    public static readonly RenderQuality Low = new("Low", viewDistance: 48f, resolutionScale: 0.5f, AntiAliasing.None, ambientOcclusion: false);

    /// <summary>The scenes' own view and fog at the window's resolution: the level a first run uses.</summary>
    public static readonly RenderQuality Medium = new("Medium", viewDistance: 220f, resolutionScale: 1f, AntiAliasing.None);

    /// <summary>As far as the cameras reach, with smoothed edges.</summary>
    public static readonly RenderQuality High = new("High", viewDistance: 1000f, resolutionScale: 1f, AntiAliasing.Fxaa);

    /// <summary>The three levels in the order the settings list them.</summary>
    public static IReadOnlyList<RenderQuality> Levels { get; } = [Low, Medium, High];

    public RenderQuality(string name, float viewDistance, float resolutionScale, AntiAliasing antiAliasing, bool ambientOcclusion = true)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        if (!(viewDistance > 0) || float.IsNaN(viewDistance)) throw new ArgumentOutOfRangeException(nameof(viewDistance), viewDistance, "a view distance is a positive number");
        if (!(resolutionScale >= MinResolutionScale && resolutionScale <= MaxResolutionScale))
        {
            throw new ArgumentOutOfRangeException(nameof(resolutionScale), resolutionScale, $"a resolution scale lies from {MinResolutionScale} to {MaxResolutionScale}");
        }
        Name = name;
        ViewDistance = viewDistance;
        ResolutionScale = resolutionScale;
        AntiAliasing = antiAliasing;
        AmbientOcclusion = ambientOcclusion;
    }

    public string Name { get; }

    /// <summary>The farthest any camera draws, in world units.</summary>
    public float ViewDistance { get; }

    public float ResolutionScale { get; }

    public AntiAliasing AntiAliasing { get; }

    /// <summary>Whether corners and creases are drawn darker, from the meshes' vertex colours; off, vertex colours are not drawn.</summary>
    public bool AmbientOcclusion { get; }

    /// <summary>
    /// The far clip and fog for a camera in a scene: the camera's far clip capped at the view distance (the one
    /// given in place of the level's, when there is one), and the
    /// scene's fog unchanged when it ends inside that, else scaled down to end just before it.
    /// </summary>
    public RenderView ViewFor(float nearClip, float farClip, float fogStart, float fogEnd, float? viewDistance = null)
    {
        float far = MathF.Min(farClip, viewDistance ?? ViewDistance);
        if (!(far > nearClip)) far = farClip;
        if (!(fogEnd > far * FogMargin) || !float.IsFinite(fogEnd)) return new RenderView(far, fogStart, fogEnd);
        float k = far * FogMargin / fogEnd;
        return new RenderView(far, fogStart * k, fogEnd * k);
    }

    /// <summary>The view of a camera in the scene it belongs to.</summary>
    public RenderView ViewFor(Camera camera, RenderSettings settings) =>
        ViewFor(camera.NearClip, camera.FarClip, settings.FogStart, settings.FogEnd);

    /// <summary>The size in pixels the 3D view is drawn at for a window of this size (at least one pixel each way).</summary>
    public (int width, int height) ViewSize(int windowWidth, int windowHeight) =>
        (Math.Max(1, (int)MathF.Round(windowWidth * ResolutionScale)), Math.Max(1, (int)MathF.Round(windowHeight * ResolutionScale)));

    public override string ToString() => $"{Name} (view {ViewDistance:0.#}, scale {ResolutionScale:0.##}, {AntiAliasing}{(AmbientOcclusion ? ", corner shading" : "")})";
}
