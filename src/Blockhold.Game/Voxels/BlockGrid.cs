using System.Numerics;

namespace Blockhold.Game.Voxels;

/// <summary>
/// The blocks of a chunk, indexed [x, y, z] like a 3D array. A cell's <see cref="Block"/> is made on first
/// use and kept, so the same cell always gives the same block.
/// </summary>
public sealed class BlockGrid
{
    private readonly Chunk owner;
    private Block?[]? made;

    internal BlockGrid(Chunk owner) => this.owner = owner;

    public Block this[int x, int y, int z]
    {
        get
        {
            int cs = owner.size;
            if ((uint)x >= (uint)cs || (uint)y >= (uint)cs || (uint)z >= (uint)cs) throw new IndexOutOfRangeException($"({x}, {y}, {z}) is outside a chunk of {cs}");
            int i = x + cs * (y + cs * z);
            made ??= new Block?[cs * cs * cs];
            return made[i] ??= new Block(owner, owner.chunk, new Vector3(x, y, z));
        }
    }

    /// <summary>Cells along one axis (0, 1 or 2): the chunk size.</summary>
    public int GetLength(int dimension)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(dimension);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(dimension, 2);
        return owner.size;
    }

    public int Length => owner.size * owner.size * owner.size;

    internal Chunk Owner => owner;

    /// <summary>Forgets the blocks handed out, for a chunk taken for another place.</summary>
    internal void Clear()
    {
        if (made is not null) Array.Clear(made);
    }

    internal void Adopt(int index, Block block)
    {
        made ??= new Block?[owner.size * owner.size * owner.size];
        made[index] = block;
    }
}
