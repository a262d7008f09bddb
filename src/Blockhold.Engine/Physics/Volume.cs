/*
 * Reduces the overlap of two solids to a box-box, box-capsule or capsule-capsule test, picked by
 * IsBox. The factories fill only the shape that IsBox selects, so check it before reading Box or
 * Capsule.
 */
namespace Blockhold.Engine.Physics;

/// <summary>The solid a collider stands for in overlap tests: an oriented box or a capsule.</summary>
internal struct Volume
{
    public bool IsBox;
    public BoxShape Box;
    public CapsuleShape Capsule;

    public static Volume FromBox(in BoxShape box) => new() { IsBox = true, Box = box };

    public static Volume FromCapsule(in CapsuleShape capsule) => new() { IsBox = false, Capsule = capsule };

    public static bool Overlap(in Volume a, in Volume b)
    {
        if (a.IsBox && b.IsBox) return Geometry.BoxBox(a.Box, b.Box, out _, out _);
        if (a.IsBox) return BoxCapsule(a.Box, b.Capsule);
        // Overlap is symmetric, so the operands can swap to put the box first.
        if (b.IsBox) return BoxCapsule(b.Box, a.Capsule);
        float r = a.Capsule.Radius + b.Capsule.Radius;
        // The comparison is between squares, which avoids a root: radii 1 and 2 overlap up to 9,
        // touching included.
        return Geometry.ClosestSegmentSegment(a.Capsule.A, a.Capsule.B, b.Capsule.A, b.Capsule.B, out _, out _) <= r * r;
    }

    private static bool BoxCapsule(in BoxShape box, in CapsuleShape capsule)
    {
        var e0 = box.ToLocal(capsule.A);
        var e1 = box.ToLocal(capsule.B);
        float d = Geometry.ClosestSegmentAabb(e0, e1, -box.Half, box.Half, out _, out _);
        return d <= capsule.Radius * capsule.Radius;
    }
}
