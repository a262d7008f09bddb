using System.Numerics;

namespace Blockhold.Engine.Physics;

/// <summary>
/// Walks a character through the world: an upright capsule (by default 0.6 wide and 1.8 tall with its feet
/// at the object's origin) that <see cref="Move"/> pushes along a motion, sliding along what it meets. It collides
/// with every solid collider (meshes, boxes, other characters) on <see cref="CollisionLayers"/>, except its own,
/// in steps of half its radius so that no speed takes it through a wall or floor. It climbs ledges up to
/// <see cref="StepOffset"/> high by itself (but not a whole block: that takes a jump), stands on ground no
/// steeper than <see cref="SlopeLimit"/> and keeps <see cref="SkinWidth"/> away from surfaces.
/// The motor is itself the character's collider: rays hit it from outside and triggers sense it.
/// Gravity and jumping belong to the caller: add them to the motion, and use <see cref="IsGrounded"/>.
/// </summary>
public sealed class CharacterMotor : CapsuleShapedCollider
{
    private const int MaxPushes = 8;
    private const int MaxSubsteps = 1024;
    private const float GatherLength = 4f;

    // standing still within this much of the ground still counts as standing on it
    private const float GroundReach = 0.01f;

    private float radius = 0.3f;
    private float height = 1.8f;
    private Vector3 center = new(0, 0.9f, 0);
    private Vector3 rayBoxSize;
    private Vector3 rayBoxCenter;

    // per move
    private ObstacleSet obstacles = null!;
    private Vector3 offsetA;
    private Vector3 offsetB;
    private float reach;
    private float maxStep;
    private float cosSlope;

    public float Radius
    {
        get => radius;
        set { radius = value; ShapeChanged(); }
    }

    /// <summary>From the bottom of the capsule to its top.</summary>
    public float Height
    {
        get => height;
        set { height = value; ShapeChanged(); }
    }

    /// <summary>The capsule's middle in the object's space; (0, 0.9, 0) puts the feet of a 1.8 capsule at the origin.</summary>
    public Vector3 Center
    {
        get => center;
        set { center = value; ShapeChanged(); }
    }

    /// <summary>
    /// The size of a box that rays meet in place of the capsule, turning with the character (its arms and head
    /// stick out of the capsule it walks with); zero, the default, leaves rays to the capsule. Only rays: the
    /// character still walks, collides and is sensed as its capsule.
    /// </summary>
    public Vector3 RayBoxSize
    {
        get => rayBoxSize;
        set { rayBoxSize = value; ShapeChanged(); }
    }

    /// <summary>The middle of <see cref="RayBoxSize"/>'s box in the object's space.</summary>
    public Vector3 RayBoxCenter
    {
        get => rayBoxCenter;
        set { rayBoxCenter = value; ShapeChanged(); }
    }

    public float StepOffset { get; set; } = 0.3f;

    /// <summary>Steepest ground, in degrees from level, that counts as ground to stand on.</summary>
    public float SlopeLimit { get; set; } = 45f;

    public float SkinWidth { get; set; } = 0.02f;

    public int CollisionLayers { get; set; } = PhysicsSpace.AllLayers;

    /// <summary>Where the last move touched something.</summary>
    public CollisionFlags Flags { get; private set; }

    /// <summary>On ground at the end of the last move.</summary>
    public bool IsGrounded => (Flags & CollisionFlags.Below) != 0;

    /// <summary>The normal of the ground under the character after the last move (straight up when not grounded).</summary>
    public Vector3 GroundNormal { get; private set; } = Vector3.UnitY;

    /// <summary>How far the last move took the character, per second of game time.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>
    /// Moves the character by <paramref name="motion"/> (world units, this frame), stopping at what is solid and
    /// sliding along it. Returns where it touched; a switched-off motor does not move.
    /// </summary>
    public CollisionFlags Move(Vector3 motion)
    {
        var w = world;
        if (w is null) return CollisionFlags.None;
        if (!float.IsFinite(motion.X) || !float.IsFinite(motion.Y) || !float.IsFinite(motion.Z)) motion = Vector3.Zero;

        var t = Transform;
        RefreshTransform();
        var cap = WorldCapsule();
        var start = t.Position;
        offsetA = cap.A - start;
        offsetB = cap.B - start;
        reach = cap.Radius + MathF.Max(SkinWidth, 0);
        maxStep = MathF.Max(cap.Radius * 0.5f, 0.005f);
        cosSlope = MathF.Max(MathF.Cos(Math.Clamp(SlopeLimit, 0f, 90f) * MathF.PI / 180f), 1e-3f);
        float stepUp = Math.Clamp(StepOffset, 0, cap.B.Y - cap.A.Y + 2 * cap.Radius);
        bool wasGrounded = IsGrounded;
        obstacles = w.MotorObstacles;

        var pos = start;
        var flags = CollisionFlags.None;
        var ground = Vector3.UnitY;
        float length = motion.Length();
        if (length > GatherLength)
        {
            // a long move goes piece by piece, each gathering only what is near it
            int pieces = (int)MathF.Ceiling(length / GatherLength);
            var piece = motion / pieces;
            for (int i = 0; i < pieces; i++)
            {
                Gather(w, pos, piece, 0);
                Sweep(ref pos, piece, ref flags, ref ground);
            }
        }
        else
        {
            Gather(w, pos, motion, stepUp);
            Sweep(ref pos, motion, ref flags, ref ground);
            var lateral = new Vector3(motion.X, 0, motion.Z);
            if (stepUp > 0 && (flags & CollisionFlags.Sides) != 0 && motion.Y <= 0 && lateral.LengthSquared() > 1e-10f
                && (wasGrounded || (flags & CollisionFlags.Below) != 0))
            {
                TryStep(start, lateral, motion.Y, stepUp, ref pos, ref flags, ref ground);
            }
        }

        if ((flags & CollisionFlags.Below) == 0 && motion.Y <= 0
            && obstacles.TouchingForCapsule(pos + offsetA, pos + offsetB, reach + GroundReach, cosSlope, out var below))
        {
            flags |= CollisionFlags.Below;
            ground = below;
        }

        t.Position = pos;
        Flags = flags;
        GroundNormal = (flags & CollisionFlags.Below) != 0 ? ground : Vector3.UnitY;
        float dt = Time.DeltaTime;
        Velocity = dt > 0 ? (pos - start) / dt : Vector3.Zero;
        return flags;
    }

    private void Gather(PhysicsWorld w, Vector3 pos, Vector3 delta, float up)
    {
        var a = pos + offsetA;
        var b = pos + offsetB;
        var lo = Vector3.Min(a, b);
        var hi = Vector3.Max(a, b);
        lo = Vector3.Min(lo, lo + delta);
        hi = Vector3.Max(hi, hi + delta);
        hi.Y += up;
        var pad = new Vector3(reach + GroundReach + 0.05f);
        w.GatherObstacles(lo - pad, hi + pad, obstacles, this, null, CollisionLayers, fixedOnly: false);
    }

    private void Sweep(ref Vector3 pos, Vector3 delta, ref CollisionFlags flags, ref Vector3 ground, bool landing = false)
    {
        float len = delta.Length();
        int n = len > 0 ? Math.Clamp((int)MathF.Ceiling(len / maxStep), 1, MaxSubsteps) : 1;
        var step = delta / n;
        for (int i = 0; i < n; i++)
        {
            pos += step;
            Resolve(ref pos, ref flags, ref ground, landing);
        }
    }

    // pushes out of the deepest overlap, again and again; one at a time, so a seam between two flat faces never pushes sideways.
    // Landing on a step, whatever is touched from above holds the character up, even the rounded-off edge of the step.
    private void Resolve(ref Vector3 pos, ref CollisionFlags flags, ref Vector3 ground, bool landing)
    {
        for (int k = 0; k < MaxPushes; k++)
        {
            if (!obstacles.DeepestForCapsule(pos + offsetA, pos + offsetB, reach, out var n, out float depth)) return;
            if (landing && n.Y > 0.1f)
            {
                flags |= CollisionFlags.Below;
                ground = n;
                pos.Y += depth / n.Y;
            }
            else if (n.Y >= cosSlope)
            {
                flags |= CollisionFlags.Below;
                ground = n;
                pos += n * depth;
            }
            else if (n.Y < -0.05f)
            {
                flags |= CollisionFlags.Above;
                pos += n * depth;
            }
            else
            {
                flags |= CollisionFlags.Sides;
                // too steep to stand on: pushed back level, never up it
                var level = new Vector3(n.X, 0, n.Z);
                float l2 = level.LengthSquared();
                pos += n.Y > 0 && l2 > 0.0025f ? level * (depth / l2) : n * depth;
            }
        }
    }

    // blocked while walking: try again lifted by the step offset, then set down; kept if it got further
    private void TryStep(Vector3 start, Vector3 lateral, float down, float stepUp, ref Vector3 pos, ref CollisionFlags flags, ref Vector3 ground)
    {
        var p = start;
        var upFlags = CollisionFlags.None;
        var g = ground;
        Sweep(ref p, new Vector3(0, stepUp, 0), ref upFlags, ref g);
        float raised = p.Y - start.Y;
        if (raised <= 1e-4f) return;
        var f = CollisionFlags.None;
        Sweep(ref p, lateral, ref f, ref g);
        Sweep(ref p, new Vector3(0, down - raised, 0), ref f, ref g, landing: true);
        if ((f & CollisionFlags.Below) == 0 || p.Y - start.Y > stepUp + 1e-3f) return;
        float gained = Level(p - start), had = Level(pos - start);
        if (gained <= had + 1e-4f) return;
        pos = p;
        flags = f;
        ground = g;

        static float Level(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);
    }

    internal override bool WorldRayBox(out BoxShape box)
    {
        if (!(rayBoxSize.X > 0 && rayBoxSize.Y > 0 && rayBoxSize.Z > 0))
        {
            box = default;
            return false;
        }
        box = BoxShape.FromLocal(rayBoxCenter, rayBoxSize * 0.5f, localToWorld);
        return true;
    }

    internal override CapsuleShape WorldCapsule()
    {
        float r = MathF.Abs(radius) * MathF.Max(ScaleAlong(0), ScaleAlong(2));
        float h = MathF.Max(MathF.Abs(height) * ScaleAlong(1), 2 * r);
        var c = Vector3.Transform(center, localToWorld);
        var half = new Vector3(0, h * 0.5f - r, 0);
        return new CapsuleShape(c - half, c + half, r);
    }
}
