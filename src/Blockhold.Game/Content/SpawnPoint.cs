using System.Numerics;
using Blockhold.Game.Voxels;

namespace Blockhold.Game.Content;

/// <summary>
/// Where the player starts in a world made with a seed: the column nearest the middle that stands on grass,
/// on level ground (every column within three blocks at most one block higher or lower) with no hollow at the
/// surface and no tree in the way, so the first steps are on open land, not in a pit or against a trunk. The
/// standard world starts in the middle, as it always has.
/// </summary>
public static class SpawnPoint
{
    private const int Around = 3;

    /// <summary>The start column, searched in rings out to <paramref name="reach"/> blocks; the middle when none is found.</summary>
    public static Vector3 Of(SeededTerrain terrain, int reach)
    {
        if (terrain.Seed is not int seed) return Vector3.Zero;
        int sx = (int)terrain.Shift.X, sz = (int)terrain.Shift.Z;
        for (int r = 0; r <= reach; r++)
        {
            // the ring r blocks out: its top and bottom rows whole, then the two sides between them
            for (int i = -r; i <= r; i++)
            {
                if (Good(i, -r, seed, sx, sz)) return new Vector3(i, 0, -r);
                if (r > 0 && Good(i, r, seed, sx, sz)) return new Vector3(i, 0, r);
            }
            for (int i = -r + 1; i <= r - 1; i++)
            {
                if (Good(-r, i, seed, sx, sz)) return new Vector3(-r, 0, i);
                if (Good(r, i, seed, sx, sz)) return new Vector3(r, 0, i);
            }
        }
        return Vector3.Zero;
    }

    /// <summary>Whether a player may start on the column at (x, z) of the world of <paramref name="seed"/>.</summary>
    public static bool Good(int x, int z, int seed, int sx, int sz)
    {
        // soil on top (grass), no tree standing on it
        int stone = Utils.GenerateStoneHeight(x + sx, z + sz), top = Utils.GenerateHeight(x + sx, z + sz);
        if (top <= stone || SeededTerrainRule.Height(x, z, seed, sx, sz) != top) return false;
        // level ground first (cheap), then the hollows and the trunks
        Span<int> grounds = stackalloc int[(2 * Around + 1) * (2 * Around + 1)];
        int k = 0;
        for (int dz = -Around; dz <= Around; dz++)
        {
            for (int dx = -Around; dx <= Around; dx++)
            {
                int ground = Math.Max(Utils.GenerateStoneHeight(x + dx + sx, z + dz + sz), Utils.GenerateHeight(x + dx + sx, z + dz + sz));
                if (Math.Abs(ground - top) > 1) return false;
                grounds[k++] = ground;
            }
        }
        k = 0;
        for (int dz = -Around; dz <= Around; dz++)
        {
            for (int dx = -Around; dx <= Around; dx++)
            {
                int nx = x + dx, nz = z + dz, ground = grounds[k++];
                // a hollow at the surface, or just under it, is a cave's mouth
                if (SeededTerrainRule.IsCave(nx + sx, ground, nz + sz, 0) || SeededTerrainRule.IsCave(nx + sx, ground - 1, nz + sz, 1)) return false;
                // no trunk beside the start
                if (Math.Abs(dx) <= 1 && Math.Abs(dz) <= 1 && SeededTerrainRule.Height(nx, nz, seed, sx, sz) > ground + 2) return false;
            }
        }
        return true;
    }
}
