using System.Numerics;
using Blockhold.Engine.Rendering;
using Blockhold.Engine.Scenes;

namespace Blockhold.Engine.Physics;

/// <summary>
/// A shape on a scene object that rays hit, characters and bodies collide with, and trigger volumes sense.
/// It follows its object's transform and sits on the object's layer. While enabled on an active object it is
/// in the runtime's <see cref="PhysicsWorld"/>. A trigger (<see cref="IsTrigger"/>) is not solid: nothing
/// collides with it and default ray casts pass through it; instead it tells the components on its object
/// which colliders enter and leave it (see <see cref="ITriggerHandler"/>).
/// </summary>
public abstract class Collider : Component
{
    private bool isTrigger;

    // bookkeeping of the physics world; reset at creation so a copied collider starts unregistered
    internal PhysicsWorld? world;

    // handed to the transform (and a mesh collider's mesh): a change wakes the collider in its world
    internal Action? wake;
    internal int index = -1;
    internal int proxy = AabbTree.Null;
    internal int awakeIndex = -1;
    internal int awakeFrames;
    internal int triggerIndex = -1;
    internal bool attachDirty = true;
    internal Body? attachedBody;
    internal CharacterMotor? attachedMotor;
    internal List<Collider>? contacts;
    internal List<int>? contactStamps;

    // the transform as last seen
    internal int transformVersion = int.MinValue;
    internal Matrix4x4 localToWorld = Matrix4x4.Identity;
    internal Matrix4x4 worldToLocal = Matrix4x4.Identity;
    internal Matrix4x4 normalToWorld = Matrix4x4.Identity;
    internal float determinant = 1;
    internal bool invertible = true;
    internal bool axisAligned = true;
    internal Bounds worldBounds = Bounds.Empty;

    /// <summary>A trigger senses colliders that enter it instead of stopping them.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            world?.TriggerChanged(this);
        }
    }

    /// <summary>The physics layer, which is the layer of the collider's scene object.</summary>
    public int Layer => SceneObject.Layer;

    /// <summary>The box around the shape in world space, as the transform stands now.</summary>
    public Bounds Bounds
    {
        get
        {
            RefreshTransform();
            return ComputeWorldBounds();
        }
    }

    /// <summary>The nearest enabled body on this object or a parent, if any.</summary>
    public Body? AttachedBody
    {
        get
        {
            if (world is null) FindAttachment(out attachedBody, out attachedMotor);
            return attachedBody;
        }
    }

    /// <summary>The nearest enabled character motor on this object or a parent (the motor itself for a motor).</summary>
    public CharacterMotor? AttachedMotor
    {
        get
        {
            if (world is null) FindAttachment(out attachedBody, out attachedMotor);
            return attachedMotor;
        }
    }

    /// <summary>A ray against this collider alone (front faces only for meshes; from outside only for solids).</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        if (!PhysicsWorld.PrepareRay(origin, direction, ref maxDistance, out var dir)) return false;
        RefreshTransform();
        if (!RaycastShape(origin, dir, maxDistance, out float t, out var normal, out int triangle)) return false;
        hit = new RaycastHit(this, origin + dir * t, normal, t, triangle);
        return true;
    }

    protected internal override void OnCreate()
    {
        world = null;
        index = -1;
        proxy = AabbTree.Null;
        awakeIndex = -1;
        triggerIndex = -1;
        attachDirty = true;
        attachedBody = null;
        attachedMotor = null;
        contacts = null;
        contactStamps = null;
        transformVersion = int.MinValue;
        wake = () => world?.Touch(this);
        ResetShapeCache();
    }

    protected internal override void OnEnable()
    {
        BeforeRegister();
        Runtime.Service<PhysicsWorld>().Register(this);
    }

    protected internal override void OnDisable() => world?.Unregister(this);

    /// <summary>Called by shape setters: the world refits the collider at once.</summary>
    internal void ShapeChanged() => world?.Refresh(this);

    internal virtual void BeforeRegister() { }

    internal virtual void ResetShapeCache() { }

    /// <summary>The collider has left its world.</summary>
    internal virtual void Unregistered() { }

    /// <summary>True when the shape changed in a way the world has not seen yet (a mesh's version).</summary>
    internal virtual bool ShapeOutdated => false;

    /// <summary>The world has fitted the shape as it is now.</summary>
    internal virtual void ShapeSeen() { }

    /// <summary>Whether the world should look at this collider on every query (it moves).</summary>
    internal bool IsDynamic => attachedBody is not null || attachedMotor is not null;

    internal void RefreshTransform()
    {
        var t = Transform;
        int v = t.Version;
        if (v == transformVersion) return;
        transformVersion = v;
        localToWorld = t.LocalToWorld;
        determinant = localToWorld.GetDeterminant();
        invertible = MathF.Abs(determinant) > 1e-12f && Matrix4x4.Invert(localToWorld, out worldToLocal);
        if (!invertible) worldToLocal = Matrix4x4.Identity;
        normalToWorld = Matrix4x4.Transpose(worldToLocal);
        const float e = 1e-6f;
        axisAligned = MathF.Abs(localToWorld.M12) < e && MathF.Abs(localToWorld.M13) < e
            && MathF.Abs(localToWorld.M21) < e && MathF.Abs(localToWorld.M23) < e
            && MathF.Abs(localToWorld.M31) < e && MathF.Abs(localToWorld.M32) < e
            && localToWorld.M11 > 0 && localToWorld.M22 > 0 && localToWorld.M33 > 0;
    }

    internal void FindAttachment(out Body? body, out CharacterMotor? motor)
    {
        body = null;
        motor = null;
        for (var t = Transform; t is not null && (body is null || motor is null); t = t.Parent)
        {
            var list = t.SceneObject.Components;
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (!c.IsActiveAndEnabled) continue;
                if (body is null && c is Body b) body = b;
                else if (motor is null && c is CharacterMotor m) motor = m;
            }
        }
    }

    /// <summary>The box around the shape, from the cached transform.</summary>
    internal abstract Bounds ComputeWorldBounds();

    /// <summary>The shape against a ray of unit direction, from the cached transform.</summary>
    internal abstract bool RaycastShape(Vector3 origin, Vector3 direction, float maxT, out float t, out Vector3 normal, out int triangle);

    /// <summary>Adds the solid pieces of the shape near a world box to a set of obstacles.</summary>
    internal abstract void GatherObstacles(Vector3 min, Vector3 max, ObstacleSet into);

    /// <summary>The solid the shape stands for in overlap tests; false when the shape is flat or missing.</summary>
    internal abstract bool GetVolume(out Volume volume);

    /// <summary>Largest absolute scale among the axes that make a round shape's radius.</summary>
    internal float ScaleAcross(int axis)
    {
        var m = localToWorld;
        float sx = new Vector3(m.M11, m.M12, m.M13).Length();
        float sy = new Vector3(m.M21, m.M22, m.M23).Length();
        float sz = new Vector3(m.M31, m.M32, m.M33).Length();
        return axis switch
        {
            0 => MathF.Max(sy, sz),
            1 => MathF.Max(sx, sz),
            _ => MathF.Max(sx, sy),
        };
    }

    internal float ScaleAlong(int axis)
    {
        var m = localToWorld;
        return axis switch
        {
            0 => new Vector3(m.M11, m.M12, m.M13).Length(),
            1 => new Vector3(m.M21, m.M22, m.M23).Length(),
            _ => new Vector3(m.M31, m.M32, m.M33).Length(),
        };
    }
}
