using System.Numerics;
using System.Runtime.CompilerServices;

namespace Blockhold.Engine.Physics;

/// <summary>An oriented box in world space: centre, three unit axes and the half size along each.</summary>
internal struct BoxShape
{
    public Vector3 Center;
    public Vector3 AxisX;
    public Vector3 AxisY;
    public Vector3 AxisZ;
    public Vector3 Half;

    public static BoxShape Aligned(Vector3 min, Vector3 max) => new()
    {
        Center = (min + max) * 0.5f,
        AxisX = Vector3.UnitX,
        AxisY = Vector3.UnitY,
        AxisZ = Vector3.UnitZ,
        Half = (max - min) * 0.5f,
    };

    /// <summary>The box that a local box [center ± half] becomes under a transform (skew is dropped).</summary>
    public static BoxShape FromLocal(Vector3 center, Vector3 half, in Matrix4x4 localToWorld)
    {
        var x = new Vector3(localToWorld.M11, localToWorld.M12, localToWorld.M13);
        var y = new Vector3(localToWorld.M21, localToWorld.M22, localToWorld.M23);
        var z = new Vector3(localToWorld.M31, localToWorld.M32, localToWorld.M33);
        float sx = x.Length(), sy = y.Length(), sz = z.Length();
        return new BoxShape
        {
            Center = Vector3.Transform(center, localToWorld),
            AxisX = sx > 1e-12f ? x / sx : Vector3.UnitX,
            AxisY = sy > 1e-12f ? y / sy : Vector3.UnitY,
            AxisZ = sz > 1e-12f ? z / sz : Vector3.UnitZ,
            Half = Vector3.Abs(half) * new Vector3(sx, sy, sz),
        };
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly Vector3 Axis(int i) => i == 0 ? AxisX : i == 1 ? AxisY : AxisZ;

    /// <summary>Half the box's extent along a unit axis.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly float Radius(Vector3 axis) =>
        Half.X * MathF.Abs(Vector3.Dot(AxisX, axis)) + Half.Y * MathF.Abs(Vector3.Dot(AxisY, axis)) + Half.Z * MathF.Abs(Vector3.Dot(AxisZ, axis));

    /// <summary>A world point in box space (relative to the centre, along the axes).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly Vector3 ToLocal(Vector3 p)
    {
        var d = p - Center;
        return new Vector3(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly Vector3 DirectionToWorld(Vector3 local) => AxisX * local.X + AxisY * local.Y + AxisZ * local.Z;

    public readonly void GetBounds(out Vector3 min, out Vector3 max)
    {
        var e = new Vector3(Radius(Vector3.UnitX), Radius(Vector3.UnitY), Radius(Vector3.UnitZ));
        min = Center - e;
        max = Center + e;
    }
}
