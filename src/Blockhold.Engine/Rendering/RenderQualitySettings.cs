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
}
