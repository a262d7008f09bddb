using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Blockhold.Engine.Scenes;

namespace Blockhold.Game.Voxels;

/// <summary>
/// One cell of a chunk. The cell's kind, crack stage and strikes live in the chunk's own arrays (a world has
/// 845,000 cells and most are never touched); a Block is the handle the rest of the game holds on one of
/// them, made the first time someone asks for that cell and the same object ever after.
/// </summary>
[SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "the block's state keeps the world's field names")]
public sealed class Block
{
    /// <summary>The six faces of the cube.</summary>
    public enum Cubeside
    {
        BOTTOM = 0,
        TOP = 1,
        LEFT = 2,
        RIGHT = 3,
        FRONT = 4,
        BACK = 5,
    }

    public readonly Chunk owner;

    private readonly SceneObject parent;

    /// <summary>The cell's index in its chunk, whole numbers held as floats.</summary>
    public readonly Vector3 position;

    internal readonly int index;

    /// <summary>Makes the cell at <paramref name="pos"/> of <paramref name="o"/> hold <paramref name="b"/>, whole.</summary>
    public Block(BlockType b, Vector3 pos, SceneObject p, Chunk o)
        : this(o, p, pos)
    {
        owner.SetCell(index, b);
        owner.chunkData.Adopt(index, this);
    }

    internal Block(Chunk o, SceneObject p, Vector3 pos)
    {
        owner = o;
        parent = p;
        position = pos;
        int cs = o.size;
        int x = (int)pos.X, y = (int)pos.Y, z = (int)pos.Z;
        if ((uint)x >= (uint)cs || (uint)y >= (uint)cs || (uint)z >= (uint)cs)
        {
            throw new ArgumentOutOfRangeException(nameof(pos), $"({x}, {y}, {z}) is not a cell of a chunk of {cs}");
        }
        index = x + cs * (y + cs * z);
    }

    public BlockType bType => (BlockType)owner.kinds[index];

    public bool isSolid => BlockKinds.IsSolid(owner.kinds[index]);

    /// <summary>The crack stage shown: <see cref="BlockType.NOCRACK"/> when whole.</summary>
    public BlockType health
    {
        get => owner.CrackOf(index);
        set => owner.SetCrack(index, value);
    }

    /// <summary>Strikes the block can still take before it breaks (-1 for an empty cell struck once).</summary>
    private int currentHealth
    {
        get => owner.StrikesLeft(index);
        set => owner.SetStrikesLeft(index, value);
    }

    /// <summary>Gives the cell a new kind, whole; does not redraw.</summary>
    public void SetType(BlockType b)
    {
        owner.SetCell(index, b);
        owner.grid?.BlockChanged.Invoke(this);
    }

    /// <summary>Places a kind into the cell, whatever it held, and redraws the chunk.</summary>
    public bool BuildBlock(BlockType b)
    {
        owner.SetCell(index, b);
        owner.Redraw();
        owner.grid?.BlockChanged.Invoke(this);
        return true;
    }

    /// <summary>One strike; true when it left the cell empty.</summary>
    public bool HitBlock()
    {
        int left = currentHealth;
        if (left == -1) return false;
        var kind = bType;
        var stage = health;
        // no kind takes more than five strikes, so the stage never runs past the last crack
        health = stage < BlockType.CRACK4 ? stage + 1 : BlockType.CRACK4;
        currentHealth = left - 1;
        if (left == BlockKinds.StrikesOf((int)kind))
        {
            var mb = owner.mb;
            mb.StartRoutine(mb.HealBlock(position));
        }
        if (left - 1 > 0)
        {
            owner.Redraw();
            return false;
        }
        owner.SetKindKeepStrikes(index, BlockType.AIR);
        health = BlockType.NOCRACK;
        owner.Redraw();
        owner.grid?.BlockChanged.Invoke(this);
        return true;
    }

    /// <summary>Makes a damaged block whole again and redraws the chunk; its kind stays.</summary>
    public void Reset()
    {
        health = BlockType.NOCRACK;
        currentHealth = BlockKinds.StrikesOf((int)bType);
        owner.Redraw();
    }

    /// <summary>
    /// Whether the cell at local index (x, y, z), one step from this block, is solid: in this chunk, or in
    /// the registered neighbour when the index lies just outside. A neighbour that is not registered is
    /// not solid, so the world's outer faces are drawn.
    /// </summary>
    public bool HasSolidNeighbour(int x, int y, int z)
    {
        int cs = owner.size;
        Chunk? target = owner;
        if (x < 0 || x >= cs || y < 0 || y >= cs || z < 0 || z >= cs)
        {
            int bx = (int)position.X, by = (int)position.Y, bz = (int)position.Z;
            target = owner.grid?.At(owner.Coord.Offset(x - bx, y - by, z - bz));
            if (target is null) return false;
            x = ConvertBlockIndexToLocal(x, cs);
            y = ConvertBlockIndexToLocal(y, cs);
            z = ConvertBlockIndexToLocal(z, cs);
        }
        int n = target.size;
        if ((uint)x >= (uint)n || (uint)y >= (uint)n || (uint)z >= (uint)n) return false;
        return BlockKinds.IsSolid(target.kinds[x + n * (y + n * z)]);
    }

    private static int ConvertBlockIndexToLocal(int i, int cs)
    {
        if (i == -1) return cs - 1;
        if (i == cs) return 0;
        return i;
    }

    public override string ToString() => $"{bType} at {position} of {owner.chunk.Name}";
}
