using System.Numerics;

namespace Blockhold.Engine.Physics;

/// <summary>The physics world of the current runtime (<see cref="Runtime.Current"/>), and the layer constants.</summary>
public static class PhysicsSpace
{
    /// <summary>Objects on this layer are passed by ray casts on the default layers.</summary>
    public const int IgnoreRaycastLayer = 2;

    /// <summary>Every layer but <see cref="IgnoreRaycastLayer"/>.</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);

    public const int AllLayers = ~0;

    public static PhysicsWorld World => Runtime.Current.Service<PhysicsWorld>();

    public static Vector3 Gravity
    {
        get => World.Gravity;
        set => World.Gravity = value;
    }

    /// <summary>The nearest collider along the ray within <paramref name="maxDistance"/>, on the layers of the mask.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, int layerMask = DefaultRaycastLayers, TriggerQuery triggerQuery = TriggerQuery.UseDefault) =>
        World.Raycast(origin, direction, maxDistance, out hit, layerMask, triggerQuery);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, TriggerQuery triggerQuery = TriggerQuery.UseDefault) =>
        World.Raycast(origin, direction, maxDistance, out hit, layerMask, triggerQuery);

    /// <summary>Whether the ray meets any collider within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, TriggerQuery triggerQuery = TriggerQuery.UseDefault) =>
        World.Raycast(origin, direction, maxDistance, out _, layerMask, triggerQuery);

    /// <summary>Refits every collider to its transform now, for a query right after moving things that stood still.</summary>
    public static void SyncTransforms() => World.SyncTransforms();
}
