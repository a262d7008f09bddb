using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Numerics;
using Blockhold.Engine.Core;

namespace Blockhold.Game.Voxels;

/// <summary>
/// The voxel core of one world: its chunks in a grid keyed by whole-number chunk coordinates, the mesher they
/// share, and the events others react to. Used on the main thread only. It also answers by chunk name (the
/// name of a chunk's scene object, <see cref="World.BuildChunkName"/> of its origin), reading the name's
/// numbers rather than hashing it; walking it yields the chunks in the order they were added.
/// </summary>
public sealed class ChunkGrid : IReadOnlyDictionary<string, Chunk>
{
    // by column (x, z), each an array by height: one table of every chunk of a streamed world would need a
    // large array, and each time it grew a larger one; chunks outside the column's heights are kept apart
    private readonly Dictionary<long, Chunk?[]> byColumn = new();
    private readonly Dictionary<ChunkCoord, Chunk> outside = new();
    private readonly Stack<Chunk?[]> spareColumns = new();
    private readonly List<Chunk> ordered = new();
    private ChunkMesher? mesher;
    private NameList? names;

    public ChunkGrid(WorldSize size)
        : this(size, new EventList<Block>(), new EventList<Chunk>())
    {
    }

    /// <summary>A grid whose events are the given lists (the world's, which outlive its builds).</summary>
    public ChunkGrid(WorldSize size, EventList<Block> blockChanged, EventList<Chunk> chunkChanged)
    {
        BlockChanged = blockChanged;
        ChunkChanged = chunkChanged;
        if (size.ChunkSize < 1 || size.Radius < 0 || size.ColumnHeight < 1) throw new ArgumentOutOfRangeException(nameof(size), size, "a world has chunks of at least one block, a radius of at least 0 and a column of at least one chunk");
        Size = size;
    }

    public WorldSize Size { get; }

    public int ChunkSize => Size.ChunkSize;

    /// <summary>The mesher every chunk of this world is drawn with.</summary>
    public ChunkMesher Mesher => mesher ??= new ChunkMesher(ChunkSize);

    /// <summary>Raised after a block's kind changed through <see cref="Block.SetType"/>, a placement or a breaking strike.</summary>
    public EventList<Block> BlockChanged { get; }

    /// <summary>Raised after a chunk was drawn again: its mesh and collision shape now show its cells.</summary>
    public EventList<Chunk> ChunkChanged { get; }

    /// <summary>The chunks in the order they were added (a removed one's place goes to the last).</summary>
    public IReadOnlyList<Chunk> Chunks => ordered;

    /// <summary>Adds a chunk at its place unless one is there already (then nothing changes).</summary>
    public bool TryAdd(Chunk c)
    {
        var at = c.Coord;
        if (!InColumn(at))
        {
            if (!outside.TryAdd(at, c)) return false;
        }
        else
        {
            long key = ColumnKey(at);
            if (!byColumn.TryGetValue(key, out var column))
            {
                column = spareColumns.Count > 0 ? spareColumns.Pop() : new Chunk?[Size.ColumnHeight];
                byColumn.Add(key, column);
            }
            if (column[at.Y] is not null) return false;
            column[at.Y] = c;
        }
        c.gridSlot = ordered.Count;
        ordered.Add(c);
        c.grid = this;
        return true;
    }

    /// <summary>Takes a chunk out of the grid (a streamed world letting a far column go).</summary>
    public bool Remove(Chunk c)
    {
        var at = c.Coord;
        if (!ReferenceEquals(At(at), c)) return false;
        if (!InColumn(at))
        {
            outside.Remove(at);
        }
        else
        {
            long key = ColumnKey(at);
            var column = byColumn[key];
            column[at.Y] = null;
            if (Array.TrueForAll(column, static x => x is null))
            {
                byColumn.Remove(key);
                spareColumns.Push(column);
            }
        }
        // the last chunk takes the freed place: only streamed worlds remove, and their order means nothing
        int i = c.gridSlot;
        var last = ordered[^1];
        ordered[i] = last;
        last.gridSlot = i;
        ordered.RemoveAt(ordered.Count - 1);
        c.grid = null;
        c.gridSlot = -1;
        return true;
    }

    public bool TryGet(ChunkCoord at, [MaybeNullWhen(false)] out Chunk chunk)
    {
        chunk = At(at);
        return chunk is not null;
    }

    public Chunk? At(ChunkCoord at)
    {
        if (!InColumn(at)) return outside.TryGetValue(at, out var c) ? c : null;
        return byColumn.TryGetValue(ColumnKey(at), out var column) ? column[at.Y] : null;
    }

    private bool InColumn(ChunkCoord at) => (uint)at.Y < (uint)Size.ColumnHeight;

    private static long ColumnKey(ChunkCoord at) => (long)at.X << 32 | (uint)at.Z;

    /// <summary>The chunk whose origin is <paramref name="origin"/>, each coordinate cut toward zero.</summary>
    public Chunk? AtOrigin(Vector3 origin) => AtOrigin((int)origin.X, (int)origin.Y, (int)origin.Z);

    private Chunk? AtOrigin(int x, int y, int z)
    {
        int cs = ChunkSize;
        if (x % cs != 0 || y % cs != 0 || z % cs != 0) return null;
        return At(new ChunkCoord(x / cs, y / cs, z / cs));
    }

    /// <summary>
    /// The block whose cube holds the world position, or nothing where no chunk is registered. Each axis is
    /// rounded to the nearest whole number, halves to even.
    /// </summary>
    public Block? GetBlock(Vector3 pos)
    {
        int cs = ChunkSize;
        Locate(pos.X, cs, out int cx, out int bx);
        Locate(pos.Y, cs, out int cy, out int by);
        Locate(pos.Z, cs, out int cz, out int bz);
        var c = AtOrigin(cx, cy, cz);
        if (c is null) return null;
        if ((uint)bx >= (uint)c.size || (uint)by >= (uint)c.size || (uint)bz >= (uint)c.size) return null;
        return c.chunkData[bx, by, bz];
    }

    // one axis of a world position: the origin of the chunk that holds it and the cell inside it
    private static void Locate(float a, int cs, out int chunkOrigin, out int local)
    {
        double r = a < 0 ? Math.Round((double)(a - cs)) + 1 : Math.Round((double)a);
        chunkOrigin = cs * (int)((float)r / cs);
        local = (int)MathF.Abs((float)Math.Round((double)a) - chunkOrigin);
    }

    /// <summary>
    /// Redraws the chunks that share a face with the block, so faces on chunk borders appear or disappear:
    /// x first, then y, then z, the lower neighbour before the upper. The block's own chunk is not redrawn.
    /// </summary>
    public void RedrawAround(Block block)
    {
        var c = block.owner;
        int last = c.size - 1;
        int bx = (int)block.position.X, by = (int)block.position.Y, bz = (int)block.position.Z;
        var at = c.Coord;
        if (bx == 0) At(at.Offset(-1, 0, 0))?.Redraw();
        if (bx == last) At(at.Offset(1, 0, 0))?.Redraw();
        if (by == 0) At(at.Offset(0, -1, 0))?.Redraw();
        if (by == last) At(at.Offset(0, 1, 0))?.Redraw();
        if (bz == 0) At(at.Offset(0, 0, -1))?.Redraw();
        if (bz == last) At(at.Offset(0, 0, 1))?.Redraw();
    }

    // ---- by name ----

    public int Count => ordered.Count;

    public Chunk this[string key] => TryGetValue(key, out var c) ? c : throw new KeyNotFoundException($"no chunk is called {key}");

    /// <summary>The chunks' names, in the order the chunks were added.</summary>
    public IReadOnlyCollection<string> Keys => names ??= new NameList(ordered);

    public IReadOnlyList<Chunk> Values => ordered;

    IEnumerable<string> IReadOnlyDictionary<string, Chunk>.Keys => Keys;

    IEnumerable<Chunk> IReadOnlyDictionary<string, Chunk>.Values => ordered;

    public bool ContainsKey(string key) => TryGetValue(key, out _);

    /// <summary>The chunk whose scene object has this name ("x_y_z" of its origin); no string is made.</summary>
    public bool TryGetValue(string key, [MaybeNullWhen(false)] out Chunk value)
    {
        value = null;
        if (key is null) return false;
        var s = key.AsSpan();
        int a = s.IndexOf('_');
        if (a < 0) return false;
        int b = s[(a + 1)..].IndexOf('_');
        if (b < 0) return false;
        b += a + 1;
        var inv = CultureInfo.InvariantCulture;
        if (!int.TryParse(s[..a], NumberStyles.AllowLeadingSign, inv, out int x)
            || !int.TryParse(s[(a + 1)..b], NumberStyles.AllowLeadingSign, inv, out int y)
            || !int.TryParse(s[(b + 1)..], NumberStyles.AllowLeadingSign, inv, out int z)) return false;
        var c = AtOrigin(x, y, z);
        // "01_0_0" reads as the numbers of 1_0_0 but is not its name
        if (c is null || !string.Equals(c.chunk.Name, key, StringComparison.Ordinal)) return false;
        value = c;
        return true;
    }

    public IEnumerator<KeyValuePair<string, Chunk>> GetEnumerator()
    {
        foreach (var c in ordered) yield return new KeyValuePair<string, Chunk>(c.chunk.Name, c);
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private sealed class NameList(List<Chunk> chunks) : IReadOnlyCollection<string>
    {
        public int Count => chunks.Count;

        public IEnumerator<string> GetEnumerator()
        {
            foreach (var c in chunks) yield return c.chunk.Name;
        }

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
