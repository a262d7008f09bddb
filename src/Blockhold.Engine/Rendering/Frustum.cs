using System.Numerics;

namespace Blockhold.Engine.Rendering;

/// <summary>
/// The six planes of a camera's view volume, for skipping what cannot be seen. Built from a view-projection
/// matrix in the engine's row-vector convention (clip = point × matrix) with clip depth from -w to w.
/// </summary>
public readonly struct Frustum
{
    // a point p is inside plane (n, d) when dot(n, p) + d >= 0
    private readonly Vector4 left, right, bottom, top, near, far;

    private Frustum(Vector4 left, Vector4 right, Vector4 bottom, Vector4 top, Vector4 near, Vector4 far)
    {
        this.left = left;
        this.right = right;
        this.bottom = bottom;
        this.top = top;
        this.near = near;
        this.far = far;
    }

    public static Frustum FromViewProjection(Matrix4x4 m)
    {
        var cx = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var cy = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var cz = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var cw = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum(cw + cx, cw - cx, cw + cy, cw - cy, cw + cz, cw - cz);
    }

    /// <summary>False only when the box lies wholly outside one plane; boxes near a corner may pass, which costs a draw, never a hole.</summary>
    public bool Intersects(in Bounds box)
    {
        if (box.IsEmpty) return false;
        return Inside(left, box) && Inside(right, box) && Inside(bottom, box) && Inside(top, box) && Inside(near, box) && Inside(far, box);
    }

    public bool Contains(Vector3 point) =>
        Dot(left, point) >= 0 && Dot(right, point) >= 0 && Dot(bottom, point) >= 0 &&
        Dot(top, point) >= 0 && Dot(near, point) >= 0 && Dot(far, point) >= 0;

    private static bool Inside(Vector4 plane, in Bounds box)
    {
        // the corner furthest along the plane's normal
        var p = new Vector3(
            plane.X >= 0 ? box.Max.X : box.Min.X,
            plane.Y >= 0 ? box.Max.Y : box.Min.Y,
            plane.Z >= 0 ? box.Max.Z : box.Min.Z);
        return Dot(plane, p) >= 0;
    }

    private static float Dot(Vector4 plane, Vector3 p) => plane.X * p.X + plane.Y * p.Y + plane.Z * p.Z + plane.W;
}
