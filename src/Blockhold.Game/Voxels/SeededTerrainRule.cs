using System.Numerics;
using System.Runtime.CompilerServices;

namespace Blockhold.Game.Voxels;

/// <summary>
/// The terrain of a world made with a seed: rolling plains between hills with rocky crags (worlds made before
/// the plains keep the standard world's two heights everywhere, see <see cref="Heights"/>), with winding tunnels
/// that widen into chambers (and now and then break through the ground), small diamond pockets deep down, grass
/// on the soil and trees on the grass. Heights and caves come from the world's noise, moved by the seed's
/// shift; diamonds and trees from integer hashes of the seed and the cell, so a tree that spans two chunks
/// is the same whichever of them is filled first, on whatever thread. Pure: safe on any thread.
/// </summary>
public static class SeededTerrainRule
{
    /// <summary>The green kind a tree's crown is made of.</summary>
    public const BlockType Leaves = BlockType.GREEN;

    /// <summary>Diamond lies at this height or below.</summary>
    public const int DiamondDepth = 10;

    // tunnels are where two noises are both near their middle: the cross of two thin sheets is a worm
    private const float CaveScale = 0.03f;
    private const float CaveStretch = 1.2f;   // height counts a little more, so tunnels wind more than they climb
    private const float TunnelWidth = 0.0125f;
    private const float ChamberScale = 0.02f;
    private const float MaxWiden = 0.7f;

    // diamonds: a pocket of a few cells in some 4 × 4 × 4 regions deep down
    private const int PocketChance = 100;  // of 1024

    // trees: at most one per square of columns, on soil, away from the square's edges
    private const int TreeSquare = 7;
    private const int TreeChance = 230;   // of 256
    private const int CrownReach = 2;
    // trees stand in groves, where a slow noise runs high; between them, over open ground, one now and then
    private const float GroveScale = 0.018f;
    private const float GroveEdge = 0.53f;
    private const int LoneTreeChance = 20;   // of 256

    /// <summary>The terrain of the first seeded worlds: the standard world's heights everywhere.</summary>
    public const int FirstTerrain = 1;

    /// <summary>The terrain every world made with a seed gets now: plains between the hills.</summary>
    public const int PlainsTerrain = 2;

    // the hills: where a slow noise runs high; below its low edge the land is plain, between the two it rises
    private const float ReliefScale = 0.006f;
    private const float PlainsBelow = 0.46f;
    private const float HillsAbove = 0.64f;
    // on the plains the ground keeps a fifth of the hills' rise and fall round the middle height, and the stone
    // stays well under the soil, so a player can run a long way with a jump now and then
    private const float PlainsRelief = 0.2f;
    private const float PlainsHeight = 15f;
    private const float PlainsStoneDrop = 8f;

    /// <summary>
    /// The top of the stone and of the soil in the column at noise coordinates (nx, nz) (the world's, moved by the
    /// seed's shift). <see cref="FirstTerrain"/> takes the standard world's two heights as they are; from
    /// <see cref="PlainsTerrain"/> on they are flattened where the relief noise runs low.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Heights(int nx, int nz, int terrain, out int stone, out int surface)
    {
        if (terrain < PlainsTerrain)
        {
            stone = Utils.GenerateStoneHeight(nx, nz);
            surface = Utils.GenerateHeight(nx, nz);
            return;
        }
        float hills = Relief(nx, nz);
        float soil = Utils.SurfaceLevel(nx, nz);
        float rock = Utils.StoneLevel(nx, nz);
        float rise = PlainsRelief + (1 - PlainsRelief) * hills;
        surface = (int)Math.Clamp(PlainsHeight + (soil - PlainsHeight) * rise, 0f, 30f);
        stone = (int)Math.Clamp(rock - (1 - hills) * PlainsStoneDrop, 0f, 25f);
    }

    /// <summary>How much of the hills stands at noise coordinates (nx, nz): 0 on the plains, 1 in the hills.</summary>
    public static float Relief(int nx, int nz)
    {
        float n = Utils.fBM((nx + 7919) * ReliefScale, (nz - 5113) * ReliefScale, 2, 0.5f);
        float t = Math.Clamp((n - PlainsBelow) / (HillsAbove - PlainsBelow), 0f, 1f);
        return t * t * (3 - 2 * t);
    }

    /// <summary>Fills the kinds of the chunk at <paramref name="origin"/> ([x + cs·(y + cs·z)]).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void FillChunk(Vector3 origin, int cs, byte[] kinds, int seed, Vector3 shift, int terrain)
    {
        int ox = (int)origin.X, oy = (int)origin.Y, oz = (int)origin.Z;
        int sx = (int)shift.X, sz = (int)shift.Z;
        Span<int> stone = cs <= 32 ? stackalloc int[cs * cs] : new int[cs * cs];
        Span<int> surface = cs <= 32 ? stackalloc int[cs * cs] : new int[cs * cs];
        int top = int.MinValue;
        for (int z = 0; z < cs; z++)
        {
            for (int x = 0; x < cs; x++)
            {
                int c = x + cs * z;
                Heights(ox + x + sx, oz + z + sz, terrain, out stone[c], out surface[c]);
                top = Math.Max(top, Math.Max(stone[c], surface[c]));
            }
        }
        for (int z = 0; z < cs; z++)
        {
            int wz = oz + z;
            for (int y = 0; y < cs; y++)
            {
                int wy = oy + y;
                int row = cs * (y + cs * z);
                if (wy > top)
                {
                    kinds.AsSpan(row, cs).Fill((byte)BlockType.AIR);
                    continue;
                }
                for (int x = 0; x < cs; x++)
                {
                    int c = x + cs * z;
                    kinds[row + x] = (byte)Ground(ox + x, wy, wz, stone[c], surface[c], seed, sx, sz);
                }
            }
        }
        PlantTrees(ox, oy, oz, cs, kinds, stone, surface, seed, sx, sz, terrain);
    }

    /// <summary>The kind of a cell of the ground (trees aside), given its column's two heights.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static BlockType Ground(int wx, int wy, int wz, int stoneHeight, int surfaceHeight, int seed, int sx, int sz)
    {
        if (wy < 0 || (wy > stoneHeight && wy > surfaceHeight)) return BlockType.AIR;
        // the bottom layer is never dug: nothing falls out of the world
        if (wy == 0) return BlockType.BEDROCK;
        if (IsCave(wx + sx, wy, wz + sz, Math.Max(stoneHeight, surfaceHeight) - wy)) return BlockType.AIR;
        if (wy <= stoneHeight) return wy <= DiamondDepth && IsDiamond(wx, wy, wz, seed) ? BlockType.DIAMOND : BlockType.STONE;
        return wy == surfaceHeight ? BlockType.GRASS : BlockType.DIRT;
    }

    /// <summary>
    /// Whether a cell <paramref name="depth"/> cells under the top of the ground is hollow, at noise coordinates
    /// (the world's, moved by the seed's shift).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool IsCave(int nx, int wy, int nz, int depth)
    {
        float y = wy * CaveStretch;
        float a = Utils.fBM3D(nx, y, nz, CaveScale, 2) - 0.5f;
        // most cells fail the first sheet, so the second noise is seldom asked
        const float widest = TunnelWidth * (1f + MaxWiden);
        if (MathF.Abs(a) >= widest) return false;
        float b = Utils.fBM3D(nx + 1013, y + 211, nz - 727, CaveScale, 2) - 0.5f;
        if (MathF.Abs(b) >= widest) return false;
        // where a slow noise runs high the tunnels open into chambers
        float m = Utils.fBM3D(nx - 377, y + 59, nz + 1597, ChamberScale, 1) - 0.5f;
        float width = TunnelWidth * (1f + Math.Clamp((m - 0.03f) * 40f, 0f, MaxWiden));
        // tunnels narrow toward the top of the ground, so only the wider ones break through it
        if (depth < 3) width *= 0.55f + 0.15f * depth;
        return MathF.Abs(a) < width && MathF.Abs(b) < width;
    }

    /// <summary>Whether a stone cell deep down is part of a diamond pocket (the height is not checked here).</summary>
    public static bool IsDiamond(int wx, int wy, int wz, int seed)
    {
        uint h = Hash(seed ^ 0x5D1A, wx >> 2, wy >> 2, wz >> 2);
        if ((h & 1023) >= PocketChance) return false;
        int cx = (int)(h >> 10) & 3, cy = (int)(h >> 12) & 3, cz = (int)(h >> 14) & 3;
        int dx = (wx & 3) - cx, dy = (wy & 3) - cy, dz = (wz & 3) - cz;
        int d = Math.Abs(dx) + Math.Abs(dy) + Math.Abs(dz);
        if (d == 0) return true;
        if (d > 1) return false;
        // each of the six cells beside the middle belongs to the pocket on a bit of its own
        int side = dx != 0 ? (dx > 0 ? 0 : 1) : dy != 0 ? (dy > 0 ? 2 : 3) : (dz > 0 ? 4 : 5);
        return ((h >> (16 + side)) & 1) != 0;
    }

    /// <summary>The tree rooted in the square of columns (gx, gz), if any: its column and trunk height.</summary>
    public static bool TreeIn(int gx, int gz, int seed, out int rx, out int rz, out int trunk)
    {
        uint h = Hash(seed ^ 0x7EE5, gx, 0, gz);
        // the root keeps the crown inside its own square, so two crowns never overlap and one column has one tree at most
        rx = gx * TreeSquare + CrownReach + (int)((h >> 8) % (TreeSquare - 2 * CrownReach));
        rz = gz * TreeSquare + CrownReach + (int)((h >> 16) % (TreeSquare - 2 * CrownReach));
        trunk = 4 + (int)((h >> 24) & 1);
        return (h & 255) < TreeChance;
    }

    /// <summary>
    /// The ground height a tree rooted at (rx, rz) stands on, or -1 where none grows: trees grow in groves
    /// (and a few alone between them), and need grass, so not where stone reaches the top nor where a cave
    /// has taken the top cell.
    /// </summary>
    public static int TreeGround(int rx, int rz, int sx, int sz, int terrain)
    {
        if (!InGroveOrLone(rx + sx, rz + sz)) return -1;
        Heights(rx + sx, rz + sz, terrain, out int stoneHeight, out int surfaceHeight);
        if (surfaceHeight <= stoneHeight || surfaceHeight < 1) return -1;
        return IsCave(rx + sx, surfaceHeight, rz + sz, 0) ? -1 : surfaceHeight;
    }

    // at noise coordinates: inside a grove, or one of the few trees that stand alone
    private static bool InGroveOrLone(int nx, int nz)
    {
        if (InGrove(nx, nz)) return true;
        return (Hash(0x6A0E, nx, 0, nz) & 255) < LoneTreeChance;
    }

    /// <summary>Whether the column at noise coordinates (nx, nz) lies in a grove, where trees stand close.</summary>
    public static bool InGrove(int nx, int nz) =>
        Utils.fBM((nx + 4099) * GroveScale, (nz - 2711) * GroveScale, 2, 0.5f) >= GroveEdge;

    /// <summary>What a tree of trunk height <paramref name="trunk"/> holds at (dx, dy, dz) from the cell above its root: wood, leaves or nothing (air).</summary>
    public static BlockType TreeCell(int dx, int dy, int dz, int trunk)
    {
        if (dx == 0 && dz == 0 && dy >= 0 && dy < trunk) return BlockType.WOOD;
        int ax = Math.Abs(dx), az = Math.Abs(dz);
        // two wide layers round the top of the trunk, then a small cap, corners left off
        if (dy == trunk - 2 || dy == trunk - 1) return ax <= 2 && az <= 2 && !(ax == 2 && az == 2) ? Leaves : BlockType.AIR;
        if (dy == trunk) return ax + az <= 1 ? Leaves : BlockType.AIR;
        return BlockType.AIR;
    }

    /// <summary>The height of the highest solid cell of the column at (wx, wz), trees included.</summary>
    public static int Height(int wx, int wz, int seed, int sx, int sz, int terrain)
    {
        Heights(wx + sx, wz + sz, terrain, out int stone, out int surface);
        int ground = Math.Max(stone, surface);
        // a crown stays inside its own square of columns, so only that square's tree can stand here
        int gx = FloorDiv(wx, TreeSquare), gz = FloorDiv(wz, TreeSquare);
        if (TreeIn(gx, gz, seed, out int rx, out int rz, out int trunk) && Math.Abs(wx - rx) <= CrownReach && Math.Abs(wz - rz) <= CrownReach)
        {
            int g = TreeGround(rx, rz, sx, sz, terrain);
            if (g >= 0)
            {
                for (int dy = trunk; dy >= 0; dy--)
                {
                    if (TreeCell(wx - rx, dy, wz - rz, trunk) != BlockType.AIR && g + 1 + dy > ground) return g + 1 + dy;
                }
            }
        }
        return ground;
    }

    // stamps every tree whose trunk or crown reaches into the chunk; cells of the ground are never overgrown
    private static void PlantTrees(int ox, int oy, int oz, int cs, byte[] kinds, Span<int> stone, Span<int> surface, int seed, int sx, int sz, int terrain)
    {
        // the highest crown tops out at 30 + 1 + 5; below height 1 nothing grows
        if (oy > 40 || oy + cs <= 1) return;
        int gx0 = FloorDiv(ox - CrownReach, TreeSquare), gx1 = FloorDiv(ox + cs - 1 + CrownReach, TreeSquare);
        int gz0 = FloorDiv(oz - CrownReach, TreeSquare), gz1 = FloorDiv(oz + cs - 1 + CrownReach, TreeSquare);
        for (int gz = gz0; gz <= gz1; gz++)
        {
            for (int gx = gx0; gx <= gx1; gx++)
            {
                if (!TreeIn(gx, gz, seed, out int rx, out int rz, out int trunk)) continue;
                if (rx + CrownReach < ox || rx - CrownReach >= ox + cs || rz + CrownReach < oz || rz - CrownReach >= oz + cs) continue;
                int g = TreeGround(rx, rz, sx, sz, terrain);
                if (g < 0 || g + 1 + trunk < oy || g + 1 >= oy + cs) continue;
                for (int dz = -CrownReach; dz <= CrownReach; dz++)
                {
                    int z = rz + dz - oz;
                    if ((uint)z >= (uint)cs) continue;
                    for (int dx = -CrownReach; dx <= CrownReach; dx++)
                    {
                        int x = rx + dx - ox;
                        if ((uint)x >= (uint)cs) continue;
                        int c = x + cs * z;
                        int ground = Math.Max(stone[c], surface[c]);
                        for (int dy = 0; dy <= trunk; dy++)
                        {
                            int y = g + 1 + dy - oy;
                            if ((uint)y >= (uint)cs || g + 1 + dy <= ground) continue;
                            var cell = TreeCell(dx, dy, dz, trunk);
                            if (cell == BlockType.AIR) continue;
                            int i = x + cs * (y + cs * z);
                            if (kinds[i] == (byte)BlockType.AIR) kinds[i] = (byte)cell;
                        }
                    }
                }
            }
        }
    }

    private static int FloorDiv(int a, int b) => a >= 0 ? a / b : -((-a + b - 1) / b);

    // a 32-bit integer hash of the seed and three coordinates: the same on every machine
    private static uint Hash(int seed, int x, int y, int z)
    {
        uint h = (uint)seed * 0x9E3779B1u;
        h ^= (uint)x * 0x85EBCA77u;
        h = (h << 13 | h >> 19) * 0xC2B2AE3Du;
        h ^= (uint)y * 0x27D4EB2Fu;
        h = (h << 13 | h >> 19) * 0x165667B1u;
        h ^= (uint)z * 0x9E3779B1u;
        h ^= h >> 15;
        h *= 0x85EBCA77u;
        h ^= h >> 13;
        h *= 0xC2B2AE3Du;
        return h ^ (h >> 16);
    }
}
