using System.Numerics;

namespace Blockhold.Engine.Physics;

/// <summary>
/// The solid pieces near a moving character or body, gathered once per move in world space: triangles of
/// mesh colliders (one-sided), boxes (box colliders and solid cells) and capsules (capsules, spheres, other
/// characters). The move then asks it, again and again, for the deepest overlap of its own shape.
/// Arrays grow as needed and are kept, so a move allocates nothing once they are big enough.
/// </summary>
internal sealed class ObstacleSet
{
    public struct TriangleItem
    {
        public Vector3 A, B, C, Normal, Min, Max;
    }

    public struct BoxItem
    {
        public BoxShape Shape;
        public Vector3 Min, Max;
        public bool Aligned;
    }

    public struct CapsuleItem
    {
        public CapsuleShape Shape;
        public Vector3 Min, Max;

        /// <summary>Another walking character: it pushes aside but is never ground to stand on.</summary>
        public bool Character;
    }

    public TriangleItem[] Triangles = new TriangleItem[64];
    public int TriangleCount;
    public BoxItem[] Boxes = new BoxItem[64];
    public int BoxCount;
    public CapsuleItem[] Capsules = new CapsuleItem[8];
    public int CapsuleCount;

    /// <summary>Scratch for the triangle numbers a mesh's grid hands out.</summary>
    internal int[] triangleIds = new int[64];

    internal readonly List<Collider> candidates = new();

    public void Clear()
    {
        TriangleCount = 0;
        BoxCount = 0;
        CapsuleCount = 0;
    }

    public void AddTriangle(Vector3 a, Vector3 b, Vector3 c, Vector3 normal)
    {
        if (TriangleCount == Triangles.Length) Array.Resize(ref Triangles, Triangles.Length * 2);
        ref var t = ref Triangles[TriangleCount++];
        t.A = a;
        t.B = b;
        t.C = c;
        t.Normal = normal;
        t.Min = Vector3.Min(a, Vector3.Min(b, c));
        t.Max = Vector3.Max(a, Vector3.Max(b, c));
    }

    public void AddAabb(Vector3 min, Vector3 max)
    {
        if (BoxCount == Boxes.Length) Array.Resize(ref Boxes, Boxes.Length * 2);
        ref var b = ref Boxes[BoxCount++];
        b.Shape = BoxShape.Aligned(min, max);
        b.Min = min;
        b.Max = max;
        b.Aligned = true;
    }

    public void AddBox(in BoxShape box)
    {
        if (BoxCount == Boxes.Length) Array.Resize(ref Boxes, Boxes.Length * 2);
        ref var b = ref Boxes[BoxCount++];
        b.Shape = box;
        box.GetBounds(out b.Min, out b.Max);
        b.Aligned = box.AxisX == Vector3.UnitX && box.AxisY == Vector3.UnitY && box.AxisZ == Vector3.UnitZ;
    }

    public void AddCapsule(in CapsuleShape capsule, bool character = false)
    {
        if (CapsuleCount == Capsules.Length) Array.Resize(ref Capsules, Capsules.Length * 2);
        ref var c = ref Capsules[CapsuleCount++];
        c.Shape = capsule;
        c.Character = character;
        capsule.GetBounds(out c.Min, out c.Max);
    }

    // ---- a capsule (segment a–b with a radius) among the obstacles ----

    /// <summary>
    /// The deepest overlap of a capsule with any obstacle: the push (normal × depth) that takes the capsule
    /// out of it. False when nothing overlaps by more than a hair.
    /// </summary>
    public bool DeepestForCapsule(Vector3 a, Vector3 b, float radius, out Vector3 normal, out float depth)
    {
        normal = default;
        depth = 0;
        var lo = Vector3.Min(a, b) - new Vector3(radius);
        var hi = Vector3.Max(a, b) + new Vector3(radius);
        float best = 1e-6f;
        bool found = false;
        for (int i = 0; i < TriangleCount; i++)
        {
            ref var t = ref Triangles[i];
            if (!Geometry.Overlaps(t.Min, t.Max, lo, hi)) continue;
            if (CapsuleTriangle(t, a, b, radius, out float dist, out var n) && radius - dist > best)
            {
                best = radius - dist;
                normal = n;
                found = true;
            }
        }
        for (int i = 0; i < BoxCount; i++)
        {
            ref var x = ref Boxes[i];
            if (!Geometry.Overlaps(x.Min, x.Max, lo, hi)) continue;
            if (CapsuleBox(x, a, b, radius, radius, out float dist, out var n) && radius - dist > best)
            {
                best = radius - dist;
                normal = n;
                found = true;
            }
        }
        for (int i = 0; i < CapsuleCount; i++)
        {
            ref var c = ref Capsules[i];
            if (!Geometry.Overlaps(c.Min, c.Max, lo, hi)) continue;
            if (CapsuleCapsule(c, a, b, radius, out float dist, out var n) && radius - dist > best)
            {
                best = radius - dist;
                // off another character's head or shoulders sideways, never up onto it
                normal = c.Character ? Sideways(n, a, c.Shape) : n;
                found = true;
            }
        }
        depth = best;
        return found;
    }

    /// <summary>Whether an obstacle lies within <paramref name="reach"/> of the segment with a normal at least that upright.</summary>
    public bool TouchingForCapsule(Vector3 a, Vector3 b, float reach, float minNormalY, out Vector3 normal)
    {
        normal = default;
        var lo = Vector3.Min(a, b) - new Vector3(reach);
        var hi = Vector3.Max(a, b) + new Vector3(reach);
        float best = float.MaxValue;
        bool found = false;
        for (int i = 0; i < TriangleCount; i++)
        {
            ref var t = ref Triangles[i];
            if (!Geometry.Overlaps(t.Min, t.Max, lo, hi)) continue;
            if (CapsuleTriangle(t, a, b, reach, out float dist, out var n) && dist < best && n.Y >= minNormalY)
            {
                best = dist;
                normal = n;
                found = true;
            }
        }
        for (int i = 0; i < BoxCount; i++)
        {
            ref var x = ref Boxes[i];
            if (!Geometry.Overlaps(x.Min, x.Max, lo, hi)) continue;
            if (CapsuleBox(x, a, b, reach, reach, out float dist, out var n) && dist < best && n.Y >= minNormalY)
            {
                best = dist;
                normal = n;
                found = true;
            }
        }
        for (int i = 0; i < CapsuleCount; i++)
        {
            ref var c = ref Capsules[i];
            if (!Geometry.Overlaps(c.Min, c.Max, lo, hi)) continue;
            if (c.Character) continue;
            if (CapsuleCapsule(c, a, b, reach, out float dist, out var n) && dist < best && n.Y >= minNormalY)
            {
                best = dist;
                normal = n;
                found = true;
            }
        }
        return found;
    }

    // level part of a push out of a character's capsule; straight above its axis, away along x
    private static Vector3 Sideways(Vector3 n, Vector3 a, in CapsuleShape other)
    {
        var level = new Vector3(n.X, 0, n.Z);
        if (level.LengthSquared() < 1e-4f) level = new Vector3(a.X - other.A.X, 0, a.Z - other.A.Z);
        if (level.LengthSquared() < 1e-8f) return Vector3.UnitX;
        return Vector3.Normalize(level);
    }

    // Each gives the signed distance from the segment to the obstacle (negative when the segment is inside it)
    // and the direction that leads out, when the obstacle is within reach.

    private static bool CapsuleTriangle(in TriangleItem t, Vector3 a, Vector3 b, float reach, out float dist, out Vector3 n)
    {
        dist = 0;
        n = default;
        float d2 = Geometry.ClosestSegmentTriangle(a, b, t.A, t.B, t.C, out var onSegment, out var onTriangle);
        if (d2 > reach * reach) return false;
        if (d2 > 1e-12f)
        {
            // faces are one-sided: a face holds nothing whose axis is behind it
            if (Vector3.Dot(onSegment - t.A, t.Normal) < -1e-4f) return false;
            dist = MathF.Sqrt(d2);
            n = (onSegment - onTriangle) / dist;
            return true;
        }
        // the axis passes through the face: out through its front, past the end that is furthest behind
        float s0 = Vector3.Dot(a - t.A, t.Normal), s1 = Vector3.Dot(b - t.A, t.Normal);
        dist = MathF.Min(s0, s1);
        n = t.Normal;
        return true;
    }

    private static bool CapsuleBox(in BoxItem x, Vector3 a, Vector3 b, float radius, float reach, out float dist, out Vector3 n)
    {
        dist = 0;
        n = default;
        ref readonly var box = ref x.Shape;
        Vector3 e0, e1;
        if (x.Aligned)
        {
            e0 = a - box.Center;
            e1 = b - box.Center;
        }
        else
        {
            e0 = box.ToLocal(a);
            e1 = box.ToLocal(b);
        }
        float d2 = Geometry.ClosestSegmentAabb(e0, e1, -box.Half, box.Half, out var onSegment, out var onBox);
        if (d2 > reach * reach) return false;
        Vector3 local;
        if (d2 > 1e-12f)
        {
            dist = MathF.Sqrt(d2);
            local = (onSegment - onBox) / dist;
        }
        else
        {
            dist = radius - Geometry.LeastPushOutOfBox(e0, e1, box.Half, radius, out local);
        }
        n = x.Aligned ? local : box.DirectionToWorld(local);
        return true;
    }

    private static bool CapsuleCapsule(in CapsuleItem c, Vector3 a, Vector3 b, float reach, out float dist, out Vector3 n)
    {
        dist = 0;
        n = default;
        float r = reach + c.Shape.Radius;
        float d2 = Geometry.ClosestSegmentSegment(a, b, c.Shape.A, c.Shape.B, out var mine, out var theirs);
        if (d2 > r * r) return false;
        float d = MathF.Sqrt(d2);
        if (d > 1e-6f)
        {
            n = (mine - theirs) / d;
        }
        else
        {
            // axes cross: step out sideways from the other's axis
            var side = (a + b) * 0.5f - (c.Shape.A + c.Shape.B) * 0.5f;
            side.Y = 0;
            n = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : Vector3.UnitX;
        }
        dist = d - c.Shape.Radius;
        return true;
    }

    // ---- a box among the obstacles (bodies) ----

    /// <summary>The deepest overlap of a box with any obstacle, as the push that takes the box out.</summary>
    public bool DeepestForBox(in BoxShape box, out Vector3 normal, out float depth)
    {
        normal = default;
        depth = 0;
        box.GetBounds(out var lo, out var hi);
        float best = 1e-6f;
        bool found = false;
        for (int i = 0; i < TriangleCount; i++)
        {
            ref var t = ref Triangles[i];
            if (!Geometry.Overlaps(t.Min, t.Max, lo, hi)) continue;
            if (Geometry.BoxTriangle(box, t.A, t.B, t.C, t.Normal, out var n, out float d) && d > best)
            {
                best = d;
                normal = n;
                found = true;
            }
        }
        for (int i = 0; i < BoxCount; i++)
        {
            ref var x = ref Boxes[i];
            if (!Geometry.Overlaps(x.Min, x.Max, lo, hi)) continue;
            if (Geometry.BoxBox(box, x.Shape, out var n, out float d) && d > best)
            {
                best = d;
                normal = n;
                found = true;
            }
        }
        for (int i = 0; i < CapsuleCount; i++)
        {
            ref var c = ref Capsules[i];
            if (!Geometry.Overlaps(c.Min, c.Max, lo, hi)) continue;
            var e0 = box.ToLocal(c.Shape.A);
            var e1 = box.ToLocal(c.Shape.B);
            float r = c.Shape.Radius;
            float d2 = Geometry.ClosestSegmentAabb(e0, e1, -box.Half, box.Half, out var onSegment, out var onBox);
            if (d2 >= r * r) continue;
            Vector3 local;
            float d;
            if (d2 > 1e-12f)
            {
                float dist = MathF.Sqrt(d2);
                local = (onBox - onSegment) / dist;
                d = r - dist;
            }
            else
            {
                d = Geometry.LeastPushOutOfBox(e0, e1, box.Half, r, out local);
                local = -local;
            }
            if (d > best)
            {
                best = d;
                normal = box.DirectionToWorld(local);
                found = true;
            }
        }
        depth = best;
        return found;
    }
}
