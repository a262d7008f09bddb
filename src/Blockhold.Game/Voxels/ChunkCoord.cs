using System.Numerics;

namespace Blockhold.Game.Voxels;

/// <summary>Where a chunk sits in the grid: its origin divided by the chunk size, on each axis.</summary>
public readonly record struct ChunkCoord(int X, int Y, int Z)
{
    public ChunkCoord Offset(int dx, int dy, int dz) => new(X + dx, Y + dy, Z + dz);

    /// <summary>The chunk's origin in world units.</summary>
    public Vector3 Origin(int chunkSize) => new(X * chunkSize, Y * chunkSize, Z * chunkSize);

    public override int GetHashCode() => (X * 73856093) ^ (Y * 19349663) ^ (Z * 83492791);

    public bool Equals(ChunkCoord other) => X == other.X && Y == other.Y && Z == other.Z;
}
