namespace Blockhold.Engine.Rendering;

/// <summary>
/// The graphics level in force for the runtime (<c>runtime.Service&lt;RenderQualitySettings&gt;()</c>): the game
/// sets it, the renderer reads it every frame it draws. It belongs to the runtime, not to a scene, so it stays
/// in force across scene loads.
/// </summary>
public sealed class RenderQualitySettings
{
    private RenderQuality active = RenderQuality.Medium;

    /// <summary>The level in force; Medium until the game sets one (nothing sets it back to none).</summary>
    public RenderQuality Active
    {
        get => active;
        set => active = value ?? RenderQuality.Medium;
    }

    /// <summary>
    /// How far the player chose to see, in world units; it stands in for the level's own view distance. Null
    /// until the player chooses (then the level's holds), and for a value that is not a positive number.
    /// </summary>
    public float? ViewDistance
    {
        get => viewDistance;
        set => viewDistance = value is float v && v > 0 && float.IsFinite(v) ? v : null;
    }

    private float? viewDistance;

    /// <summary>The view of a camera in its scene under the level in force and the chosen view distance.</summary>
    public RenderView ViewFor(Camera camera, RenderSettings settings) =>
        active.ViewFor(camera.NearClip, camera.FarClip, settings.FogStart, settings.FogEnd, viewDistance);
}
