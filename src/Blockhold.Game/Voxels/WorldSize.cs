using System.Globalization;
using System.Numerics;

namespace Blockhold.Game.Voxels;

/// <summary>
/// The dimensions of one world: blocks per chunk edge, chunk columns on each side of the player's column,
/// and chunks per column. Chunk files carry the chunk size and the radius in their names, so a file made for
/// other dimensions is never picked up.
/// </summary>
public readonly record struct WorldSize(int ChunkSize, int Radius, int ColumnHeight)
{
    /// <summary>The world's shared dimensions (<see cref="World.chunkSize"/>, <see cref="World.radius"/>, <see cref="World.columnHeight"/>) as they stand.</summary>
    public static WorldSize Shared => new(World.chunkSize, World.radius, World.columnHeight);

    /// <summary>Chunk columns along x and along z.</summary>
    public int ColumnsAcross => 2 * Radius + 1;

    /// <summary>Chunks a build makes.</summary>
    public int BuildCount => ColumnsAcross * ColumnsAcross * ColumnHeight;

    /// <summary>
    /// The name of the chunk file of the chunk at <paramref name="origin"/>: "Chunk_x_y_z_size_radius", each
    /// coordinate cut toward zero.
    /// </summary>
    public string FileNameOf(Vector3 origin)
    {
        var inv = CultureInfo.InvariantCulture;
        return string.Concat(
            "Chunk_", World.BuildChunkName(origin), "_", ChunkSize.ToString(inv), "_", Radius.ToString(inv));
    }
}
