using Blockhold.Engine.Rendering;

namespace Blockhold.Game.Voxels;

/// <summary>
/// The kind of the world being played (<c>runtime.Service&lt;WorldShape&gt;()</c>), set when a world is chosen;
/// Classic until then. Also the view distance's limits and the place where an Endless world ends.
/// </summary>
public sealed class WorldShape
{
    /// <summary>The nearest and farthest a player may choose to see, in blocks.</summary>
    public const int MinViewDistance = 32, MaxViewDistance = 512;

    /// <summary>How far an Endless world is seen until the player chooses otherwise, in blocks.</summary>
    public const int DefaultViewDistance = 192;

    /// <summary>How far out from the middle, along x and along z, an Endless world goes before a wall of bedrock.</summary>
    public const int WorldEnd = 1_000_000;

    public WorldKind Kind { get; set; } = WorldKind.Classic;

    public bool IsEndless => Kind == WorldKind.Endless;

    /// <summary>A view distance brought inside the limits.</summary>
    public static int ClampViewDistance(int blocks) => Math.Clamp(blocks, MinViewDistance, MaxViewDistance);

    /// <summary>
    /// How far an Endless world streams and is seen: the player's choice, or else the default, shortened to the
    /// graphics level's own view when that is shorter (the level for slow machines sees less).
    /// </summary>
    public static int ViewDistanceOf(RenderQualitySettings settings) =>
        ClampViewDistance(settings.ViewDistance is float v
            ? (int)MathF.Round(v)
            : (int)MathF.Min(DefaultViewDistance, settings.Active.ViewDistance));
}
