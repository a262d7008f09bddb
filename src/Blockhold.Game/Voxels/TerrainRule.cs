using System.Numerics;
using System.Runtime.CompilerServices;

namespace Blockhold.Game.Voxels;

/// <summary>
/// What a cell holds when no chunk file says otherwise: caves first, then bedrock at height 0, stone (with
/// diamond and wood pockets) up to the stone height, soil up to the surface, air above.
/// </summary>
public static class TerrainRule
{
    /// <summary>The kind at whole-number world coordinates, given the column's two heights.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static BlockType Kind<TNoise>(int wx, int wy, int wz, int stoneHeight, int surfaceHeight, in TNoise noise)
        where TNoise : struct, ITerrainNoise
    {
        // above both layers the cell is air whatever the cave noise says, so it is not asked
        if (wy != 0 && wy > stoneHeight && wy > surfaceHeight) return BlockType.AIR;
        if (noise.Cave(wx, wy, wz) < 0.2f) return BlockType.AIR;
        if (wy == 0) return BlockType.BEDROCK;
        if (wy <= stoneHeight)
        {
            if (wy < 40 && noise.Diamond(wx, wy, wz) < 0.4f) return BlockType.DIAMOND;
            if (wy < 20 && noise.Wood(wx, wy, wz) < 0.41f) return BlockType.WOOD;
            return BlockType.STONE;
        }
        if (wy <= surfaceHeight) return BlockType.DIRT;
        return BlockType.AIR;
    }

    /// <summary>The kind at a cell, with the world's noise and heights.</summary>
    public static BlockType Kind(int wx, int wy, int wz) =>
        Kind(wx, wy, wz, Utils.GenerateStoneHeight(wx, wz), Utils.GenerateHeight(wx, wz), default(TerrainNoise));

    /// <summary>
    /// Fills the kinds of the chunk at <paramref name="origin"/> ([x + cs·(y + cs·z)]) from the terrain.
    /// Pure: safe on any thread. Optimised from the first call, since the whole world is filled in one frame.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void FillChunk(Vector3 origin, int cs, byte[] kinds)
    {
        var noise = default(TerrainNoise);
        Span<int> stone = cs <= 32 ? stackalloc int[cs * cs] : new int[cs * cs];
        Span<int> surface = cs <= 32 ? stackalloc int[cs * cs] : new int[cs * cs];
        int top = int.MinValue;
        for (int z = 0; z < cs; z++)
        {
            for (int x = 0; x < cs; x++)
            {
                int wx = (int)(origin.X + x), wz = (int)(origin.Z + z);
                int c = x + cs * z;
                stone[c] = Utils.GenerateStoneHeight(wx, wz);
                surface[c] = Utils.GenerateHeight(wx, wz);
                top = Math.Max(top, Math.Max(stone[c], surface[c]));
            }
        }
        for (int z = 0; z < cs; z++)
        {
            int wz = (int)(origin.Z + z);
            for (int y = 0; y < cs; y++)
            {
                int wy = (int)(origin.Y + y);
                int row = cs * (y + cs * z);
                if (wy > top && wy != 0)
                {
                    // the whole row lies above every column of this chunk
                    kinds.AsSpan(row, cs).Fill((byte)BlockType.AIR);
                    continue;
                }
                for (int x = 0; x < cs; x++)
                {
                    int wx = (int)(origin.X + x);
                    int c = x + cs * z;
                    kinds[row + x] = (byte)Kind(wx, wy, wz, stone[c], surface[c], noise);
                }
            }
        }
    }
}
