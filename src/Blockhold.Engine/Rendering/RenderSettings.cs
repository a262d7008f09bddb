namespace Blockhold.Engine.Rendering;

/// <summary>Lighting and atmosphere of a scene: the ambient colour that lights the world, fog, and the sky.</summary>
public sealed class RenderSettings
{
    /// <summary>The colour of the light that reaches every face; darker at night.</summary>
    public Color AmbientColor { get; set; } = new(1, 1, 1);

    public Color FogColor { get; set; } = new(0.62f, 0.78f, 0.95f);

    public float FogStart { get; set; } = 60f;

    public float FogEnd { get; set; } = 120f;

    /// <summary>Drawn behind everything; its "_SkyTint" colour is the horizon.</summary>
    public Material? SkyMaterial { get; set; }
}
