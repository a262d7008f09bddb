using System.Numerics;
using Blockhold.Engine.Core;

namespace Blockhold.Engine.Physics;

/// <summary>
/// The runtime's physics (<c>runtime.Service&lt;PhysicsWorld&gt;()</c>): every enabled collider in a broad-phase
/// tree, ray casts against them, the bodies and the trigger volumes. Each frame, before the frame steps, it
/// refits the colliders whose transforms or meshes changed, moves the bodies by a step of game time, and then
/// tells triggers what entered and left them.
/// Colliders that moved lately (and all on bodies and characters) are also refitted before every query, so a
/// query sees them where they are now; a collider that stood still for a second and is then moved by a frame
/// step is seen at its new place from the next frame on, or at once after <see cref="SyncTransforms"/>.
/// </summary>
public sealed class PhysicsWorld : IRuntimeService, IFrameSystem
{
    private const int AwakeFrames = 10;
    private const float StaticMargin = 0.05f;
    private const float DynamicMargin = 0.25f;

    private readonly AabbTree tree = new();
    private readonly List<Collider> colliders = new();
    private readonly List<Collider> awake = new();
    private readonly List<Collider> triggers = new();
    private readonly List<Body> bodies = new();
    private readonly List<Collider> found = new();
    private readonly List<TriggerEvent> events = new();
    private Runtime? runtime;
    private int triggerPass;

    private enum TriggerEventKind
    {
        Enter,
        Stay,
        Exit,
    }

    private readonly record struct TriggerEvent(Collider Trigger, Collider Other, TriggerEventKind Kind);

    /// <summary>Acceleration of every body that uses gravity, in units per second squared.</summary>
    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    /// <summary>Whether ray casts that do not say otherwise hit triggers; off by default.</summary>
    public bool QueriesHitTriggers { get; set; }

    internal AabbTree Tree => tree;

    internal ObstacleSet BodyObstacles { get; } = new();

    internal ObstacleSet MotorObstacles { get; } = new();

    void IRuntimeService.Attach(Runtime runtime)
    {
        this.runtime = runtime;
        runtime.AddSystem(this, FrameSlot.Physics);
    }

    void IFrameSystem.RunFrame(FramePhase phase)
    {
        if (phase != FramePhase.BeforeFrameSteps || runtime is null) return;
        SyncAll(countDown: true);
        StepBodies(runtime.Clock.DeltaTime);
        SyncAwake();
        RunTriggers();
    }

    // ---- ray casts ----

    /// <summary>
    /// Casts a ray and reports the nearest collider it meets within <paramref name="maxDistance"/> on the layers of
    /// <paramref name="layerMask"/>. Mesh faces are hit from their front only, other shapes from outside only.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, int layerMask = PhysicsSpace.DefaultRaycastLayers, TriggerQuery triggerQuery = TriggerQuery.UseDefault)
    {
        hit = default;
        if (!PrepareRay(origin, direction, ref maxDistance, out var dir)) return false;
        SyncAwake();
        var visitor = new RayVisitor
        {
            Origin = origin,
            Direction = dir,
            LayerMask = layerMask,
            HitTriggers = triggerQuery == TriggerQuery.Collide || (triggerQuery == TriggerQuery.UseDefault && QueriesHitTriggers),
        };
        tree.Raycast(origin, dir, maxDistance, ref visitor);
        if (visitor.Collider is null) return false;
        hit = new RaycastHit(visitor.Collider, origin + dir * visitor.Distance, visitor.Normal, visitor.Distance, visitor.Triangle);
        return true;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = PhysicsSpace.DefaultRaycastLayers, TriggerQuery triggerQuery = TriggerQuery.UseDefault) =>
        Raycast(origin, direction, maxDistance, out hit, layerMask, triggerQuery);

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = PhysicsSpace.DefaultRaycastLayers, TriggerQuery triggerQuery = TriggerQuery.UseDefault) =>
        Raycast(origin, direction, maxDistance, out _, layerMask, triggerQuery);

    /// <summary>Unit direction and a usable length, or false for a ray that can hit nothing (zero or broken values).</summary>
    internal static bool PrepareRay(Vector3 origin, Vector3 direction, ref float maxDistance, out Vector3 unit)
    {
        unit = default;
        if (!float.IsFinite(origin.X) || !float.IsFinite(origin.Y) || !float.IsFinite(origin.Z)) return false;
        float len = direction.Length();
        if (!(len > 1e-12f) || !float.IsFinite(len)) return false;
        if (!(maxDistance > 0)) return false;
        if (maxDistance > float.MaxValue) maxDistance = float.MaxValue;
        unit = direction / len;
        return true;
    }

    private struct RayVisitor : AabbTree.IRayVisitor
    {
        public Vector3 Origin;
        public Vector3 Direction;
        public int LayerMask;
        public bool HitTriggers;
        public Collider? Collider;
        public Vector3 Normal;
        public float Distance;
        public int Triangle;

        public float Visit(Collider item, float maxT)
        {
            if ((LayerMask & (1 << (item.SceneObject.Layer & 31))) == 0) return maxT;
            if (item.IsTrigger && !HitTriggers) return maxT;
            if (!item.RaycastShape(Origin, Direction, maxT, out float t, out var n, out int tri)) return maxT;
            if (Collider is not null && t >= Distance) return maxT;
            Collider = item;
            Normal = n;
            Distance = t;
            Triangle = tri;
            return t;
        }
    }

    // ---- registration ----

    internal void Register(Collider c)
    {
        if (c.world == this) return;
        c.world = this;
        c.index = colliders.Count;
        colliders.Add(c);
        c.Transform.moved.Add(c.wake!);
        c.attachDirty = true;
        Refresh(c);
        if (c is CharacterMotor) AttachmentsChanged(c.Transform);
        if (c.IsTrigger) AddTrigger(c);
    }

    internal void Unregister(Collider c)
    {
        if (c.world != this) return;
        if (c.proxy != AabbTree.Null)
        {
            tree.DestroyProxy(c.proxy);
            c.proxy = AabbTree.Null;
        }
        int last = colliders.Count - 1;
        var moved = colliders[last];
        colliders[c.index] = moved;
        moved.index = c.index;
        colliders.RemoveAt(last);
        c.index = -1;
        c.Transform.moved.Remove(c.wake);
        c.Unregistered();
        Sleep(c);
        RemoveTrigger(c);
        c.world = null;
        if (c.attachedBody is not null) c.attachedBody.shapesDirty = true;
        c.attachedBody = null;
        c.attachedMotor = null;
        if (c is CharacterMotor) AttachmentsChanged(c.Transform);
    }

    internal void RegisterBody(Body body)
    {
        if (body.registered) return;
        body.registered = true;
        bodies.Add(body);
        body.shapesDirty = true;
        AttachmentsChanged(body.Transform);
    }

    internal void UnregisterBody(Body body)
    {
        if (!body.registered) return;
        body.registered = false;
        bodies.Remove(body);
        body.shapes.Clear();
        AttachmentsChanged(body.Transform);
    }

    // a body or motor came or went: the colliders under it look for theirs again
    private void AttachmentsChanged(Scenes.Transform top)
    {
        var list = top.SceneObject.Components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is Collider c && c.world == this)
            {
                c.attachDirty = true;
                Wake(c);
            }
        }
        for (int i = 0; i < top.ChildCount; i++) AttachmentsChanged(top.GetChild(i));
    }

    internal void TriggerChanged(Collider c)
    {
        if (c.world != this) return;
        if (c.IsTrigger) AddTrigger(c);
        else RemoveTrigger(c);
        if (c.attachedBody is not null) c.attachedBody.shapesDirty = true;
    }

    private void AddTrigger(Collider c)
    {
        if (c.triggerIndex >= 0) return;
        c.triggerIndex = triggers.Count;
        triggers.Add(c);
        c.contacts ??= new List<Collider>();
        c.contactStamps ??= new List<int>();
    }

    private void RemoveTrigger(Collider c)
    {
        if (c.triggerIndex < 0) return;
        int last = triggers.Count - 1;
        var moved = triggers[last];
        triggers[c.triggerIndex] = moved;
        moved.triggerIndex = c.triggerIndex;
        triggers.RemoveAt(last);
        c.triggerIndex = -1;
        // a trigger that is switched off forgets what was in it without telling
        c.contacts?.Clear();
        c.contactStamps?.Clear();
    }

    // ---- keeping the tree in step with the transforms ----

    /// <summary>Refits every collider whose transform, shape or mesh changed since the world last looked.</summary>
    public void SyncTransforms() => SyncAll(countDown: false);

    // a change to a collider's transform or mesh wakes it, so only the awake ones can need a refit: colliders
    // at rest (a world of chunks) cost nothing per frame
    private void SyncAll(bool countDown)
    {
        for (int i = awake.Count - 1; i >= 0; i--)
        {
            if (i >= awake.Count) continue;
            var c = awake[i];
            if (NeedsRefresh(c))
            {
                Refresh(c);
            }
            else if (countDown && c.awakeIndex >= 0 && !c.IsDynamic && --c.awakeFrames <= 0)
            {
                Sleep(c);
            }
        }
    }

    /// <summary>Refits the colliders that moved lately; every query starts with it.</summary>
    internal void SyncAwake()
    {
        for (int i = 0; i < awake.Count; i++)
        {
            var c = awake[i];
            if (NeedsRefresh(c)) Fit(c);
        }
    }

    private static bool NeedsRefresh(Collider c) => c.Transform.Version != c.transformVersion || c.attachDirty || c.ShapeOutdated;

    /// <summary>Refits a collider now and keeps it awake for a while.</summary>
    internal void Refresh(Collider c)
    {
        if (c.world != this) return;
        Fit(c);
        Wake(c);
    }

    private void Fit(Collider c)
    {
        bool moved = c.Transform.Version != c.transformVersion;
        c.RefreshTransform();
        // a move may be a new parent: look for the body and motor again
        if (moved || c.attachDirty)
        {
            c.attachDirty = false;
            c.FindAttachment(out var body, out var motor);
            if (body != c.attachedBody)
            {
                if (c.attachedBody is not null) c.attachedBody.shapesDirty = true;
                if (body is not null) body.shapesDirty = true;
            }
            c.attachedBody = body;
            c.attachedMotor = motor;
        }
        c.ShapeSeen();
        var b = c.ComputeWorldBounds();
        c.worldBounds = b;
        if (b.IsEmpty || !IsFinite(b.Min) || !IsFinite(b.Max))
        {
            if (c.proxy != AabbTree.Null)
            {
                tree.DestroyProxy(c.proxy);
                c.proxy = AabbTree.Null;
            }
            return;
        }
        float margin = c.IsDynamic ? DynamicMargin : StaticMargin;
        if (c.proxy == AabbTree.Null) c.proxy = tree.CreateProxy(b.Min - new Vector3(margin), b.Max + new Vector3(margin), c);
        else tree.MoveProxy(c.proxy, b.Min, b.Max, margin);
    }

    /// <summary>Something about the collider changed: it is looked at again from the next query on.</summary>
    internal void Touch(Collider c)
    {
        if (c.world == this) Wake(c);
    }

    private void Wake(Collider c)
    {
        c.awakeFrames = AwakeFrames;
        if (c.awakeIndex >= 0) return;
        c.awakeIndex = awake.Count;
        awake.Add(c);
    }

    private void Sleep(Collider c)
    {
        if (c.awakeIndex < 0) return;
        int last = awake.Count - 1;
        var moved = awake[last];
        awake[c.awakeIndex] = moved;
        moved.awakeIndex = c.awakeIndex;
        awake.RemoveAt(last);
        c.awakeIndex = -1;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    // ---- obstacles for characters and bodies ----

    /// <summary>
    /// Fills <paramref name="into"/> with the solid pieces of every collider near the box, leaving out triggers,
    /// layers outside the mask and the mover's own colliders (those attached to <paramref name="motor"/> or
    /// <paramref name="body"/>). With <paramref name="fixedOnly"/> colliders on moving bodies are left out too.
    /// </summary>
    internal void GatherObstacles(Vector3 min, Vector3 max, ObstacleSet into, CharacterMotor? motor, Body? body, int layerMask, bool fixedOnly)
    {
        SyncAwake();
        into.Clear();
        var list = into.candidates;
        list.Clear();
        tree.Query(min, max, list);
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsTrigger) continue;
            if (motor is not null && c.attachedMotor == motor) continue;
            if (body is not null && c.attachedBody == body) continue;
            if ((layerMask & (1 << (c.SceneObject.Layer & 31))) == 0) continue;
            if (fixedOnly && c.attachedBody is { } other && other.IsMoving) continue;
            if (!Geometry.Overlaps(c.worldBounds.Min, c.worldBounds.Max, min, max)) continue;
            c.GatherObstacles(min, max, into);
        }
        list.Clear();
    }

    // ---- bodies ----

    private void StepBodies(float dt)
    {
        if (!(dt > 0)) return;
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b.shapesDirty) CollectShapes(b);
            if (b.IsMoving) b.Integrate(this, dt);
        }
    }

    /// <summary>The solid box, ball and capsule colliders that move with a body.</summary>
    internal void CollectShapes(Body body)
    {
        body.shapesDirty = false;
        body.shapes.Clear();
        body.carried = false;
        Collect(body.Transform, body);

        void Collect(Scenes.Transform t, Body owner)
        {
            var list = t.SceneObject.Components;
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i] is not Collider c || c.world != this) continue;
                if (NeedsRefresh(c)) Fit(c);
                if (c.attachedBody != owner) continue;
                if (c is CharacterMotor) owner.carried = true;
                else if (!c.IsTrigger && c is BoxCollider or SphereCollider or CapsuleCollider) owner.shapes.Add(c);
            }
            for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i), owner);
        }
    }

    // ---- triggers ----

    private void RunTriggers()
    {
        if (triggers.Count == 0) return;
        int pass = ++triggerPass;
        for (int i = 0; i < triggers.Count; i++)
        {
            var trigger = triggers[i];
            var contacts = trigger.contacts!;
            var stamps = trigger.contactStamps!;
            if (trigger.proxy != AabbTree.Null && trigger.GetVolume(out var volume))
            {
                found.Clear();
                var wb = trigger.worldBounds;
                tree.Query(wb.Min, wb.Max, found);
                for (int k = 0; k < found.Count; k++)
                {
                    var other = found[k];
                    if (other == trigger || !Senses(trigger, other)) continue;
                    if (!Geometry.Overlaps(other.worldBounds.Min, other.worldBounds.Max, wb.Min, wb.Max)) continue;
                    if (!other.GetVolume(out var otherVolume) || !Volume.Overlap(volume, otherVolume)) continue;
                    int at = contacts.IndexOf(other);
                    if (at < 0)
                    {
                        contacts.Add(other);
                        stamps.Add(pass);
                        events.Add(new TriggerEvent(trigger, other, TriggerEventKind.Enter));
                    }
                    else if (stamps[at] != pass)
                    {
                        stamps[at] = pass;
                        events.Add(new TriggerEvent(trigger, other, TriggerEventKind.Stay));
                    }
                }
                found.Clear();
            }
            for (int k = contacts.Count - 1; k >= 0; k--)
            {
                if (stamps[k] == pass) continue;
                events.Add(new TriggerEvent(trigger, contacts[k], TriggerEventKind.Exit));
                contacts.RemoveAt(k);
                stamps.RemoveAt(k);
            }
        }
        // handlers run after the pass, so whatever they switch on or off waits for the next one
        for (int i = 0; i < events.Count; i++) Dispatch(events[i]);
        events.Clear();
    }

    // triggers sense colliders that belong to a body or a character, other than their own
    private static bool Senses(Collider trigger, Collider other)
    {
        if (other.attachedBody is null && other.attachedMotor is null) return false;
        if (trigger.attachedBody is not null && trigger.attachedBody == other.attachedBody) return false;
        if (trigger.attachedMotor is not null && trigger.attachedMotor == other.attachedMotor) return false;
        return true;
    }

    private void Dispatch(in TriggerEvent e)
    {
        var obj = e.Trigger.SceneObject;
        if (obj.IsRemoved) return;
        var list = obj.Components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not ITriggerHandler handler || !list[i].IsActiveAndEnabled) continue;
            try
            {
                switch (e.Kind)
                {
                    case TriggerEventKind.Enter: handler.OnTriggerEnter(e.Other); break;
                    case TriggerEventKind.Stay: handler.OnTriggerStay(e.Other); break;
                    default: handler.OnTriggerExit(e.Other); break;
                }
            }
            catch (Exception ex)
            {
                runtime?.Log.Error($"{list[i].GetType().Name}.OnTrigger{e.Kind} on '{obj.Name}' failed: {ex}");
            }
        }
    }
}
