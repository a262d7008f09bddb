using System.Numerics;
using Blockhold.Engine.Scenes;

namespace Blockhold.Engine.Physics;

/// <summary>What a ray met: the collider, the point, the unit normal of the surface there (pointing out of it) and the distance.</summary>
public readonly struct RaycastHit
{
    public RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance, int triangleIndex)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
        TriangleIndex = triangleIndex;
    }

    public Collider Collider { get; }

    public Vector3 Point { get; }

    public Vector3 Normal { get; }

    public float Distance { get; }

    /// <summary>The triangle of a mesh collider that was hit (its first index / 3), or -1 for other shapes.</summary>
    public int TriangleIndex { get; }

    public SceneObject SceneObject => Collider.SceneObject;

    public Transform Transform => Collider.Transform;

    public Body? Body => Collider.AttachedBody;
}
