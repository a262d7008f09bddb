using System.Numerics;

namespace Blockhold.Game.Voxels;

/// <summary>
/// The unit cube as the world's blocks are drawn, centred on the block's position. By <see cref="Block.Cubeside"/>
/// (bottom, top, left, right, front, back): each face's four corners, clockwise seen from outside, and its normal.
/// Everything drawn like a block uses these, so it lights and culls alike.
/// </summary>
internal static class CubeFaces
{
    public static readonly Vector3[] Corners =
    [
        new(-0.5f, -0.5f, 0.5f), new(0.5f, -0.5f, 0.5f), new(0.5f, -0.5f, -0.5f), new(-0.5f, -0.5f, -0.5f),
        new(-0.5f, 0.5f, 0.5f), new(0.5f, 0.5f, 0.5f), new(0.5f, 0.5f, -0.5f), new(-0.5f, 0.5f, -0.5f),
    ];

    public static readonly Vector3[][] FaceCorners =
    [
        [Corners[0], Corners[1], Corners[2], Corners[3]],
        [Corners[7], Corners[6], Corners[5], Corners[4]],
        [Corners[7], Corners[4], Corners[0], Corners[3]],
        [Corners[5], Corners[6], Corners[2], Corners[1]],
        [Corners[4], Corners[5], Corners[1], Corners[0]],
        [Corners[6], Corners[7], Corners[3], Corners[2]],
    ];

    public static readonly Vector3[] Normals =
    [
        new(0, -1, 0), new(0, 1, 0), new(-1, 0, 0), new(1, 0, 0), new(0, 0, 1), new(0, 0, -1),
    ];
}
