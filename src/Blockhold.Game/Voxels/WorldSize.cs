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
        Span<char> name = stackalloc char[MaxFileNameLength];
        return new string(name[..WriteFileName(origin, name)]);
    }

    /// <summary>The longest a chunk file's name can be (five numbers of up to 11 characters and the rest).</summary>
    public const int MaxFileNameLength = 64;

    /// <summary>Writes <see cref="FileNameOf"/> into <paramref name="into"/> (at least <see cref="MaxFileNameLength"/> long) without making a text; returns its length.</summary>
    public int WriteFileName(Vector3 origin, Span<char> into)
    {
        var inv = CultureInfo.InvariantCulture;
        bool ok = into.TryWrite(inv, $"Chunk_{(int)origin.X}_{(int)origin.Y}_{(int)origin.Z}_{ChunkSize}_{Radius}", out int written);
        if (!ok) throw new ArgumentException($"room for {MaxFileNameLength} characters is needed", nameof(into));
        return written;
    }
}
