using System.Numerics;
using Blockhold.Engine.Scenes;

namespace Blockhold.Engine.Physics;

/// <summary>
/// A simple rigid body: the object it sits on moves with its velocity, falls with gravity and comes to rest on
/// what it lands on. Each frame, before the frame steps, it moves by a step of game time in small steps,
/// so it does not pass through thin floors, and its box, ball and capsule colliders (on its object and below) are
/// pushed out of every solid collider that does not move with a body of its own; the velocity into a contact
/// is dropped, and on the ground the sideways velocity is slowed by <see cref="Friction"/>. It does not turn,
/// and moving bodies do not collide with each other.
/// A kinematic body is not moved (its owner moves it), nor is a body whose object carries a
/// <see cref="CharacterMotor"/>: the motor moves that object, and the body's <see cref="Velocity"/> is left for its
/// owner to keep. Either way its colliders count as attached to a body for triggers.
/// </summary>
public sealed class Body : Component
{
    private const int MaxSubsteps = 256;
    private const int MaxPushes = 6;

    internal bool registered;
    internal bool shapesDirty = true;
    internal bool carried; // a character motor on the object or below moves it
    internal readonly List<Collider> shapes = new();
    private Volume[] volumes = new Volume[2];

    public Vector3 Velocity { get; set; }

    public bool UseGravity { get; set; } = true;

    public bool IsKinematic { get; set; }

    public float Mass { get; set; } = 1f;

    /// <summary>Slowing of the velocity per second, as in v ← v / (1 + drag × dt).</summary>
    public float Drag { get; set; }

    /// <summary>How hard the ground holds back sliding, as a share of gravity.</summary>
    public float Friction { get; set; } = 0.6f;

    /// <summary>The layers of the colliders it lands on and is stopped by.</summary>
    public int CollisionLayers { get; set; } = PhysicsSpace.AllLayers;

    /// <summary>Whether it rested on ground in its last step.</summary>
    public bool IsGrounded { get; private set; }

    /// <summary>Moved by the world each frame: enabled, not kinematic and not carried by a character motor.</summary>
    public bool IsMoving => IsActiveAndEnabled && !IsKinematic && !carried;

    private float SafeMass => Mass > 1e-6f ? Mass : 1e-6f;

    protected internal override void OnCreate()
    {
        registered = false;
        shapesDirty = true;
        carried = false;
        volumes = new Volume[2];
        shapes.Clear();
    }

    protected internal override void OnEnable() => Runtime.Service<PhysicsWorld>().RegisterBody(this);

    protected internal override void OnDisable() => Runtime.Service<PhysicsWorld>().UnregisterBody(this);

    internal void Integrate(PhysicsWorld world, float dt)
    {
        var v = Velocity;
        if (UseGravity) v += world.Gravity * dt;
        if (Drag > 0) v /= 1 + Drag * dt;
        if (!IsFinite(v)) v = Vector3.Zero;
        var motion = v * dt;
        var t = Transform;

        int n = 0;
        for (int i = 0; i < shapes.Count; i++)
        {
            var c = shapes[i];
            if (c.world != world) continue;
            c.RefreshTransform();
            if (!c.GetVolume(out var vol)) continue;
            if (n == volumes.Length) Array.Resize(ref volumes, n * 2);
            volumes[n++] = vol;
        }
        if (n == 0)
        {
            IsGrounded = false;
            t.Position += motion;
            Velocity = v;
            return;
        }

        // the obstacles along the whole step, gathered once
        var lo = new Vector3(float.MaxValue);
        var hi = new Vector3(float.MinValue);
        float thinnest = float.MaxValue;
        for (int i = 0; i < n; i++)
        {
            Bounds(volumes[i], out var a, out var b);
            lo = Vector3.Min(lo, a);
            hi = Vector3.Max(hi, b);
            thinnest = MathF.Min(thinnest, Thickness(volumes[i]));
        }
        var margin = new Vector3(0.05f);
        var sweepLo = Vector3.Min(lo, lo + motion) - margin;
        var sweepHi = Vector3.Max(hi, hi + motion) + margin;
        var obstacles = world.BodyObstacles;
        world.GatherObstacles(sweepLo, sweepHi, obstacles, null, this, CollisionLayers, fixedOnly: true);

        // a quarter of the thinnest shape per step: its middle never reaches past a face in one step
        float maxStep = MathF.Max(thinnest * 0.25f, 0.01f);
        int steps = Math.Clamp((int)MathF.Ceiling(motion.Length() / maxStep), 1, MaxSubsteps);
        var step = motion / steps;
        var offset = Vector3.Zero;
        bool grounded = false;
        for (int s = 0; s < steps; s++)
        {
            offset += step;
            for (int k = 0; k < MaxPushes; k++)
            {
                if (!Deepest(obstacles, n, offset, out var normal, out float depth)) break;
                offset += normal * depth;
                float into = Vector3.Dot(v, normal);
                if (into < 0) v -= normal * into;
                if (normal.Y > 0.7f) grounded = true;
            }
        }
        if (grounded && Friction > 0)
        {
            var side = new Vector3(v.X, 0, v.Z);
            float speed = side.Length();
            float slow = Friction * world.Gravity.Length() * dt;
            v -= speed <= slow ? side : side * (slow / speed);
        }
        IsGrounded = grounded;
        t.Position += offset;
        Velocity = v;
    }

    private bool Deepest(ObstacleSet obstacles, int count, Vector3 offset, out Vector3 normal, out float depth)
    {
        normal = default;
        depth = 0;
        bool found = false;
        for (int i = 0; i < count; i++)
        {
            ref var vol = ref volumes[i];
            bool hit;
            Vector3 n;
            float d;
            if (vol.IsBox)
            {
                var box = vol.Box;
                box.Center += offset;
                hit = obstacles.DeepestForBox(box, out n, out d);
            }
            else
            {
                var c = vol.Capsule;
                hit = obstacles.DeepestForCapsule(c.A + offset, c.B + offset, c.Radius, out n, out d);
            }
            if (hit && d > depth)
            {
                depth = d;
                normal = n;
                found = true;
            }
        }
        return found;
    }

    private static void Bounds(in Volume v, out Vector3 min, out Vector3 max)
    {
        if (v.IsBox) v.Box.GetBounds(out min, out max);
        else v.Capsule.GetBounds(out min, out max);
    }

    private static float Thickness(in Volume v) =>
        v.IsBox ? 2 * MathF.Min(v.Box.Half.X, MathF.Min(v.Box.Half.Y, v.Box.Half.Z)) : 2 * v.Capsule.Radius;

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
