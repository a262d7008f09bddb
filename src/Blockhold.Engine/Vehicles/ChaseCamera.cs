using System.Numerics;
using Blockhold.Engine.Physics;
using Blockhold.Engine.Scenes;

namespace Blockhold.Engine.Vehicles;

/// <summary>
/// The view from behind the vehicle being driven: <see cref="distance"/> back and <see cref="height"/> up,
/// looking at a point <see cref="lookHeight"/> above it. It swings round after the vehicle's heading with a
/// little lag, rides over the steps the vehicle climbs, comes closer rather than look through a block, and
/// with the pointer locked the mouse turns it round the vehicle for a while. It follows <see cref="target"/>
/// when one is set, otherwise whichever vehicle takes the driver's input, and moves in late frame steps of game
/// time, after the vehicle has moved; while game time stands still it stays where it is.
/// </summary>
public sealed class ChaseCamera : Component
{
    private const float Rad = MathF.PI / 180f;

    public Transform? target;

    public float distance = 8f;

    public float height = 3.2f;

    public float lookHeight = 1.4f;

    /// <summary>How quickly the view swings round to the vehicle's heading (per second).</summary>
    public float followSharpness = 4f;

    /// <summary>How quickly it follows the vehicle up and down (per second).</summary>
    public float heightSharpness = 8f;

    public float orbitDegreesPerUnit = 1f;

    /// <summary>Seconds without mouse movement before the view swings back behind the vehicle.</summary>
    public float orbitReturnDelay = 1.5f;

    public float orbitReturnSpeed = 120f;

    /// <summary>Kept between the view and a block that would stand in the way.</summary>
    public float clearance = 0.35f;

    public int obstacleLayers = PhysicsSpace.DefaultRaycastLayers;

    private Transform? following;
    private float heading;
    private float orbit;
    private float sinceMouse;
    private float pivotY;

    /// <summary>What the view follows now, or nothing.</summary>
    public Transform? Following => following;

    protected internal override void OnEnable() => following = null;

    protected internal override void OnLateFrameStep()
    {
        var t = target ?? Runtime.Service<VehicleRegistry>().Driven?.Transform;
        if (t is null || t.SceneObject.IsRemoved) return;
        float dt = Time.DeltaTime;
        if (!ReferenceEquals(t, following))
        {
            // a new vehicle: start right behind it
            following = t;
            heading = t.EulerAngles.Y;
            orbit = 0;
            sinceMouse = 0;
            pivotY = t.Position.Y + lookHeight;
            Place(t);
            return;
        }
        if (!(dt > 0)) return;

        float mouse = Input.PointerLocked ? Input.GetAxis("Mouse X") : 0;
        if (mouse != 0)
        {
            orbit = Rotations.Wrap(orbit + mouse * orbitDegreesPerUnit + 180f) - 180f;
            sinceMouse = 0;
        }
        else
        {
            sinceMouse += dt;
            if (sinceMouse > orbitReturnDelay) orbit = MoveTowards(orbit, 0, orbitReturnSpeed * dt);
        }
        float ease = 1f - MathF.Exp(-followSharpness * dt);
        heading = Rotations.Wrap(heading + DeltaAngle(heading, t.EulerAngles.Y) * ease);
        pivotY += (t.Position.Y + lookHeight - pivotY) * (1f - MathF.Exp(-heightSharpness * dt));
        Place(t);
    }

    private void Place(Transform t)
    {
        var p = t.Position;
        var pivot = new Vector3(p.X, pivotY, p.Z);
        float yaw = (heading + orbit) * Rad;
        var back = new Vector3(-MathF.Sin(yaw), 0, -MathF.Cos(yaw));
        var wanted = pivot + back * distance + new Vector3(0, height - lookHeight, 0);
        var toWanted = wanted - pivot;
        float length = toWanted.Length();
        if (length > 1e-4f)
        {
            var dir = toWanted / length;
            float free = FreeDistance(pivot, dir, length, t);
            if (free < length) wanted = pivot + dir * MathF.Max(free - clearance, 0.5f);
        }
        Transform.Position = wanted;
        var look = pivot - wanted;
        if (look.LengthSquared() > 1e-8f) Transform.Rotation = Rotations.LookRotation(look, Vector3.UnitY);
    }

    // along the ray from the pivot, the distance to the first thing that is not the vehicle itself
    private float FreeDistance(Vector3 from, Vector3 dir, float length, Transform vehicle)
    {
        var world = Runtime.Service<PhysicsWorld>();
        float travelled = 0;
        for (int attempt = 0; attempt < 4; attempt++)
        {
            if (!world.Raycast(from, dir, length - travelled, out var hit, obstacleLayers)) return length;
            if (!IsPartOf(hit.Transform, vehicle)) return travelled + hit.Distance;
            float skip = hit.Distance + 1e-3f;
            from += dir * skip;
            travelled += skip;
            if (travelled >= length) return length;
        }
        return length;
    }

    private static bool IsPartOf(Transform t, Transform root)
    {
        for (var p = t; p is not null; p = p.Parent)
        {
            if (ReferenceEquals(p, root)) return true;
        }
        return false;
    }

    private static float DeltaAngle(float from, float to)
    {
        float d = Rotations.Wrap(to - from);
        return d > 180f ? d - 360f : d;
    }

    private static float MoveTowards(float current, float target, float maxDelta)
    {
        if (MathF.Abs(target - current) <= maxDelta) return target;
        return current + MathF.Sign(target - current) * maxDelta;
    }
}
