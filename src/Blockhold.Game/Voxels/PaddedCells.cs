namespace Blockhold.Game.Voxels;

/// <summary>
/// A copy of one chunk's cells with a one-cell border from its 26 neighbours (a missing neighbour gives air),
/// and the chunk's crack stages: all a mesher needs, owned by nobody else, so it can be meshed on any thread
/// while the chunk itself goes on changing. Taken on the main thread with <see cref="CopyFrom"/>.
/// </summary>
public sealed class PaddedCells
{
    public PaddedCells(int chunkSize)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(chunkSize, 1);
        ChunkSize = chunkSize;
        Padded = chunkSize + 2;
        Kinds = new byte[Padded * Padded * Padded];
        Cracks = new byte[chunkSize * chunkSize * chunkSize];
    }

    public int ChunkSize { get; }

    /// <summary>Cells along each edge of the copy: the chunk size and a border on both sides.</summary>
    public int Padded { get; }

    /// <summary>The kinds, [x + 1 + P·(y + 1 + P·(z + 1))] for the chunk's cell (x, y, z), P = <see cref="Padded"/>.</summary>
    public byte[] Kinds { get; }

    /// <summary>The chunk's crack stages (0 to 4), [x + cs·(y + cs·z)]; all 0 when <see cref="HasCracks"/> is false.</summary>
    public byte[] Cracks { get; }

    public bool HasCracks { get; private set; }

    /// <summary>True when the chunk itself holds nothing but air (its neighbours do not matter then).</summary>
    public bool AllAir { get; private set; }

    public int Index(int x, int y, int z) => x + 1 + Padded * (y + 1 + Padded * (z + 1));

    /// <summary>Copies <paramref name="c"/>'s cells, its crack stages and one layer of each neighbour's cells.</summary>
    public void CopyFrom(Chunk c)
    {
        if (c.size != ChunkSize) throw new ArgumentException($"this copy holds chunks of {ChunkSize}, not {c.size}", nameof(c));
        AllAir = c.kinds.AsSpan().IndexOfAnyExcept((byte)BlockType.AIR) < 0;
        HasCracks = c.CopyCracks(Cracks);
        if (AllAir) return;
        for (int dz = -1; dz <= 1; dz++)
        {
            for (int dy = -1; dy <= 1; dy++)
            {
                for (int dx = -1; dx <= 1; dx++)
                {
                    var source = dx == 0 && dy == 0 && dz == 0 ? c : c.Neighbour(dx, dy, dz);
                    CopyRegion(source is not null && source.size == ChunkSize ? source.kinds : null, dx, dy, dz);
                }
            }
        }
    }

    private void CopyRegion(byte[]? kinds, int dx, int dy, int dz)
    {
        int cs = ChunkSize, p = Padded;
        Span(dx, out int px, out int sx, out int nx);
        Span(dy, out int py, out int sy, out int ny);
        Span(dz, out int pz, out int sz, out int nz);
        var to = Kinds;
        for (int z = 0; z < nz; z++)
        {
            for (int y = 0; y < ny; y++)
            {
                int at = px + p * (py + y + p * (pz + z));
                if (kinds is null)
                {
                    to.AsSpan(at, nx).Fill((byte)BlockType.AIR);
                    continue;
                }
                kinds.AsSpan(sx + cs * (sy + y + cs * (sz + z)), nx).CopyTo(to.AsSpan(at, nx));
            }
        }
    }

    // along one axis, for a neighbour below (-1), the chunk itself (0) or above (1): the first padded cell,
    // the first source cell and how many there are
    private void Span(int d, out int paddedStart, out int sourceStart, out int length)
    {
        paddedStart = d < 0 ? 0 : d == 0 ? 1 : ChunkSize + 1;
        sourceStart = d < 0 ? ChunkSize - 1 : 0;
        length = d == 0 ? ChunkSize : 1;
    }
}
