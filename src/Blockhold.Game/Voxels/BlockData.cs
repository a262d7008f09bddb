using Blockhold.Engine.Storage;

namespace Blockhold.Game.Voxels;

/// <summary>The stored content of a chunk: the kind of every cell, [x, y, z]. Crack stages and strikes are not kept.</summary>
[Serializable]
public sealed class BlockData
{
    public const string RecordName = nameof(BlockData);
    public const string FieldName = nameof(matrix);

    public BlockType[,,]? matrix;

    /// <summary>An empty record, without a matrix.</summary>
    public BlockData()
    {
    }

    /// <summary>A record of the kinds of the blocks of a chunk.</summary>
    public BlockData(BlockGrid b)
        : this(b.Owner.kinds, b.Owner.size)
    {
    }

    /// <summary>A record of kinds held as [x + cs·(y + cs·z)].</summary>
    internal BlockData(byte[] kinds, int cs)
    {
        matrix = new BlockType[cs, cs, cs];
        for (int z = 0; z < cs; z++)
        {
            for (int y = 0; y < cs; y++)
            {
                for (int x = 0; x < cs; x++) matrix[x, y, z] = (BlockType)kinds[x + cs * (y + cs * z)];
            }
        }
    }

    /// <summary>The chunk file's bytes: the record in its container (docs/chunk-files.md).</summary>
    /// <summary>Writes the record's kinds into a chunk's cells, [x + cs·(y + cs·z)].</summary>
    internal void CopyTo(byte[] kinds, int cs)
    {
        var m = matrix!;
        for (int z = 0; z < cs; z++)
        {
            for (int y = 0; y < cs; y++)
            {
                for (int x = 0; x < cs; x++) kinds[x + cs * (y + cs * z)] = (byte)m[x, y, z];
            }
        }
    }

    public byte[] ToBytes()
    {
        var m = matrix ?? throw new InvalidOperationException("an empty record has nothing to write");
        int a = m.GetLength(0), b = m.GetLength(1), c = m.GetLength(2);
        var values = new int[a * b * c];
        int i = 0;
        for (int x = 0; x < a; x++)
        {
            for (int y = 0; y < b; y++)
            {
                for (int z = 0; z < c; z++) values[i++] = (int)m[x, y, z];
            }
        }
        return RecordFile.Write(RecordName, FieldName, [a, b, c], values);
    }

    /// <summary>
    /// Reads a chunk file of a chunk of <paramref name="cs"/>; refuses anything that is not a whole, unchanged
    /// record of that size holding only block kinds and air, with the reason in <paramref name="problem"/>.
    /// </summary>
    public static bool TryRead(ReadOnlySpan<byte> bytes, int cs, out BlockData? data, out string problem)
    {
        data = null;
        var values = new int[cs * cs * cs];
        var result = RecordFile.TryRead(bytes, RecordName, FieldName, [cs, cs, cs], values, out problem);
        if (result != RecordReadResult.Ok) return false;
        var m = new BlockType[cs, cs, cs];
        int i = 0;
        for (int x = 0; x < cs; x++)
        {
            for (int y = 0; y < cs; y++)
            {
                for (int z = 0; z < cs; z++)
                {
                    int v = values[i++];
                    if (!IsStorable(v))
                    {
                        problem = $"cell ({x}, {y}, {z}) holds {v}, which is no block kind";
                        return false;
                    }
                    m[x, y, z] = (BlockType)v;
                }
            }
        }
        data = new BlockData { matrix = m };
        return true;
    }

    /// <summary>A kind a cell can hold: a kind of the block table, or air.</summary>
    public static bool IsStorable(int value) => BlockKinds.IsKind(value);
}
