namespace Blockhold.Engine.Rendering;

/// <summary>How a graphics level smooths the edges of the 3D view.</summary>
public enum AntiAliasing
{
    None,

    /// <summary>An edge-smoothing pass over the finished view; it can be switched on and off while playing.</summary>
    Fxaa,
}
