namespace Blockhold.Game.Voxels;

/// <summary>The three 3D noises the terrain rule asks about a cell; tests stand in exact values.</summary>
public interface ITerrainNoise
{
    float Cave(int wx, int wy, int wz);

    float Diamond(int wx, int wy, int wz);

    float Wood(int wx, int wy, int wz);
}
