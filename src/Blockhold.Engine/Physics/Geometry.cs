using System.Numerics;
using System.Runtime.CompilerServices;

namespace Blockhold.Engine.Physics;

/// <summary>Closest points, ray tests and separating-axis tests shared by the shapes, the motor and the bodies.</summary>
internal static class Geometry
{
    /// <summary>Slack on barycentric coordinates, so a ray along the edge shared by two faces hits one of them.</summary>
    public const float EdgeSlack = 1e-5f;

    // stands in for a zero direction component: its inverse stays finite, so slab tests never meet 0 × ∞
    private const float TinyComponent = 1e-30f;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Clamp01(float v) => v < 0 ? 0 : v > 1 ? 1 : v;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 SafeInverse(Vector3 d) => new(
        1f / (d.X == 0 ? TinyComponent : d.X),
        1f / (d.Y == 0 ? TinyComponent : d.Y),
        1f / (d.Z == 0 ? TinyComponent : d.Z));

    /// <summary>Slab test of a ray against a box; the range is clipped to [0, maxT].</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool RayAabb(Vector3 origin, Vector3 inverseDirection, Vector3 min, Vector3 max, float maxT, out float tEnter, out float tExit)
    {
        var t1 = (min - origin) * inverseDirection;
        var t2 = (max - origin) * inverseDirection;
        var lo = Vector3.Min(t1, t2);
        var hi = Vector3.Max(t1, t2);
        tEnter = MathF.Max(MathF.Max(lo.X, lo.Y), MathF.Max(lo.Z, 0f));
        tExit = MathF.Min(MathF.Min(hi.X, hi.Y), MathF.Min(hi.Z, maxT));
        return tEnter <= tExit;
    }

    /// <summary>
    /// Ray against one triangle, front face only: the front is the side from which the corners a, b, c run
    /// clockwise in our left-handed space, which is the side cross(b - a, c - a) points to. The direction need not
    /// be unit length; t is in its units.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool RayTriangleFront(Vector3 origin, Vector3 direction, Vector3 a, Vector3 b, Vector3 c, float maxT, out float t)
    {
        t = 0;
        var e1 = b - a;
        var e2 = c - a;
        var p = Vector3.Cross(direction, e2);
        float det = Vector3.Dot(e1, p);
        // det = -dot(direction, cross(e1, e2)): positive when the ray meets the front
        if (!(det > 1e-12f)) return false;
        float inv = 1f / det;
        var s = origin - a;
        float u = Vector3.Dot(s, p) * inv;
        if (u < -EdgeSlack || u > 1 + EdgeSlack) return false;
        var q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(direction, q) * inv;
        if (v < -EdgeSlack || u + v > 1 + EdgeSlack) return false;
        t = Vector3.Dot(e2, q) * inv;
        return t >= 0 && t <= maxT;
    }

    /// <summary>Whether the segment p–q passes through the triangle (either side).</summary>
    public static bool SegmentCrossesTriangle(Vector3 p, Vector3 q, Vector3 a, Vector3 b, Vector3 c, out Vector3 point)
    {
        point = default;
        var d = q - p;
        var e1 = b - a;
        var e2 = c - a;
        var h = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, h);
        if (MathF.Abs(det) < 1e-12f) return false;
        float inv = 1f / det;
        var s = p - a;
        float u = Vector3.Dot(s, h) * inv;
        if (u < 0 || u > 1) return false;
        var k = Vector3.Cross(s, e1);
        float v = Vector3.Dot(d, k) * inv;
        if (v < 0 || u + v > 1) return false;
        float t = Vector3.Dot(e2, k) * inv;
        if (t < 0 || t > 1) return false;
        point = p + d * t;
        return true;
    }

    /// <summary>The point of triangle abc nearest to p.</summary>
    public static Vector3 ClosestPointOnTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        var ab = b - a;
        var ac = c - a;
        var ap = p - a;
        float d1 = Vector3.Dot(ab, ap), d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0 && d2 <= 0) return a;
        var bp = p - b;
        float d3 = Vector3.Dot(ab, bp), d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0 && d4 <= d3) return b;
        float vc = d1 * d4 - d3 * d2;
        if (vc <= 0 && d1 >= 0 && d3 <= 0) return a + ab * (d1 / (d1 - d3));
        var cp = p - c;
        float d5 = Vector3.Dot(ab, cp), d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0 && d5 <= d6) return c;
        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0 && d2 >= 0 && d6 <= 0) return a + ac * (d2 / (d2 - d6));
        float va = d3 * d6 - d5 * d4;
        if (va <= 0 && d4 - d3 >= 0 && d5 - d6 >= 0) return b + (c - b) * ((d4 - d3) / (d4 - d3 + (d5 - d6)));
        float denom = 1f / (va + vb + vc);
        return a + ab * (vb * denom) + ac * (vc * denom);
    }

    /// <summary>The point of segment a–b nearest to p.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 ClosestPointOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float len = Vector3.Dot(ab, ab);
        if (len <= 1e-12f) return a;
        return a + ab * Clamp01(Vector3.Dot(p - a, ab) / len);
    }

    /// <summary>Closest points of segments p1–q1 and p2–q2; returns their squared distance.</summary>
    public static float ClosestSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = Vector3.Dot(d1, d1), e = Vector3.Dot(d2, d2), f = Vector3.Dot(d2, r);
        float s, t;
        const float eps = 1e-12f;
        if (a <= eps && e <= eps)
        {
            s = t = 0;
        }
        else if (a <= eps)
        {
            s = 0;
            t = Clamp01(f / e);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= eps)
            {
                t = 0;
                s = Clamp01(-c / a);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                s = denom > eps * a * e ? Clamp01((b * f - c * e) / denom) : 0;
                t = (b * s + f) / e;
                if (t < 0)
                {
                    t = 0;
                    s = Clamp01(-c / a);
                }
                else if (t > 1)
                {
                    t = 1;
                    s = Clamp01((b - c) / a);
                }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
        return Vector3.DistanceSquared(c1, c2);
    }

    /// <summary>Closest points of segment p–q and triangle abc; 0 when the segment passes through it.</summary>
    public static float ClosestSegmentTriangle(Vector3 p, Vector3 q, Vector3 a, Vector3 b, Vector3 c, out Vector3 onSegment, out Vector3 onTriangle)
    {
        if (SegmentCrossesTriangle(p, q, a, b, c, out var cross))
        {
            onSegment = onTriangle = cross;
            return 0;
        }
        var t = ClosestPointOnTriangle(p, a, b, c);
        float best = Vector3.DistanceSquared(p, t);
        onSegment = p;
        onTriangle = t;
        if (q != p)
        {
            t = ClosestPointOnTriangle(q, a, b, c);
            float d = Vector3.DistanceSquared(q, t);
            if (d < best)
            {
                best = d;
                onSegment = q;
                onTriangle = t;
            }
            Edge(p, q, a, b, ref best, ref onSegment, ref onTriangle);
            Edge(p, q, b, c, ref best, ref onSegment, ref onTriangle);
            Edge(p, q, c, a, ref best, ref onSegment, ref onTriangle);
        }
        return best;

        static void Edge(Vector3 p, Vector3 q, Vector3 e0, Vector3 e1, ref float best, ref Vector3 onSegment, ref Vector3 onTriangle)
        {
            float d = ClosestSegmentSegment(p, q, e0, e1, out var s, out var e);
            if (d < best)
            {
                best = d;
                onSegment = s;
                onTriangle = e;
            }
        }
    }

    /// <summary>
    /// Closest points of segment p–q and the box [min, max], exact: the squared distance is a convex piecewise
    /// quadratic along the segment, so it is minimised on each piece between the points where it crosses a slab.
    /// </summary>
    public static float ClosestSegmentAabb(Vector3 p, Vector3 q, Vector3 min, Vector3 max, out Vector3 onSegment, out Vector3 onBox)
    {
        var d = q - p;
        if (d.X == 0 && d.Z == 0)
        {
            // upright segments (every character) have a short answer
            float y0 = MathF.Min(p.Y, q.Y), y1 = MathF.Max(p.Y, q.Y);
            float y = Math.Clamp((min.Y + max.Y) * 0.5f, y0, y1);
            if (y1 < min.Y) y = y1;
            else if (y0 > max.Y) y = y0;
            onSegment = new Vector3(p.X, y, p.Z);
            onBox = Vector3.Clamp(onSegment, min, max);
            return Vector3.DistanceSquared(onSegment, onBox);
        }

        Span<float> cuts = stackalloc float[8];
        int n = 0;
        cuts[n++] = 0;
        cuts[n++] = 1;
        AddCuts(p.X, d.X, min.X, max.X, cuts, ref n);
        AddCuts(p.Y, d.Y, min.Y, max.Y, cuts, ref n);
        AddCuts(p.Z, d.Z, min.Z, max.Z, cuts, ref n);
        for (int i = 1; i < n; i++)
        {
            float v = cuts[i];
            int j = i - 1;
            while (j >= 0 && cuts[j] > v)
            {
                cuts[j + 1] = cuts[j];
                j--;
            }
            cuts[j + 1] = v;
        }

        float bestT = 0, best = float.MaxValue;
        for (int i = 0; i + 1 < n; i++)
        {
            float lo = cuts[i], hi = cuts[i + 1];
            float mid = (lo + hi) * 0.5f;
            var m = p + d * mid;
            // on this piece each axis is below, inside or above its slab; minimise the quadratic of the outside axes
            float num = 0, den = 0;
            Piece(m.X, p.X, d.X, min.X, max.X, ref num, ref den);
            Piece(m.Y, p.Y, d.Y, min.Y, max.Y, ref num, ref den);
            Piece(m.Z, p.Z, d.Z, min.Z, max.Z, ref num, ref den);
            float t = den > 0 ? Math.Clamp(num / den, lo, hi) : mid;
            var s = p + d * t;
            float dist = Vector3.DistanceSquared(s, Vector3.Clamp(s, min, max));
            if (dist < best)
            {
                best = dist;
                bestT = t;
            }
        }
        onSegment = p + d * bestT;
        onBox = Vector3.Clamp(onSegment, min, max);
        return best;

        static void AddCuts(float p, float d, float min, float max, Span<float> cuts, ref int n)
        {
            if (d == 0) return;
            float t1 = (min - p) / d, t2 = (max - p) / d;
            if (t1 > 0 && t1 < 1) cuts[n++] = t1;
            if (t2 > 0 && t2 < 1) cuts[n++] = t2;
        }

        static void Piece(float m, float p, float d, float min, float max, ref float num, ref float den)
        {
            float target;
            if (m < min) target = min;
            else if (m > max) target = max;
            else return;
            num += (target - p) * d;
            den += d * d;
        }
    }

    /// <summary>
    /// For a segment that reaches into the box [-half, half] (box space): the least push along a box axis that
    /// takes a capsule of the given radius around it clear of the box.
    /// </summary>
    public static float LeastPushOutOfBox(Vector3 e0, Vector3 e1, Vector3 half, float radius, out Vector3 localNormal)
    {
        var lo = Vector3.Min(e0, e1);
        var hi = Vector3.Max(e0, e1);
        var up = half + new Vector3(radius) - lo;   // push toward +axis
        var down = hi + new Vector3(radius) + half; // push toward -axis
        float best = up.X;
        localNormal = Vector3.UnitX;
        if (down.X < best) { best = down.X; localNormal = -Vector3.UnitX; }
        if (up.Y < best) { best = up.Y; localNormal = Vector3.UnitY; }
        if (down.Y < best) { best = down.Y; localNormal = -Vector3.UnitY; }
        if (up.Z < best) { best = up.Z; localNormal = Vector3.UnitZ; }
        if (down.Z < best) { best = down.Z; localNormal = -Vector3.UnitZ; }
        return best;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool Overlaps(Vector3 minA, Vector3 maxA, Vector3 minB, Vector3 maxB) =>
        minA.X <= maxB.X && maxA.X >= minB.X && minA.Y <= maxB.Y && maxA.Y >= minB.Y && minA.Z <= maxB.Z && maxA.Z >= minB.Z;

    /// <summary>Ray against a sphere from outside; a ray that starts inside meets nothing.</summary>
    public static bool RaySphere(Vector3 origin, Vector3 direction, Vector3 center, float radius, float maxT, out float t)
    {
        t = 0;
        var m = origin - center;
        float c = Vector3.Dot(m, m) - radius * radius;
        if (c <= 0) return false;
        float b = Vector3.Dot(m, direction);
        if (b > 0) return false;
        float disc = b * b - c;
        if (disc < 0) return false;
        t = -b - MathF.Sqrt(disc);
        return t >= 0 && t <= maxT;
    }

    /// <summary>Ray (unit direction) against a capsule from outside; a ray that starts inside meets nothing.</summary>
    public static bool RayCapsule(Vector3 origin, Vector3 direction, Vector3 a, Vector3 b, float radius, float maxT, out float t, out Vector3 normal)
    {
        t = 0;
        normal = default;
        if (Vector3.DistanceSquared(origin, ClosestPointOnSegment(origin, a, b)) <= radius * radius) return false;
        var ba = b - a;
        var oa = origin - a;
        float baba = Vector3.Dot(ba, ba);
        float best = float.MaxValue;
        if (baba > 1e-12f)
        {
            float bard = Vector3.Dot(ba, direction);
            float baoa = Vector3.Dot(ba, oa);
            float rdoa = Vector3.Dot(direction, oa);
            float oaoa = Vector3.Dot(oa, oa);
            float qa = baba - bard * bard;
            if (qa > 1e-12f)
            {
                float qb = baba * rdoa - baoa * bard;
                float qc = baba * oaoa - baoa * baoa - radius * radius * baba;
                float h = qb * qb - qa * qc;
                if (h >= 0)
                {
                    float tc = (-qb - MathF.Sqrt(h)) / qa;
                    float y = baoa + tc * bard;
                    if (tc >= 0 && y > 0 && y < baba)
                    {
                        best = tc;
                        normal = (oa + direction * tc - ba * (y / baba)) / radius;
                    }
                }
            }
        }
        if (RaySphere(origin, direction, a, radius, maxT, out float ta) && ta < best)
        {
            best = ta;
            normal = (origin + direction * ta - a) / radius;
        }
        if (RaySphere(origin, direction, b, radius, maxT, out float tb) && tb < best)
        {
            best = tb;
            normal = (origin + direction * tb - b) / radius;
        }
        if (best > maxT) return false;
        t = best;
        normal = Vector3.Normalize(normal);
        return true;
    }

    /// <summary>
    /// Separating-axis test of a box against a triangle seen from its front (normal n). On overlap gives the
    /// least push of the box out of it; a box whose centre is behind the face is not touched (faces are one-sided).
    /// </summary>
    public static bool BoxTriangle(in BoxShape box, Vector3 a, Vector3 b, Vector3 c, Vector3 n, out Vector3 normal, out float depth)
    {
        normal = default;
        depth = float.MaxValue;
        if (Vector3.Dot(box.Center - a, n) < 0) return false;
        float best = float.MaxValue;
        if (!TriAxis(box, a, b, c, n, true, 1f, ref best, ref normal, ref depth)) return false;
        if (!TriAxis(box, a, b, c, box.AxisX, false, 1f, ref best, ref normal, ref depth)) return false;
        if (!TriAxis(box, a, b, c, box.AxisY, false, 1f, ref best, ref normal, ref depth)) return false;
        if (!TriAxis(box, a, b, c, box.AxisZ, false, 1f, ref best, ref normal, ref depth)) return false;
        var e0 = b - a;
        var e1 = c - b;
        var e2 = a - c;
        for (int i = 0; i < 3; i++)
        {
            var u = i == 0 ? box.AxisX : i == 1 ? box.AxisY : box.AxisZ;
            if (!EdgeAxis(box, a, b, c, Vector3.Cross(u, e0), ref best, ref normal, ref depth)) return false;
            if (!EdgeAxis(box, a, b, c, Vector3.Cross(u, e1), ref best, ref normal, ref depth)) return false;
            if (!EdgeAxis(box, a, b, c, Vector3.Cross(u, e2), ref best, ref normal, ref depth)) return false;
        }
        return true;

        static bool EdgeAxis(in BoxShape box, Vector3 a, Vector3 b, Vector3 c, Vector3 axis, ref float best, ref Vector3 normal, ref float depth)
        {
            float len = axis.LengthSquared();
            if (len < 1e-10f) return true;
            // edge axes lose ties to face axes, so a box resting on flat ground is pushed straight up
            return TriAxis(box, a, b, c, axis / MathF.Sqrt(len), false, 1.05f, ref best, ref normal, ref depth);
        }
    }

    private static bool TriAxis(in BoxShape box, Vector3 a, Vector3 b, Vector3 c, Vector3 axis, bool frontOnly, float bias, ref float best, ref Vector3 normal, ref float depth)
    {
        float r = box.Half.X * MathF.Abs(Vector3.Dot(box.AxisX, axis)) + box.Half.Y * MathF.Abs(Vector3.Dot(box.AxisY, axis)) + box.Half.Z * MathF.Abs(Vector3.Dot(box.AxisZ, axis));
        float s = Vector3.Dot(box.Center, axis);
        float pa = Vector3.Dot(a, axis), pb = Vector3.Dot(b, axis), pc = Vector3.Dot(c, axis);
        float tmin = MathF.Min(pa, MathF.Min(pb, pc));
        float tmax = MathF.Max(pa, MathF.Max(pb, pc));
        float pushUp = tmax - (s - r);
        float pushDown = s + r - tmin;
        if (pushUp <= 0 || pushDown <= 0) return false;
        float d;
        Vector3 dir;
        if (frontOnly || pushUp <= pushDown)
        {
            d = pushUp;
            dir = axis;
        }
        else
        {
            d = pushDown;
            dir = -axis;
        }
        if (d * bias < best)
        {
            best = d * bias;
            depth = d;
            normal = dir;
        }
        return true;
    }

    /// <summary>Separating-axis test of two boxes; on overlap gives the least push of <paramref name="moving"/> out of <paramref name="fixedBox"/>.</summary>
    public static bool BoxBox(in BoxShape moving, in BoxShape fixedBox, out Vector3 normal, out float depth)
    {
        normal = default;
        depth = float.MaxValue;
        float best = float.MaxValue;
        var t = moving.Center - fixedBox.Center;
        for (int i = 0; i < 3; i++)
        {
            if (!BoxAxis(moving, fixedBox, t, moving.Axis(i), 1f, ref best, ref normal, ref depth)) return false;
            if (!BoxAxis(moving, fixedBox, t, fixedBox.Axis(i), 1f, ref best, ref normal, ref depth)) return false;
        }
        for (int i = 0; i < 3; i++)
        {
            for (int j = 0; j < 3; j++)
            {
                var axis = Vector3.Cross(moving.Axis(i), fixedBox.Axis(j));
                float len = axis.LengthSquared();
                if (len < 1e-10f) continue;
                if (!BoxAxis(moving, fixedBox, t, axis / MathF.Sqrt(len), 1.05f, ref best, ref normal, ref depth)) return false;
            }
        }
        return true;

        static bool BoxAxis(in BoxShape a, in BoxShape b, Vector3 t, Vector3 axis, float bias, ref float best, ref Vector3 normal, ref float depth)
        {
            float ra = a.Radius(axis), rb = b.Radius(axis);
            float s = Vector3.Dot(t, axis);
            float overlap = ra + rb - MathF.Abs(s);
            if (overlap <= 0) return false;
            if (overlap * bias < best)
            {
                best = overlap * bias;
                depth = overlap;
                normal = s >= 0 ? axis : -axis;
            }
            return true;
        }
    }
}
