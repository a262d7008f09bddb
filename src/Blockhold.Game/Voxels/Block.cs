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

    /// <summary>Strikes a whole block of each kind takes: every solid kind breaks at the first.</summary>
    private static readonly int[] blockHealthMax =
    [
        1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1,
        0, 0, 0, 0, 0, 0,
    ];

    /// <summary>
    /// The atlas tiles: row 0 is the grass top, row n + 1 serves kind n, rows 15 to 19 the crack overlays;
    /// columns are the lower left, lower right, upper left and upper right corners of the tile.
    /// </summary>
    internal static readonly Vector2[,] blockUVs = BuildUVs();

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

    public bool isSolid => owner.kinds[index] != (byte)BlockType.AIR;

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
    public void SetType(BlockType b) => owner.SetCell(index, b);

    /// <summary>Places a kind into the cell, whatever it held, and redraws the chunk.</summary>
    public bool BuildBlock(BlockType b)
    {
        SetType(b);
        owner.Redraw();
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
        if (left == blockHealthMax[(int)kind])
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
        return true;
    }

    /// <summary>Makes a damaged block whole again and redraws the chunk; its kind stays.</summary>
    public void Reset()
    {
        health = BlockType.NOCRACK;
        currentHealth = blockHealthMax[(int)bType];
        owner.Redraw();
    }

    /// <summary>
    /// Whether the cell at local index (x, y, z), one step from this block, is solid: in this chunk, or in
    /// the registered neighbour when the index lies just outside. A neighbour that is not registered is
    /// not solid, so the world's outer faces are drawn.
    /// </summary>
    public bool HasSolidNeighbour(int x, int y, int z)
    {
        int cs = World.chunkSize;
        Chunk target = owner;
        if (x < 0 || x >= cs || y < 0 || y >= cs || z < 0 || z >= cs)
        {
            int bx = (int)position.X, by = (int)position.Y, bz = (int)position.Z;
            var origin = parent.Transform.Position + new Vector3((x - bx) * cs, (y - by) * cs, (z - bz) * cs);
            x = ConvertBlockIndexToLocal(x);
            y = ConvertBlockIndexToLocal(y);
            z = ConvertBlockIndexToLocal(z);
            var registry = World.chunks;
            if (registry is null || !registry.TryGetValue(World.BuildChunkName(origin), out var found)) return false;
            target = found;
        }
        int n = target.size;
        if ((uint)x >= (uint)n || (uint)y >= (uint)n || (uint)z >= (uint)n) return false;
        return target.kinds[x + n * (y + n * z)] != (byte)BlockType.AIR;
    }

    private static int ConvertBlockIndexToLocal(int i)
    {
        int cs = World.chunkSize;
        if (i == -1) return cs - 1;
        if (i == cs) return 0;
        return i;
    }

    /// <summary>Adds this block's visible faces to the mesh its chunk is building.</summary>
    public void Draw() => ChunkMesher.DrawSingle(owner, index);

    public override string ToString() => $"{bType} at {position} of {owner.chunk.Name}";

    private static Vector2[,] BuildUVs()
    {
        // lower left corners of the tiles, as (column, row) of the 16 × 16 atlas
        (int c, int r)[] tiles =
        [
            (2, 6), (3, 15), (2, 15), (0, 14), (5, 13), (4, 15), (2, 5), (2, 6), (9, 14), (6, 14),
            (1, 7), (0, 11), (4, 15), (4, 15), (2, 12), (11, 0), (0, 0), (1, 0), (2, 0), (3, 0),
        ];
        const float t = 0.0625f;
        var uvs = new Vector2[tiles.Length, 4];
        for (int i = 0; i < tiles.Length; i++)
        {
            float u = tiles[i].c * t, v = tiles[i].r * t;
            uvs[i, 0] = new Vector2(u, v);
            uvs[i, 1] = new Vector2(u + t, v);
            uvs[i, 2] = new Vector2(u, v + t);
            uvs[i, 3] = new Vector2(u + t, v + t);
        }
        return uvs;
    }
}
