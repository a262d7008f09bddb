using System.Numerics;

namespace Blockhold.Game.Voxels;

/// <summary>
/// The terrain of the world being played (<c>runtime.Service&lt;SeededTerrain&gt;()</c>). The standard world
/// has no seed and no shift: exactly the terrain the game has always built. A world made with a seed takes
/// the same noise shifted along x and z by a distance its seed alone fixes (an integer hash, so the same seed
/// gives the same world on every machine), under its own rule (<see cref="SeededTerrainRule"/>: caves,
/// diamond pockets, grass and trees).
/// </summary>
public sealed class SeededTerrain
{
    /// <summary>The largest shift, in blocks: far enough for countless worlds, near enough that the noise keeps its detail in floats.</summary>
    public const int MaxShift = 20000;

    /// <summary>The seed of the world's terrain; null for the standard world.</summary>
    public int? Seed { get; private set; }

    /// <summary>How far the noise is moved, along x and z (y is 0).</summary>
    public Vector3 Shift { get; private set; }

    /// <summary>
    /// Which of the seeded rule's terrains the world has (<see cref="SeededTerrainRule.FirstTerrain"/> for the
    /// worlds made before the plains); the standard world ignores it.
    /// </summary>
    public int Terrain { get; private set; } = SeededTerrainRule.PlainsTerrain;

    /// <summary>
    /// Builds the terrain of <paramref name="seed"/> from now on, as <paramref name="terrain"/> of the seeded rule
    /// makes it; null goes back to the standard terrain.
    /// </summary>
    public void Use(int? seed, int terrain = SeededTerrainRule.PlainsTerrain)
    {
        Seed = seed;
        Shift = seed is int s ? ShiftOf(s) : Vector3.Zero;
        Terrain = terrain;
    }

    /// <summary>The shift a seed picks: whole blocks in [-MaxShift, MaxShift) on both axes.</summary>
    public static Vector3 ShiftOf(int seed)
    {
        ulong h = Mix((ulong)(uint)seed + 0x9E3779B97F4A7C15UL);
        int x = (int)(h % (2 * MaxShift)) - MaxShift;
        int z = (int)((h >> 32) % (2 * MaxShift)) - MaxShift;
        return new Vector3(x, 0, z);
    }

    /// <summary>
    /// The surface height of the column at (x, z) in this world; in a seeded world the highest solid cell
    /// (stone, soil or a tree), so what is set on the ground lands on top of it.
    /// </summary>
    public int Height(float x, float z) => Seed is int s
        ? SeededTerrainRule.Height((int)MathF.Round(x), (int)MathF.Round(z), s, (int)Shift.X, (int)Shift.Z, Terrain)
        : Utils.GenerateHeight(x + Shift.X, z + Shift.Z);

    /// <summary>Fills the kinds of the chunk at <paramref name="origin"/> from this world's terrain. Pure: safe on any thread.</summary>
    public void FillChunk(Vector3 origin, int cs, byte[] kinds)
    {
        if (Seed is int s) SeededTerrainRule.FillChunk(origin, cs, kinds, s, Shift, Terrain);
        else TerrainRule.FillChunk(origin + Shift, cs, kinds);
    }

    /// <summary>
    /// Closes the hollows of a padded copy of the chunk at <paramref name="origin"/>, made by this world's terrain
    /// and never changed: every air cell under the top of its column's ground (a cave, as nothing else digs there)
    /// becomes the ground it was carved from, grass on the top, so the mouth of a cave is level ground. Far away
    /// in the fog the caves cannot be seen, but their walls are most of the faces a chunk has. Pure: safe on any
    /// thread; the standard world's terrain has no caves and is left as it is.
    /// </summary>
    public void CloseHollows(PaddedCells copy, Vector3 origin)
    {
        if (Seed is null || copy.AllAir) return;
        int cs = copy.ChunkSize, p = copy.Padded;
        int ox = (int)origin.X, oy = (int)origin.Y, oz = (int)origin.Z, sx = (int)Shift.X, sz = (int)Shift.Z;
        var kinds = copy.Kinds;
        for (int z = -1; z <= cs; z++)
        {
            for (int x = -1; x <= cs; x++)
            {
                SeededTerrainRule.Heights(ox + x + sx, oz + z + sz, Terrain, out int stone, out int surface);
                int ground = Math.Max(stone, surface);
                // the bottom layer is bedrock: nothing under it to close
                int top = Math.Min(ground - oy, cs);
                for (int y = Math.Max(-1, 1 - oy); y <= top; y++)
                {
                    int i = x + 1 + p * (y + 1 + p * (z + 1));
                    if (kinds[i] != (byte)BlockType.AIR) continue;
                    int wy = oy + y;
                    kinds[i] = (byte)(wy <= stone ? BlockType.STONE : wy == surface ? BlockType.GRASS : BlockType.DIRT);
                }
            }
        }
    }

    /// <summary>
    /// Turns every cell of the chunk at <paramref name="origin"/> that lies <paramref name="end"/> blocks or more
    /// from the middle, along x or z, into bedrock: the wall where an endless world ends. 0 leaves the chunk as it is.
    /// </summary>
    public static void WallBeyond(Vector3 origin, int cs, byte[] kinds, int end)
    {
        if (end <= 0) return;
        int ox = (int)origin.X, oz = (int)origin.Z;
        if (ox > -end && ox + cs - 1 < end && oz > -end && oz + cs - 1 < end) return;
        for (int z = 0; z < cs; z++)
        {
            for (int x = 0; x < cs; x++)
            {
                if (Math.Abs(ox + x) < end && Math.Abs(oz + z) < end) continue;
                for (int y = 0; y < cs; y++) kinds[x + cs * (y + cs * z)] = (byte)BlockType.BEDROCK;
            }
        }
    }

    // splitmix64's finaliser: every bit of the seed reaches every bit of the result
    private static ulong Mix(ulong z)
    {
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
