using System.Numerics;
using Blockhold.Engine.Rendering;

namespace Blockhold.Engine.Physics;

/// <summary>
/// A collider whose shape is a capsule in the world: its bounds, rays, obstacles and volume all follow from
/// <see cref="WorldCapsule"/>, which each kind works out its own way (turning with the object, or kept upright).
/// </summary>
public abstract class CapsuleShapedCollider : Collider
{
    internal abstract CapsuleShape WorldCapsule();

    /// <summary>A box that rays meet in place of the capsule (a character's whole body), if there is one.</summary>
    internal virtual bool WorldRayBox(out BoxShape box)
    {
        box = default;
        return false;
    }

    internal sealed override Bounds ComputeWorldBounds()
    {
        WorldCapsule().GetBounds(out var min, out var max);
        if (WorldRayBox(out var box))
        {
            box.GetBounds(out var boxMin, out var boxMax);
            min = Vector3.Min(min, boxMin);
            max = Vector3.Max(max, boxMax);
        }
        return new Bounds(min, max);
    }

    internal sealed override bool RaycastShape(Vector3 origin, Vector3 direction, float maxT, out float t, out Vector3 normal, out int triangle)
    {
        triangle = -1;
        if (WorldRayBox(out var box)) return BoxCollider.RayBox(box, origin, direction, maxT, out t, out normal);
        var c = WorldCapsule();
        return Geometry.RayCapsule(origin, direction, c.A, c.B, c.Radius, maxT, out t, out normal);
    }

    internal sealed override void GatherObstacles(Vector3 min, Vector3 max, ObstacleSet into) => into.AddCapsule(WorldCapsule(), this is CharacterMotor);

    internal sealed override bool GetVolume(out Volume volume)
    {
        volume = Volume.FromCapsule(WorldCapsule());
        return true;
    }
}
