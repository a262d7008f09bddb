using System.Numerics;

namespace Blockhold.Engine.Physics;

/// <summary>A capsule in world space: the points within <see cref="Radius"/> of segment A–B (a sphere when A = B).</summary>
internal struct CapsuleShape
{
    public Vector3 A;
    public Vector3 B;
    public float Radius;

    public CapsuleShape(Vector3 a, Vector3 b, float radius)
    {
        A = a;
        B = b;
        Radius = radius;
    }

    public readonly void GetBounds(out Vector3 min, out Vector3 max)
    {
        var r = new Vector3(Radius);
        min = Vector3.Min(A, B) - r;
        max = Vector3.Max(A, B) + r;
    }
}
