using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using Blockhold.Engine.Noise;

namespace Blockhold.Game.Voxels;

/// <summary>
/// The noise the terrain is made of: fractal sums of 2D noise, a 3D variant from six 2D sums, and the two
/// height functions. Pure, so the world fill may call them from any thread.
/// </summary>
[SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "fBM is the name the terrain code has always used")]
public static class Utils
{
    private static readonly int maxHeight = 30;
    private static readonly float smooth = 0.06f;
    private static readonly int octaves = 3;
    private static readonly float persistence = 0.5f;

    /// <summary>Surface height of the column at (x, z): 0 to 30.</summary>
    public static int GenerateHeight(float x, float z) => (int)SurfaceLevel(x, z);

    /// <summary>Top of the stone layer in the column at (x, z): 0 to 25.</summary>
    public static int GenerateStoneHeight(float x, float z) => (int)StoneLevel(x, z);

    /// <summary>The surface height of the column at (x, z) before it is cut to whole blocks: 0 to 30.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float SurfaceLevel(float x, float z) => Map(0, maxHeight, 0, 1, fBM(x * smooth, z * smooth, octaves, persistence));

    /// <summary>The top of the stone layer of the column at (x, z) before it is cut to whole blocks: 0 to 25.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float StoneLevel(float x, float z) => Map(0, maxHeight - 5, 0, 1, fBM(x * smooth * 2, z * smooth * 2, octaves + 1, persistence));

    /// <summary>3D noise: the mean of six fractal sums over the pairs of the scaled coordinates.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float fBM3D(float x, float y, float z, float sm, int oct)
    {
        x *= sm;
        y *= sm;
        z *= sm;
        float xy = fBM(x, y, oct, 0.5f);
        float yz = fBM(y, z, oct, 0.5f);
        float xz = fBM(x, z, oct, 0.5f);
        float yx = fBM(y, x, oct, 0.5f);
        float zy = fBM(z, y, oct, 0.5f);
        float zx = fBM(z, x, oct, 0.5f);
        return (xy + yz + xz + yx + zy + zx) / 6;
    }

    /// <summary>Fractal sum of <paramref name="oct"/> octaves, normalised to the range of one sample.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining | MethodImplOptions.AggressiveOptimization)]
    internal static float fBM(float x, float z, int oct, float pers)
    {
        float total = 0, frequency = 1, amplitude = 1, weight = 0;
        for (int i = 0; i < oct; i++)
        {
            total += amplitude * Perlin.Noise((x + 32000) * frequency, (z + 32000) * frequency);
            weight += amplitude;
            amplitude *= pers;
            frequency *= 2;
        }
        return total / weight;
    }

    /// <summary>Maps a value from one range onto another, clamped to the new range.</summary>
    internal static float Map(float newmin, float newmax, float origmin, float origmax, float value)
    {
        float t = 0;
        if (origmin != origmax) t = Math.Clamp((value - origmin) / (origmax - origmin), 0f, 1f);
        return newmin + (newmax - newmin) * t;
    }
}
