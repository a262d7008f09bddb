/*
 * Turns a local centre and radius into a world-space ball and answers bounds, ray, obstacle and
 * overlap requests with it. Each override starts from WorldSphere, which works the ball out afresh
 * on every call, while the setters report edits through ShapeChanged.
 */
using System.Numerics;
using Blockhold.Engine.Rendering;

namespace Blockhold.Engine.Physics;

/// <summary>A ball in the object's own space; its radius grows with the object's largest scale.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 center;
    private float radius = 0.5f;

    public Vector3 Center
    {
        get => center;
        set { center = value; ShapeChanged(); }
    }

    public float Radius
    {
        get => radius;
        set { radius = value; ShapeChanged(); }
    }

    internal CapsuleShape WorldSphere()
    {
        // Both capsule ends are the same point, which makes the capsule a ball and lets capsule
        // code handle it.
        var c = Vector3.Transform(center, localToWorld);
        // The largest scale keeps the ball round: radius 0.5 with scales 2, 1 and 3 gives 1.5.
        float r = MathF.Abs(radius) * MathF.Max(ScaleAlong(0), MathF.Max(ScaleAlong(1), ScaleAlong(2)));
        return new CapsuleShape(c, c, r);
    }

    internal override Bounds ComputeWorldBounds()
    {
        WorldSphere().GetBounds(out var min, out var max);
        return new Bounds(min, max);
    }

    internal override bool RaycastShape(Vector3 origin, Vector3 direction, float maxT, out float t, out Vector3 normal, out int triangle)
    {
        triangle = -1;
        normal = default;
        var s = WorldSphere();
        if (!Geometry.RaySphere(origin, direction, s.A, s.Radius, maxT, out t)) return false;
        normal = Vector3.Normalize(origin + direction * t - s.A);
        return true;
    }

    internal override void GatherObstacles(Vector3 min, Vector3 max, ObstacleSet into) => into.AddCapsule(WorldSphere());

    internal override bool GetVolume(out Volume volume)
    {
        volume = Volume.FromCapsule(WorldSphere());
        return true;
    }
}
