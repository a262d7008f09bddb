using Blockhold.Engine;
using Blockhold.Engine.Core;

namespace Blockhold.Game.Voxels;

/// <summary>
/// The dimensions the worlds of a run build with (<c>runtime.Assets.Get&lt;WorldDimensions&gt;()</c>), when they
/// differ from the shared ones: a small world for a test, a large one for a benchmark. A world whose own
/// <see cref="World.size"/> is set keeps that.
/// </summary>
public sealed class WorldDimensions : DataAsset
{
    /// <summary>The dimensions to build with; nothing for the shared ones.</summary>
    public WorldSize? Size { get; set; }

    /// <summary>What a world of this run builds with.</summary>
    public static WorldSize For(Runtime runtime) => runtime.Assets.Get<WorldDimensions>().Size ?? WorldSize.Shared;
}
