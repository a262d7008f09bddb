namespace Blockhold.Game.Voxels;

/// <summary>The world's own noise for the terrain rule.</summary>
public readonly struct TerrainNoise : ITerrainNoise
{
    public float Cave(int wx, int wy, int wz) => Utils.fBM3D(wx, wy, wz, 0.1f, 3);

    public float Diamond(int wx, int wy, int wz) => Utils.fBM3D(wx, wy, wz, 0.01f, 2);

    public float Wood(int wx, int wy, int wz) => Utils.fBM3D(wx, wy, wz, 0.03f, 3);
}
