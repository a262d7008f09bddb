using System.Numerics;
using Blockhold.Engine.Rendering;
using Blockhold.Game.Voxels;

namespace Blockhold.Game.Content.Menus;

/// <summary>
/// The main menu's backdrop: a small floating island made of the game's own blocks, drawn with the block atlas
/// the way the world draws its chunks (a face wherever a block meets air, the block's tile on it). A grassy hill
/// over dirt, stone and bedrock cliffs, two trees, a brick cottage with a hay roof, a stack of crates and a
/// diamond on a stone plinth. It is the same on every run.
/// </summary>
public static class MenuDiorama
{
    public const int Size = 28;
    public const int Height = 16;

    private const byte Air = (byte)BlockType.AIR;

    /// <summary>The island's blocks, [x, y, z], with the island's middle at (Size / 2, 0, Size / 2).</summary>
    public static byte[,,] Blocks()
    {
        var b = new byte[Size, Height, Size];
        for (int x = 0; x < Size; x++)
        {
            for (int y = 0; y < Height; y++)
            {
                for (int z = 0; z < Size; z++) b[x, y, z] = Air;
            }
        }
        for (int x = 0; x < Size; x++)
        {
            for (int z = 0; z < Size; z++)
            {
                int top = Ground(x, z);
                if (top < 0) continue;
                // the island thins out below: a rough cone of stone under the grass
                float dx = x - Size / 2f + 0.5f, dz = z - Size / 2f + 0.5f;
                float r = MathF.Sqrt(dx * dx + dz * dz);
                int bottom = Math.Clamp((int)(r * 0.55f) - 1 + Hash(x, z, 3) % 2, 0, top);
                for (int y = bottom; y <= top; y++)
                {
                    BlockType kind = y == top ? BlockType.GRASS : y >= top - 2 ? BlockType.DIRT : y == bottom && r < 5 ? BlockType.BEDROCK : BlockType.STONE;
                    b[x, y, z] = (byte)kind;
                }
            }
        }
        Tree(b, 8, 9);
        Tree(b, 19, 18);
        Cottage(b, 15, 7);
        Set(b, 9, Ground(9, 17) + 1, 17, BlockType.BOX);
        Set(b, 10, Ground(10, 17) + 1, 17, BlockType.BOX);
        Set(b, 9, Ground(9, 17) + 2, 17, BlockType.BOX);
        Set(b, 9, Ground(9, 18) + 1, 18, BlockType.BOX);
        int plinth = Ground(13, 15);
        Set(b, 13, plinth + 1, 15, BlockType.STONE);
        Set(b, 13, plinth + 2, 15, BlockType.DIAMOND);
        Set(b, 17, Ground(17, 14) + 1, 14, BlockType.HAY);
        Set(b, 18, Ground(18, 14) + 1, 14, BlockType.HAY);
        Set(b, 6, Ground(6, 14) + 1, 14, BlockType.WHITE);
        return b;
    }

    /// <summary>The height of the grass at a column, or -1 off the island.</summary>
    public static int Ground(int x, int z)
    {
        float dx = x - Size / 2f + 0.5f, dz = z - Size / 2f + 0.5f;
        float r = MathF.Sqrt(dx * dx + dz * dz);
        float edge = Size / 2f - 1.2f + MathF.Sin(MathF.Atan2(dz, dx) * 5f) * 0.9f;
        if (r > edge) return -1;
        float hill = 6f + 2.2f * MathF.Cos(dx * 0.22f) * MathF.Cos(dz * 0.25f) + 1.3f * MathF.Sin((dx + dz) * 0.3f);
        // rounded off toward the rim, so the grass curls over the cliff
        hill -= MathF.Max(0, r - edge + 3f) * 0.9f;
        return Math.Clamp((int)MathF.Round(hill), 2, Height - 8);
    }

    /// <summary>Meshes the blocks the way a chunk draws: faces toward air only, atlas tiles by kind.</summary>
    public static Mesh Build(byte[,,] blocks)
    {
        int sx = blocks.GetLength(0), sy = blocks.GetLength(1), sz = blocks.GetLength(2);
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uv = new List<Vector2>();
        var uv2 = new List<Vector2>();
        var indices = new List<ushort>();
        var centre = new Vector3(sx / 2f - 0.5f, 0, sz / 2f - 0.5f);
        for (int x = 0; x < sx; x++)
        {
            for (int y = 0; y < sy; y++)
            {
                for (int z = 0; z < sz; z++)
                {
                    byte kind = blocks[x, y, z];
                    if (kind == Air) continue;
                    // by face, as the world's blocks are drawn: bottom, top, left, right, front, back
                    for (int f = 0; f < 6; f++)
                    {
                        var corners = CubeFaces.FaceCorners[f];
                        var n = CubeFaces.Normals[f];
                        int nx = x + (int)n.X, ny = y + (int)n.Y, nz = z + (int)n.Z;
                        bool inside = nx >= 0 && ny >= 0 && nz >= 0 && nx < sx && ny < sy && nz < sz;
                        if (inside && blocks[nx, ny, nz] != Air) continue;
                        var tile = BlockKinds.Of((BlockType)kind).TileOn((Block.Cubeside)f);
                        int v = positions.Count;
                        var at = new Vector3(x, y, z) - centre;
                        for (int j = 0; j < 4; j++)
                        {
                            positions.Add(at + corners[j]);
                            normals.Add(n);
                        }
                        // the middle of the tile at every corner: the atlas shader places the texels by position (the island's
                        // faces meet edge to edge, so none needs the nudge toward its corners the chunks' quads carry)
                        for (int j = 0; j < 4; j++)
                        {
                            uv.Add(Middle(tile));
                            uv2.Add(Middle(BlockKinds.CrackTiles[0]));
                        }
                        indices.AddRange([(ushort)(v + 3), (ushort)(v + 1), (ushort)v, (ushort)(v + 3), (ushort)(v + 2), (ushort)(v + 1)]);
                    }
                }
            }
        }
        var mesh = new Mesh("MenuIsland");
        mesh.Set(positions.ToArray(), normals.ToArray(), uv.ToArray(), uv2.ToArray(), indices.ToArray());
        return mesh;
    }

    private static Vector2 Middle(AtlasTile tile) => tile.LowerLeft + new Vector2(AtlasTile.Size / 2);

    private static void Tree(byte[,,] b, int x, int z)
    {
        int g = Ground(x, z);
        for (int y = g + 1; y <= g + 4; y++) Set(b, x, y, z, BlockType.WOOD);
        for (int dx = -2; dx <= 2; dx++)
        {
            for (int dz = -2; dz <= 2; dz++)
            {
                for (int dy = 3; dy <= 4; dy++)
                {
                    // the corners of the lower layer clipped, so the crown is round
                    if (Math.Abs(dx) == 2 && Math.Abs(dz) == 2) continue;
                    if (dx == 0 && dz == 0 && dy < 4) continue;
                    Set(b, x + dx, g + dy, z + dz, BlockType.GREEN);
                }
            }
        }
        for (int dx = -1; dx <= 1; dx++)
        {
            for (int dz = -1; dz <= 1; dz++) Set(b, x + dx, g + 5, z + dz, BlockType.GREEN);
        }
        Set(b, x, g + 6, z, BlockType.GREEN);
    }

    // a brick cottage of 5 × 5 on the lowest ground under it, a door on the front and a hay roof in steps
    private static void Cottage(byte[,,] b, int x0, int z0)
    {
        int floor = int.MaxValue;
        for (int x = x0; x < x0 + 5; x++)
        {
            for (int z = z0; z < z0 + 5; z++) floor = Math.Min(floor, Ground(x, z));
        }
        for (int x = x0; x < x0 + 5; x++)
        {
            for (int z = z0; z < z0 + 5; z++)
            {
                // level ground for the cottage: cut the grass down to its floor, with stone under
                for (int y = floor + 1; y < Height; y++) Set(b, x, y, z, BlockType.AIR);
                Set(b, x, floor, z, BlockType.STONE);
                bool wall = x == x0 || x == x0 + 4 || z == z0 || z == z0 + 4;
                if (!wall) continue;
                for (int y = floor + 1; y <= floor + 3; y++)
                {
                    bool door = z == z0 && x == x0 + 2 && y <= floor + 2;
                    bool window = (x == x0 || x == x0 + 4) && z == z0 + 2 && y == floor + 2;
                    if (door) continue;
                    Set(b, x, y, z, window ? BlockType.WHITE : BlockType.DARKRED);
                }
            }
        }
        for (int step = 0; step < 3; step++)
        {
            for (int x = x0 - 1 + step; x <= x0 + 5 - step; x++)
            {
                for (int z = z0 - 1; z <= z0 + 5; z++) Set(b, x, floor + 4 + step, z, BlockType.HAY);
            }
        }
        Set(b, x0 + 2, floor + 1, z0 + 2, BlockType.BOX);
    }

    private static void Set(byte[,,] b, int x, int y, int z, BlockType kind)
    {
        if ((uint)x >= (uint)b.GetLength(0) || (uint)y >= (uint)b.GetLength(1) || (uint)z >= (uint)b.GetLength(2)) return;
        b[x, y, z] = (byte)kind;
    }

    private static int Hash(int x, int z, int seed)
    {
        unchecked
        {
            int h = x * 374761393 + z * 668265263 + seed * 982451653;
            h = (h ^ (h >> 13)) * 1274126177;
            return (h ^ (h >> 16)) & 0x7FFFFFFF;
        }
    }
}
