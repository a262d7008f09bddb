using System.Numerics;
using Blockhold.Engine.Physics;
using Blockhold.Engine.Scenes;

namespace Blockhold.Engine.Characters;

/// <summary>
/// Third-person walking. <see cref="Move"/> sets a walk along a world direction (its length is the share of
/// full speed, capped at 1) and a heading to turn to; every frame the character turns toward the heading,
/// walks, and falls under gravity, all through its motor: the physics' <see cref="CharacterMotor"/> on the
/// object, else another <see cref="ICharacterMotor"/>; without either it slides level with nothing in the way. The walk lasts until the next
/// <see cref="Move"/> or <see cref="StopCharacter"/>, so a caller that decides twenty times a second still
/// moves smoothly every frame. The "Forward", "Turn", "Crouch" and "OnGround" parameters of the
/// <see cref="CharacterAnimator"/> on the same object follow.
/// </summary>
public sealed class CharacterLocomotion : Component
{
    /// <summary>Units per second at full walk.</summary>
    public float moveSpeed = 3f;

    /// <summary>Degrees per second the character turns toward where it walks.</summary>
    public float turnSpeed = 540f;

    /// <summary>Share of the speed left while crouching.</summary>
    public float crouchSpeedFactor = 0.5f;

    /// <summary>Upward speed of a jump, units per second.</summary>
    public float jumpSpeed = 6f;

    /// <summary>Units per second squared.</summary>
    public float gravity = 20f;

    public float maxFallSpeed = 40f;

    /// <summary>How quickly a push dies away, per second: the higher, the shorter the shove.</summary>
    public float pushDamping = 10f;

    // a small push down keeps a grounded motor in touch with the floor on the way down a slope
    private const float GroundStick = 1f;

    private CharacterMotor? physicsMotor;
    private ICharacterMotor? motor;
    private CharacterAnimator? animator;
    private bool found;
    private Vector3 walk;
    private Vector3 heading;
    private bool turning;
    private float verticalSpeed;
    private Vector3 settledAt;
    private bool settled;
    private Vector3 push;

    /// <summary>Share of full speed of the current walk, 0 to 1 (halved while crouching).</summary>
    public float ForwardAmount { get; private set; }

    /// <summary>How far the character still has to turn, -1 (half a turn left) to 1 (half a turn right).</summary>
    public float TurnAmount { get; private set; }

    public bool Crouching { get; private set; }

    /// <summary>The world velocity of the walk, without the fall.</summary>
    public Vector3 WalkVelocity => walk;

    public float VerticalSpeed => verticalSpeed;

    public bool IsGrounded
    {
        get
        {
            FindParts();
            return physicsMotor?.IsGrounded ?? motor?.IsGrounded ?? true;
        }
    }

    /// <summary>Walks along <paramref name="direction"/> (only its level part counts) and turns toward it.</summary>
    public void Move(Vector3 direction, bool crouch, bool jump)
    {
        FindParts();
        var level = new Vector3(direction.X, 0, direction.Z);
        float length = level.Length();
        Crouching = crouch;
        if (!(length > 1e-4f) || !float.IsFinite(length))
        {
            walk = Vector3.Zero;
            turning = false;
            ForwardAmount = 0;
            TurnAmount = 0;
        }
        else
        {
            float amount = MathF.Min(length, 1f);
            heading = level / length;
            turning = true;
            float share = amount * (crouch ? crouchSpeedFactor : 1f);
            walk = heading * (moveSpeed * share);
            ForwardAmount = share;
            TurnAmount = RemainingTurn();
        }
        if (jump && IsGrounded) verticalSpeed = jumpSpeed;
        PushParameters();
    }

    /// <summary>
    /// Shoves the character along <paramref name="velocity"/> (level, units per second), on top of its walk and
    /// through its motor, so a shove never takes it into a wall; the shove dies away within a fraction of a second.
    /// </summary>
    public void Push(Vector3 velocity)
    {
        var level = new Vector3(velocity.X, 0, velocity.Z);
        if (!float.IsFinite(level.X) || !float.IsFinite(level.Z)) return;
        push += level;
    }

    /// <summary>The shove still under way, units per second.</summary>
    public Vector3 PushVelocity => push;

    /// <summary>Brings the walk to rest: no more walking or turning, and the walk animation winds down.</summary>
    public void StopCharacter()
    {
        FindParts();
        walk = Vector3.Zero;
        turning = false;
        ForwardAmount = 0;
        TurnAmount = 0;
        Crouching = false;
        PushParameters();
    }

    protected internal override void OnFirstFrame() => FindParts();

    protected internal override void OnFrameStep()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0) return;
        if (turning) TurnToward(dt);

        // something lifted the character since the last frame (a climb up a block): it holds on there
        // instead of falling back with the speed it had gathered
        if (settled && verticalSpeed < 0 && Transform.Position.Y > settledAt.Y + 1e-4f) verticalSpeed = 0;

        bool grounded = IsGrounded;
        if (grounded && verticalSpeed <= 0) verticalSpeed = -GroundStick;
        else verticalSpeed = MathF.Max(verticalSpeed - gravity * dt, -maxFallSpeed);

        var motion = new Vector3((walk.X + push.X) * dt, verticalSpeed * dt, (walk.Z + push.Z) * dt);
        if (push != Vector3.Zero)
        {
            push *= MathF.Exp(-pushDamping * dt);
            if (push.LengthSquared() < 1e-4f) push = Vector3.Zero;
        }
        if (physicsMotor is not null || motor is not null)
        {
            if (physicsMotor is not null) physicsMotor.Move(motion);
            else motor!.Move(motion);
            if (IsGrounded && verticalSpeed < 0) verticalSpeed = -GroundStick;
        }
        else
        {
            Transform.Position += new Vector3(motion.X, 0, motion.Z);
            verticalSpeed = 0;
        }
        settledAt = Transform.Position;
        settled = true;
        if (animator is not null) animator.SetBool(CharacterAnimator.OnGround, IsGrounded);
    }

    private void TurnToward(float dt)
    {
        float remaining = SignedTurn();
        float step = turnSpeed * MathF.PI / 180f * dt;
        float yaw = Yaw(Transform.Forward);
        if (MathF.Abs(remaining) <= step)
        {
            yaw += remaining;
            turning = false;
        }
        else
        {
            yaw += MathF.Sign(remaining) * step;
        }
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        TurnAmount = RemainingTurn();
        if (animator is not null) animator.SetFloat(CharacterAnimator.Turn, TurnAmount);
    }

    // positive yaw turns forward (+z) toward right (+x)
    private static float Yaw(Vector3 forward) => MathF.Atan2(forward.X, forward.Z);

    private float SignedTurn()
    {
        float d = Yaw(heading) - Yaw(Transform.Forward);
        if (d > MathF.PI) d -= MathF.Tau;
        else if (d < -MathF.PI) d += MathF.Tau;
        return d;
    }

    private float RemainingTurn() => turning ? Math.Clamp(SignedTurn() / MathF.PI, -1f, 1f) : 0f;

    private void PushParameters()
    {
        if (animator is null) return;
        animator.SetFloat(CharacterAnimator.Forward, ForwardAmount);
        animator.SetFloat(CharacterAnimator.Turn, TurnAmount);
        animator.SetBool(CharacterAnimator.Crouch, Crouching);
    }

    private void FindParts()
    {
        if (found) return;
        found = true;
        physicsMotor = SceneObject.GetComponent<CharacterMotor>();
        motor = physicsMotor is null ? SceneObject.GetComponent<ICharacterMotor>() : null;
        animator = SceneObject.GetComponent<CharacterAnimator>();
    }
}
