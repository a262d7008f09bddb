using System.Numerics;

namespace Blockhold.Engine.Physics;

/// <summary>
/// A capsule in the object's own space: a cylinder with round ends along one axis (<see cref="Direction"/>:
/// 0 = x, 1 = y, 2 = z), <see cref="Height"/> from end to end. It turns with the object; its height follows the
/// scale along its axis and its radius the larger of the other two.
/// </summary>
public sealed class CapsuleCollider : CapsuleShapedCollider
{
    private Vector3 center;
    private float radius = 0.5f;
    private float height = 2f;
    private int direction = 1;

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

    public float Height
    {
        get => height;
        set { height = value; ShapeChanged(); }
    }

    public int Direction
    {
        get => direction;
        set { direction = Math.Clamp(value, 0, 2); ShapeChanged(); }
    }

    internal override CapsuleShape WorldCapsule()
    {
        var axis = direction == 0 ? Vector3.UnitX : direction == 1 ? Vector3.UnitY : Vector3.UnitZ;
        float along = ScaleAlong(direction);
        float r = MathF.Abs(radius) * ScaleAcross(direction);
        float half = MathF.Max(MathF.Abs(height) * along * 0.5f - r, 0);
        var c = Vector3.Transform(center, localToWorld);
        var w = Vector3.TransformNormal(axis, localToWorld);
        float len = w.Length();
        w = len > 1e-12f ? w / len : Vector3.UnitY;
        return new CapsuleShape(c - w * half, c + w * half, r);
    }
}
