using System.Numerics;
using Blockhold.Game.Voxels;

namespace Blockhold.Game.Content;

/// <summary>
/// Where the player starts in a world made with a seed: the column nearest the middle that stands on grass,
/// on level ground (every column within three blocks at most one block higher or lower) with no hollow at the
/// surface and no tree in the way, so the first steps are on open land, not in a pit or against a trunk;
/// out on the plains and clear of the groves if there is such a place within reach. The standard world starts
/// in the middle, as it always has.
/// </summary>
public static class SpawnPoint
{
    private const int Around = 3;
    // how much of the hills may stand where an open start is
    private const float OpenRelief = 0.1f;

    /// <summary>The start column, searched in rings out to <paramref name="reach"/> blocks; the middle when none is found.</summary>
    public static Vector3 Of(SeededTerrain terrain, int reach)
    {
        if (terrain.Seed is not int seed) return Vector3.Zero;
        int sx = (int)terrain.Shift.X, sz = (int)terrain.Shift.Z, kind = terrain.Terrain;
        if (Search(reach, (x, z) => Open(x + sx, z + sz, kind) && Good(x, z, seed, sx, sz, kind)) is Vector3 open) return open;
        return Search(reach, (x, z) => Good(x, z, seed, sx, sz, kind)) ?? Vector3.Zero;
    }

    // the first column that passes, ring by ring from the middle: each ring's top and bottom rows whole, then its two sides
    private static Vector3? Search(int reach, Func<int, int, bool> passes)
    {
        for (int r = 0; r <= reach; r++)
        {
            for (int i = -r; i <= r; i++)
            {
                if (passes(i, -r)) return new Vector3(i, 0, -r);
                if (r > 0 && passes(i, r)) return new Vector3(i, 0, r);
            }
            for (int i = -r + 1; i <= r - 1; i++)
            {
                if (passes(-r, i)) return new Vector3(-r, 0, i);
                if (passes(r, i)) return new Vector3(r, 0, i);
            }
        }
        return null;
    }

    // at noise coordinates: out of the groves and, where the terrain has plains, on them
    private static bool Open(int nx, int nz, int terrain) =>
        !SeededTerrainRule.InGrove(nx, nz) && (terrain < SeededTerrainRule.PlainsTerrain || SeededTerrainRule.Relief(nx, nz) <= OpenRelief);

    /// <summary>The farthest the way ahead is followed from the start, in blocks.</summary>
    public const int WayAheadReach = 256;

    /// <summary>
    /// The yaw (degrees, 0 along +z, 90 along +x) a player at <paramref name="start"/> of a seeded world faces: the
    /// way that runs farthest before a step of two blocks or more (which takes more than a jump), in steps of 5°;
    /// of two ways as long, the one that climbs and drops least.
    /// </summary>
    public static float WayAhead(SeededTerrain terrain, Vector3 start)
    {
        float best = 0;
        int bestRun = -1, bestRoughness = int.MaxValue;
        int home = terrain.Height(start.X, start.Z);
        for (int yaw = 0; yaw < 360; yaw += 5)
        {
            float dx = MathF.Sin(yaw * MathF.PI / 180f), dz = MathF.Cos(yaw * MathF.PI / 180f);
            int height = home, run = 0, roughness = 0;
            for (int d = 1; d <= WayAheadReach; d++)
            {
                int next = terrain.Height(start.X + dx * d, start.Z + dz * d);
                if (next - height >= 2) break;
                roughness += Math.Abs(next - height);
                height = next;
                run = d;
            }
            if (run > bestRun || (run == bestRun && roughness < bestRoughness)) (best, bestRun, bestRoughness) = (yaw, run, roughness);
        }
        return best;
    }

    /// <summary>Whether a player may start on the column at (x, z) of the world of <paramref name="seed"/> (its terrain <paramref name="terrain"/>).</summary>
    public static bool Good(int x, int z, int seed, int sx, int sz, int terrain)
    {
        // soil on top (grass), no tree standing on it
        SeededTerrainRule.Heights(x + sx, z + sz, terrain, out int stone, out int top);
        if (top <= stone || SeededTerrainRule.Height(x, z, seed, sx, sz, terrain) != top) return false;
        // level ground first (cheap), then the hollows and the trunks
        Span<int> grounds = stackalloc int[(2 * Around + 1) * (2 * Around + 1)];
        int k = 0;
        for (int dz = -Around; dz <= Around; dz++)
        {
            for (int dx = -Around; dx <= Around; dx++)
            {
                SeededTerrainRule.Heights(x + dx + sx, z + dz + sz, terrain, out int rock, out int soil);
                int ground = Math.Max(rock, soil);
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
                if (Math.Abs(dx) <= 1 && Math.Abs(dz) <= 1 && SeededTerrainRule.Height(nx, nz, seed, sx, sz, terrain) > ground + 2) return false;
            }
        }
        return true;
    }
}
