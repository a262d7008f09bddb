namespace Blockhold.Engine.Rendering;

/// <summary>Lighting and atmosphere of a scene: the ambient colour that lights the world, fog, and the sky.</summary>
public sealed class RenderSettings
{
    /// <summary>The colour of the light that reaches every face; darker at night.</summary>
    public Color AmbientColor { get; set; } = new(1, 1, 1);

    public Color FogColor { get; set; } = new(0.62f, 0.78f, 0.95f);

    public float FogStart { get; set; } = 60f;

    public float FogEnd { get; set; } = 120f;

    /// <summary>
    /// The ground the scene's world covers, seen from above (x and z of its box); when set, fog closes in over the
    /// last <see cref="EdgeFogWidth"/> units toward its sides, wherever the camera is, so the world fades out at its edge.
    /// </summary>
    public Bounds? FogBounds { get; set; }

    /// <summary>How far in from the sides of <see cref="FogBounds"/> the fog begins; it is whole at the sides themselves.</summary>
    public float EdgeFogWidth { get; set; } = 24f;

    /// <summary>Drawn behind everything; its "_SkyTint" colour is the horizon.</summary>
    public Material? SkyMaterial { get; set; }
}
