using System.Numerics;
using Blockhold.Engine.Input;
using Blockhold.Engine.Physics;
using Blockhold.Engine.Rendering;
using Blockhold.Engine.Scenes;

namespace Blockhold.Engine.Vehicles;

/// <summary>
/// Arcade driving over the block terrain. The vehicle is an upright box (<see cref="size"/> around
/// <see cref="center"/>, turned only about the vertical) that rolls along its forward axis: W/S ("Vertical")
/// accelerate, brake and reverse, A/D ("Horizontal") steer, Space holds the handbrake, and it takes that input
/// only while <see cref="canControl"/> is on; without a driver it brakes to a stop. Each frame of game time it
/// falls under <see cref="gravity"/>, is pushed out of every solid collider it meets (in steps short enough that
/// no speed takes it through a block), climbs single blocks up to <see cref="stepHeight"/> and keeps to the
/// ground when driving down them, loses the speed that runs into a wall, and stays inside <see cref="area"/>.
/// The visible <see cref="chassis"/> tilts to the ground found under the wheels and eases over each step, and
/// the <see cref="VehicleWheel"/>s below it spin and steer. The vehicle's own colliders move with a kinematic
/// <see cref="Body"/> on its object (added when missing), which other bodies, characters and triggers see.
/// A frame step allocates nothing.
/// </summary>
public sealed class VehicleController : Component
{
    private const float Deg = 180f / MathF.PI;
    private const float Rad = MathF.PI / 180f;
    private const int MaxPushes = 8;
    private const int MaxSubsteps = 64;

    /// <summary>Takes the driver's input while on; off, the vehicle coasts and brakes to a stop.</summary>
    public bool canControl;

    /// <summary>Top speed forward, units per second.</summary>
    public float maxSpeed = 15f;

    public float reverseSpeed = 6f;

    /// <summary>Units per second gained each second at full throttle.</summary>
    public float acceleration = 7f;

    /// <summary>Units per second lost each second while braking against the motion.</summary>
    public float brakeDeceleration = 22f;

    /// <summary>Units per second lost each second with no throttle.</summary>
    public float coastDeceleration = 2.5f;

    public float handbrakeDeceleration = 11f;

    /// <summary>The key held for the handbrake; the game points it at the player's binding.</summary>
    public Key handbrakeKey = Key.Space;

    /// <summary>The front wheels' largest turn, in degrees, at a standstill; it narrows toward top speed.</summary>
    public float maxSteerAngle = 32f;

    /// <summary>Share of the steering angle left at top speed.</summary>
    public float steerAtTopSpeed = 0.4f;

    /// <summary>How fast the steering follows the keys: full lock and back, per second.</summary>
    public float steerSpeed = 4f;

    /// <summary>From the rear axle to the front, which sets how tight it turns.</summary>
    public float wheelBase = 2.6f;

    /// <summary>Units per second squared.</summary>
    public float gravity = 22f;

    public float maxFallSpeed = 40f;

    /// <summary>The tallest ledge it drives up without stopping: a little over one block.</summary>
    public float stepHeight = 1.05f;

    /// <summary>Share of the speed kept over each ledge climbed.</summary>
    public float stepSpeedKept = 0.9f;

    /// <summary>The collision box's size, in units (width, height, length).</summary>
    public Vector3 size = new(2.2f, 1.8f, 4.4f);

    /// <summary>The collision box's middle, from the object's origin, which sits where the wheels touch the ground.</summary>
    public Vector3 center = new(0, 0.9f, 0);

    /// <summary>The layers of what it drives on and into.</summary>
    public int collisionLayers = PhysicsSpace.AllLayers;

    /// <summary>The box it may not leave on x and z (the edge of the world); nothing for no limit.</summary>
    public Bounds? area;

    /// <summary>The visible body, a child of the vehicle's object at its origin: tilted to the ground and eased over steps.</summary>
    public Transform? chassis;

    /// <summary>How far a wheel reaches below the box for ground, for the tilt.</summary>
    public float suspensionTravel = 0.45f;

    public float maxTilt = 30f;

    /// <summary>How quickly the tilt and the ride height follow the ground (per second).</summary>
    public float tiltSharpness = 9f;

    /// <summary>Carried along at <see cref="seatOffset"/> while the vehicle is driven: the driver, hidden in the seat.</summary>
    public Transform? driver;

    public Vector3 seatOffset = new(0, 1f, 0);

    private readonly ObstacleSet obstacles = new();
    private Body? body;
    private VehicleWheel[] wheels = [];
    private Vector3[] wheelRest = [];
    private float[] wheelSpin = [];
    private float yaw;
    private float speed;
    private float verticalSpeed;
    private float steer;
    private bool grounded;
    private bool steppedThisFrame;
    private bool hitWall;
    private Vector3 wallNormal;
    private float stepEase;
    private float pitch;
    private float roll;
    private float rideHeight;
    private bool registered;

    /// <summary>Signed speed along the vehicle's forward axis, units per second.</summary>
    public float Speed => speed;

    public float VerticalSpeed => verticalSpeed;

    /// <summary>The steering as it stands, -1 (full left) to 1 (full right).</summary>
    public float SteerAmount => steer;

    /// <summary>Rested on ground at the end of the last step.</summary>
    public bool IsGrounded => grounded;

    /// <summary>Ran into something it could not climb during the last step.</summary>
    public bool HitWall => hitWall;

    /// <summary>The throttle and handbrake read in the last step (zero and on without a driver).</summary>
    public float Throttle { get; private set; }

    public bool Handbrake { get; private set; }

    /// <summary>Degrees the chassis is tilted nose down (pitch, about x) and right side up (roll, about z).</summary>
    public Vector2 Tilt => new(pitch, roll);

    /// <summary>World velocity of the last step.</summary>
    public Vector3 Velocity => Forward * speed + new Vector3(0, verticalSpeed, 0);

    private Vector3 Forward => new(MathF.Sin(yaw * Rad), 0, MathF.Cos(yaw * Rad));

    /// <summary>Sets the speed along the forward axis at once (a push, or a test's starting roll).</summary>
    public void SetSpeed(float value) => speed = float.IsFinite(value) ? value : 0;

    protected internal override void OnEnable()
    {
        Runtime.Service<VehicleRegistry>().Add(this);
        registered = true;
    }

    protected internal override void OnDisable()
    {
        if (registered) Runtime.Service<VehicleRegistry>().Remove(this);
        registered = false;
    }

    protected internal override void OnFirstFrame()
    {
        body = GetComponent<Body>() ?? AddComponent<Body>();
        body.IsKinematic = true;
        body.UseGravity = false;
        yaw = Transform.EulerAngles.Y;
        Transform.Rotation = Rotations.FromEuler(0, yaw, 0);
        var found = new List<VehicleWheel>();
        SceneObject.GetComponentsInChildren(found, includeInactive: true);
        wheels = found.ToArray();
        wheelRest = new Vector3[wheels.Length];
        wheelSpin = new float[wheels.Length];
        for (int i = 0; i < wheels.Length; i++) wheelRest[i] = Transform.InverseTransformPoint(wheels[i].Transform.Position);
    }

    protected internal override void OnFrameStep()
    {
        float dt = Time.DeltaTime;
        if (!(dt > 0)) return;

        float throttle = 0, steerInput = 0;
        bool handbrake = true;
        if (canControl)
        {
            throttle = Math.Clamp(Input.GetAxis("Vertical"), -1f, 1f);
            steerInput = Math.Clamp(Input.GetAxis("Horizontal"), -1f, 1f);
            handbrake = Input.GetKey(handbrakeKey);
        }
        Throttle = throttle;
        Handbrake = handbrake;
        steer = MoveTowards(steer, steerInput, steerSpeed * dt);

        if (grounded) UpdateSpeed(throttle, handbrake, dt);
        if (grounded)
        {
            float angle = SteerAngle() * Rad;
            float turn = speed / MathF.Max(wheelBase, 0.1f) * MathF.Tan(angle) * Deg;
            // a locked rear end swings round
            if (canControl && handbrake && MathF.Abs(speed) > 3f) turn *= 1.5f;
            yaw = Rotations.Wrap(yaw + turn * dt);
        }
        verticalSpeed = MathF.Max(verticalSpeed - gravity * dt, -maxFallSpeed);

        var motion = Forward * (speed * dt) + new Vector3(0, verticalSpeed * dt, 0);
        Move(motion);
        if (body is not null) body.Velocity = Velocity;
        if (canControl && driver is not null && !driver.SceneObject.IsRemoved) driver.Position = Transform.TransformPoint(seatOffset);
        UpdateVisuals(dt);
    }

    private float SteerAngle()
    {
        float share = Math.Clamp(MathF.Abs(speed) / MathF.Max(maxSpeed, 0.1f), 0f, 1f);
        return steer * maxSteerAngle * (1f + (steerAtTopSpeed - 1f) * share);
    }

    private void UpdateSpeed(float throttle, bool handbrake, float dt)
    {
        if (handbrake)
        {
            speed = MoveTowards(speed, 0, (canControl ? handbrakeDeceleration : brakeDeceleration) * dt);
            return;
        }
        if (throttle > 0)
        {
            speed = speed < -0.05f ? MoveTowards(speed, 0, brakeDeceleration * throttle * dt) : MoveTowards(speed, maxSpeed * throttle, acceleration * dt);
        }
        else if (throttle < 0)
        {
            speed = speed > 0.05f ? MoveTowards(speed, 0, brakeDeceleration * -throttle * dt) : MoveTowards(speed, reverseSpeed * throttle, acceleration * dt);
        }
        else
        {
            speed = MoveTowards(speed, 0, coastDeceleration * dt);
        }
    }

    // ---- moving through the blocks ----

    private void Move(Vector3 motion)
    {
        var world = Runtime.Service<PhysicsWorld>();
        var q = Rotations.FromEuler(0, yaw, 0);
        var pos = Transform.Position;
        BoxAt(pos, q).GetBounds(out var lo, out var hi);
        lo = Vector3.Min(lo, lo + motion);
        hi = Vector3.Max(hi, hi + motion);
        lo.Y -= stepHeight;
        hi.Y += stepHeight;
        var pad = new Vector3(0.1f);
        world.GatherObstacles(lo - pad, hi + pad, obstacles, null, body, collisionLayers, fixedOnly: true);

        bool wasGrounded = grounded;
        grounded = false;
        hitWall = false;
        steppedThisFrame = false;
        wallNormal = Vector3.Zero;

        float thinnest = MathF.Min(size.X, MathF.Min(size.Y, size.Z));
        float maxStep = MathF.Max(thinnest * 0.25f, 0.02f);
        int n = Math.Clamp((int)MathF.Ceiling(motion.Length() / maxStep), 1, MaxSubsteps);
        var step = motion / n;
        for (int i = 0; i < n; i++)
        {
            pos += step;
            Resolve(ref pos, q, wasGrounded);
        }
        if (!grounded && wasGrounded && verticalSpeed <= 0) SnapDown(ref pos, q);
        KeepInside(ref pos, q);

        if (hitWall && wallNormal.LengthSquared() > 1e-8f)
        {
            var nrm = Vector3.Normalize(wallNormal);
            var v = Forward * speed;
            float into = Vector3.Dot(v, nrm);
            if (into < 0) speed = Vector3.Dot(v - nrm * into, Forward);
        }
        Transform.Rotation = q;
        Transform.Position = pos;
    }

    private BoxShape BoxAt(Vector3 pos, Quaternion q) => new()
    {
        Center = pos + Vector3.Transform(center, q),
        AxisX = Vector3.Transform(Vector3.UnitX, q),
        AxisY = Vector3.UnitY,
        AxisZ = Vector3.Transform(Vector3.UnitZ, q),
        Half = Vector3.Abs(size) * 0.5f,
    };

    // pushes out of the deepest overlap, again and again: ground holds it up, a ceiling down, a wall back (level, never up it)
    private void Resolve(ref Vector3 pos, Quaternion q, bool mayStep)
    {
        for (int k = 0; k < MaxPushes; k++)
        {
            if (!obstacles.DeepestForBox(BoxAt(pos, q), out var n, out float depth)) return;
            if (n.Y >= 0.7f)
            {
                pos += n * depth;
                grounded = true;
                if (verticalSpeed < 0) verticalSpeed = 0;
            }
            else if (n.Y <= -0.7f)
            {
                pos += n * depth;
                if (verticalSpeed > 0) verticalSpeed = 0;
            }
            else
            {
                if ((mayStep || grounded) && !steppedThisFrame && TryStepUp(ref pos, q)) continue;
                var level = new Vector3(n.X, 0, n.Z);
                float l2 = level.LengthSquared();
                pos += l2 > 0.0025f ? level * (depth / l2) : n * depth;
                if (l2 > 1e-8f) wallNormal += level / MathF.Sqrt(l2);
                hitWall = true;
            }
        }
    }

    // a ledge no taller than the step height: the lowest height above it where the box is free, found by halving
    private bool TryStepUp(ref Vector3 pos, Quaternion q)
    {
        if (!(stepHeight > 0)) return false;
        if (obstacles.DeepestForBox(BoxAt(pos + new Vector3(0, stepHeight, 0), q), out _, out _)) return false;
        float low = 0, high = stepHeight;
        for (int i = 0; i < 10; i++)
        {
            float mid = (low + high) * 0.5f;
            if (obstacles.DeepestForBox(BoxAt(pos + new Vector3(0, mid, 0), q), out _, out _)) low = mid;
            else high = mid;
        }
        if (high < 0.02f) return false;
        pos.Y += high;
        stepEase -= high;
        steppedThisFrame = true;
        grounded = true;
        if (verticalSpeed < 0) verticalSpeed = 0;
        speed *= stepSpeedKept;
        return true;
    }

    // driving off a ledge no taller than the step height keeps the wheels on the ground
    private void SnapDown(ref Vector3 pos, Quaternion q)
    {
        const float Increment = 0.05f;
        var p = pos;
        for (float fallen = 0; fallen < stepHeight; fallen += Increment)
        {
            p.Y -= Increment;
            if (!obstacles.DeepestForBox(BoxAt(p, q), out var n, out float depth)) continue;
            if (n.Y < 0.7f) return;
            p += n * depth;
            stepEase += pos.Y - p.Y;
            pos = p;
            grounded = true;
            verticalSpeed = 0;
            return;
        }
    }

    private void KeepInside(ref Vector3 pos, Quaternion q)
    {
        if (area is not { } a || a.IsEmpty) return;
        var box = BoxAt(pos, q);
        float ex = box.Radius(Vector3.UnitX), ez = box.Radius(Vector3.UnitZ);
        var c = box.Center;
        float x = ClampAxis(c.X, a.Min.X + ex, a.Max.X - ex, Vector3.UnitX);
        float z = ClampAxis(c.Z, a.Min.Z + ez, a.Max.Z - ez, Vector3.UnitZ);
        pos.X += x - c.X;
        pos.Z += z - c.Z;
    }

    private float ClampAxis(float v, float min, float max, Vector3 axis)
    {
        if (min > max) return (min + max) * 0.5f;
        if (v < min)
        {
            hitWall = true;
            wallNormal += axis;
            return min;
        }
        if (v > max)
        {
            hitWall = true;
            wallNormal -= axis;
            return max;
        }
        return v;
    }

    // ---- what the player sees ----

    private void UpdateVisuals(float dt)
    {
        float steerDegrees = SteerAngle();
        for (int i = 0; i < wheels.Length; i++)
        {
            var w = wheels[i];
            if (w.IsRemoved) continue;
            float r = MathF.Max(w.radius, 0.05f);
            wheelSpin[i] = Rotations.Wrap(wheelSpin[i] + speed * dt / r * Deg);
            w.Transform.LocalRotation = Rotations.FromEuler(wheelSpin[i], w.steers ? steerDegrees : 0, 0);
        }
        stepEase *= MathF.Exp(-12f * dt);
        if (chassis is null || chassis.SceneObject.IsRemoved) return;

        var t = Transform;
        var world = Runtime.Service<PhysicsWorld>();
        float baseY = t.Position.Y;
        float front = 0, rear = 0, left = 0, right = 0, all = 0;
        int nf = 0, nr = 0, nl = 0, nrt = 0;
        float frontZ = 0, rearZ = 0, leftX = 0, rightX = 0;
        var down = new Vector3(0, -1, 0);
        int mask = collisionLayers & PhysicsSpace.DefaultRaycastLayers;
        for (int i = 0; i < wheels.Length; i++)
        {
            var rest = wheelRest[i];
            float reach = MathF.Max(wheels[i].radius, 0.05f) + 0.6f;
            var from = t.TransformPoint(new Vector3(rest.X, rest.Y + 0.6f, rest.Z));
            float ground = world.Raycast(from, down, reach + suspensionTravel, out var hit, mask)
                ? hit.Point.Y
                : baseY - suspensionTravel;
            float h = ground - baseY;
            all += h;
            if (rest.Z >= 0) { front += h; frontZ += rest.Z; nf++; } else { rear += h; rearZ += rest.Z; nr++; }
            if (rest.X < 0) { left += h; leftX += rest.X; nl++; } else { right += h; rightX += rest.X; nrt++; }
        }
        float wantPitch = 0, wantRoll = 0, wantHeight = 0;
        if (wheels.Length > 0)
        {
            if (nf > 0 && nr > 0)
            {
                float span = frontZ / nf - rearZ / nr;
                if (span > 1e-3f) wantPitch = MathF.Atan2(rear / nr - front / nf, span) * Deg;
            }
            if (nl > 0 && nrt > 0)
            {
                float span = rightX / nrt - leftX / nl;
                if (span > 1e-3f) wantRoll = MathF.Atan2(right / nrt - left / nl, span) * Deg;
            }
            wantHeight = Math.Clamp(all / wheels.Length, -suspensionTravel, 0.1f);
        }
        float ease = 1f - MathF.Exp(-tiltSharpness * dt);
        pitch += (Math.Clamp(wantPitch, -maxTilt, maxTilt) - pitch) * ease;
        roll += (Math.Clamp(wantRoll, -maxTilt, maxTilt) - roll) * ease;
        rideHeight += (wantHeight - rideHeight) * ease;
        chassis.LocalPosition = new Vector3(0, rideHeight + stepEase, 0);
        chassis.LocalRotation = Rotations.FromEuler(pitch, 0, roll);
    }

    private static float MoveTowards(float current, float target, float maxDelta)
    {
        if (MathF.Abs(target - current) <= maxDelta) return target;
        return current + MathF.Sign(target - current) * maxDelta;
    }
}
