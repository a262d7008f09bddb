/*
 * Answers the bounds, ray, obstacle and volume queries of its base class for a box. Each override
 * rebuilds the oriented world box from the cached localToWorld, so RefreshTransform must run
 * before them once the object has moved. The setters call ShapeChanged, which makes a registered
 * collider's world refit it. RayBox is static because capsule-shaped colliders with a ray box use
 * it too.
 */
using System.Numerics;
using Blockhold.Engine.Rendering;

namespace Blockhold.Engine.Physics;

/// <summary>A box in the object's own space (centre and size), turned and scaled with the object.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 center;
    private Vector3 size = Vector3.One;

    public Vector3 Center
    {
        get => center;
        set { center = value; ShapeChanged(); }
    }

    public Vector3 Size
    {
        get => size;
        set { size = value; ShapeChanged(); }
    }

    /// <summary>
    /// FromLocal takes half extents and drops their sign: size.X = -2 under an x scale of 3 gives
    /// Half.X = 3.
    /// </summary>
    internal BoxShape WorldBox() => BoxShape.FromLocal(center, size * 0.5f, localToWorld);

    internal override Bounds ComputeWorldBounds()
    {
        var b = WorldBox();
        b.GetBounds(out var min, out var max);
        return new Bounds(min, max);
    }

    internal override bool RaycastShape(Vector3 origin, Vector3 direction, float maxT, out float t, out Vector3 normal, out int triangle)
    {
        triangle = -1;
        return RayBox(WorldBox(), origin, direction, maxT, out t, out normal);
    }

    /// <summary>A ray of unit direction against a turned box, from outside only.</summary>
    internal static bool RayBox(in BoxShape box, Vector3 origin, Vector3 direction, float maxT, out float t, out Vector3 normal)
    {
        normal = default;
        t = 0;
        var o = box.ToLocal(origin);
        // Projected on unit axes without dividing by scale, so t stays a world distance.
        var d = new Vector3(Vector3.Dot(direction, box.AxisX), Vector3.Dot(direction, box.AxisY), Vector3.Dot(direction, box.AxisZ));
        var h = box.Half;
        // solids are hit from outside only
        if (MathF.Abs(o.X) <= h.X && MathF.Abs(o.Y) <= h.Y && MathF.Abs(o.Z) <= h.Z) return false;
        var inv = Geometry.SafeInverse(d);
        if (!Geometry.RayAabb(o, inv, -h, h, maxT, out float enter, out _)) return false;
        // the face entered is the slab whose entry comes last
        var lo = Vector3.Min((-h - o) * inv, (h - o) * inv);
        Vector3 local;
        // From o = (-3, 0, 0) along +X with h = (1, 1, 1), lo.X = 2 beats the hugely negative lo.Y
        // and lo.Z, giving normal (-1, 0, 0).
        if (lo.X >= lo.Y && lo.X >= lo.Z) local = new Vector3(d.X > 0 ? -1 : 1, 0, 0);
        else if (lo.Y >= lo.Z) local = new Vector3(0, d.Y > 0 ? -1 : 1, 0);
        else local = new Vector3(0, 0, d.Z > 0 ? -1 : 1);
        normal = box.DirectionToWorld(local);
        t = enter;
        return true;
    }

    /// <summary>
    /// The query range is ignored, as a box is a single piece.
    /// </summary>
    internal override void GatherObstacles(Vector3 min, Vector3 max, ObstacleSet into) => into.AddBox(WorldBox());

    internal override bool GetVolume(out Volume volume)
    {
        volume = Volume.FromBox(WorldBox());
        return true;
    }
}
