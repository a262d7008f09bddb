using System.Numerics;
using Blockhold.Engine.Scenes;

namespace Blockhold.Engine.Characters;

/// <summary>
/// Named animation parameters (floats, bools and triggers) and the procedural animation of a blocky humanoid
/// that follows them: idle breathing, a walk cycle as fast and wide as the "Forward" parameter, an arm swing
/// on the "Attack" trigger and a fall on the "Death" trigger.
/// A trigger stays set until the animation takes it (an attack takes "Attack" when it starts a swing) or
/// until it is reset; once fallen, the character takes no trigger any more. The rig transforms are set by
/// <see cref="BlockyHumanoid"/>; parts left empty are simply not moved.
/// </summary>
public sealed class CharacterAnimator : Component
{
    public const string Forward = "Forward";
    public const string Turn = "Turn";
    public const string Crouch = "Crouch";
    public const string OnGround = "OnGround";
    public const string AttackTrigger = "Attack";
    public const string DeathTrigger = "Death";

    private const float Rad = MathF.PI / 180f;

    private enum Kind : byte { Float, Bool, Trigger }

    // the rig, set by the model builder (a copy of a template points at its own parts)
    /// <summary>The whole model, pivot at the feet: bobs with the steps and tips over on death.</summary>
    public Transform? body;
    public Transform? torso;
    public Transform? head;
    public Transform? leftArm;
    public Transform? rightArm;
    public Transform? leftLeg;
    public Transform? rightLeg;

    /// <summary>Walk cycles per second at a "Forward" of 1; short legs step faster.</summary>
    public float strideRate = 1.6f;

    /// <summary>How far the legs swing at a full walk, in degrees.</summary>
    public float strideAngle = 36f;

    public float armSwingAngle = 26f;

    /// <summary>Seconds of one attack swing: raise, strike, recover.</summary>
    public float attackDuration = 0.6f;

    /// <summary>Seconds the fall takes.</summary>
    public float deathDuration = 0.7f;

    /// <summary>How deep the model is front to back, so the fallen body rests on the ground rather than in it.</summary>
    public float bodyDepth = 0.3f;

    /// <summary>Seconds the fallen body lies still before it starts to sink into the ground.</summary>
    public float sinkDelay = 2.6f;

    /// <summary>Seconds the sinking takes.</summary>
    public float sinkDuration = 1.5f;

    /// <summary>How far the fallen body sinks: enough to go under the ground it lies on.</summary>
    public float sinkDepth = 0.6f;

    // parameters live in arrays, which a template copy duplicates, so copies never share them
    private string[] names = new string[8];
    private float[] values = new float[8];
    private Kind[] kinds = new Kind[8];
    private int count;

    private float walkPhase;
    private float walkBlend;
    private float idleTime;
    private float attackTime = -1;
    private float deathTime = -1;

    /// <summary>Seconds since the "Death" trigger was taken, or below 0 while alive.</summary>
    public float SecondsDead => deathTime;

    /// <summary>True from the frame the "Death" trigger was taken: the fall plays and nothing else does.</summary>
    public bool IsDead => deathTime >= 0;

    /// <summary>True while an attack swing plays.</summary>
    public bool IsAttacking => attackTime >= 0;

    /// <summary>How many swings have started, for tests and the attack sound.</summary>
    public int SwingsStarted { get; private set; }

    public void SetTrigger(string name) => Set(name, Kind.Trigger, 1);

    public void ResetTrigger(string name)
    {
        int i = IndexOf(name);
        if (i >= 0 && kinds[i] == Kind.Trigger) values[i] = 0;
    }

    /// <summary>True while the trigger is set and not yet taken.</summary>
    public bool GetTrigger(string name)
    {
        int i = IndexOf(name);
        return i >= 0 && kinds[i] == Kind.Trigger && values[i] != 0;
    }

    public void SetFloat(string name, float value) => Set(name, Kind.Float, value);

    public float GetFloat(string name)
    {
        int i = IndexOf(name);
        return i >= 0 && kinds[i] == Kind.Float ? values[i] : 0;
    }

    public void SetBool(string name, bool value) => Set(name, Kind.Bool, value ? 1 : 0);

    public bool GetBool(string name)
    {
        int i = IndexOf(name);
        return i >= 0 && kinds[i] == Kind.Bool && values[i] != 0;
    }

    private void Set(string name, Kind kind, float value)
    {
        ArgumentNullException.ThrowIfNull(name);
        int i = IndexOf(name);
        if (i < 0)
        {
            if (count == names.Length)
            {
                Array.Resize(ref names, count * 2);
                Array.Resize(ref values, count * 2);
                Array.Resize(ref kinds, count * 2);
            }
            i = count++;
            names[i] = name;
        }
        // a name changes kind with the last setter, as a fresh parameter would
        kinds[i] = kind;
        values[i] = value;
    }

    private int IndexOf(string name)
    {
        // the names are nearly always the same literals, so the reference test settles most lookups
        for (int i = 0; i < count; i++)
        {
            if (ReferenceEquals(names[i], name)) return i;
        }
        for (int i = 0; i < count; i++)
        {
            if (string.Equals(names[i], name, StringComparison.Ordinal)) return i;
        }
        return -1;
    }

    private bool TakeTrigger(string name)
    {
        int i = IndexOf(name);
        if (i < 0 || kinds[i] != Kind.Trigger || values[i] == 0) return false;
        values[i] = 0;
        return true;
    }

    protected internal override void OnLateFrameStep()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0) return;
        if (IsDead)
        {
            Fall(dt);
            return;
        }
        if (TakeTrigger(DeathTrigger))
        {
            deathTime = 0;
            attackTime = -1;
            Fall(dt);
            return;
        }

        if (attackTime >= 0)
        {
            attackTime += dt;
            if (attackTime >= attackDuration) attackTime = -1;
        }
        if (attackTime < 0 && TakeTrigger(AttackTrigger))
        {
            attackTime = 0;
            SwingsStarted++;
        }

        float forward = Math.Clamp(GetFloat(Forward), 0f, 1f);
        // ease into and out of the walk so a stop does not snap the legs straight
        walkBlend += (forward - walkBlend) * MathF.Min(1f, dt * 10f);
        if (walkBlend < 1e-3f) walkBlend = 0;
        walkPhase += dt * strideRate * MathF.Tau * MathF.Max(walkBlend, 0.25f);
        if (walkPhase > MathF.Tau) walkPhase -= MathF.Tau;
        idleTime += dt;
        if (idleTime > 1000f) idleTime -= 1000f;

        Pose();
    }

    private void Pose()
    {
        float swing = MathF.Sin(walkPhase) * walkBlend;
        float breath = MathF.Sin(idleTime * 2.2f) * (1f - walkBlend);

        SetPitch(leftLeg, swing * strideAngle);
        SetPitch(rightLeg, -swing * strideAngle);

        float armLeft = -swing * armSwingAngle;
        float armRight = swing * armSwingAngle;
        float spread = 3f + breath * 2f;
        if (attackTime >= 0)
        {
            float strike = AttackPitch(attackTime / attackDuration);
            armLeft = strike;
            armRight = strike;
            spread = 8f;
        }
        SetArm(leftArm, armLeft, -spread);
        SetArm(rightArm, armRight, spread);

        if (torso is not null) torso.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, (attackTime >= 0 ? AttackLean(attackTime / attackDuration) : breath * 1.2f) * Rad);
        if (head is not null) head.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, breath * 2f * Rad);
        if (body is not null)
        {
            body.LocalRotation = Quaternion.Identity;
            body.LocalPosition = new Vector3(0, MathF.Abs(MathF.Sin(walkPhase)) * 0.06f * walkBlend, 0);
        }
    }

    /// <summary>Arm pitch over one swing: up over the head, down hard in front, back to the side.</summary>
    private static float AttackPitch(float t)
    {
        const float raised = -155f, struck = -45f;
        if (t < 0.4f) return raised * Smooth(t / 0.4f);
        if (t < 0.6f) return raised + (struck - raised) * Smooth((t - 0.4f) / 0.2f);
        return struck * (1f - Smooth((t - 0.6f) / 0.4f));
    }

    private static float AttackLean(float t)
    {
        if (t < 0.4f) return -6f * Smooth(t / 0.4f);
        if (t < 0.6f) return -6f + 18f * Smooth((t - 0.4f) / 0.2f);
        return 12f * (1f - Smooth((t - 0.6f) / 0.4f));
    }

    private static float Smooth(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    private void Fall(float dt)
    {
        deathTime += dt;
        float t = deathDuration > 0 ? MathF.Min(1f, deathTime / deathDuration) : 1f;
        float p = t * t; // a topple speeds up as it goes
        // after a moment on the ground the body sinks out of sight, before the character is taken away
        float sink = sinkDuration > 0 ? Smooth((deathTime - deathDuration - sinkDelay) / sinkDuration) : (deathTime >= deathDuration + sinkDelay ? 1f : 0f);
        if (body is not null)
        {
            body.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -90f * p * Rad);
            body.LocalPosition = new Vector3(0, bodyDepth * 0.5f * p - sinkDepth * sink, 0);
        }
        // limbs go slack as the body hits the ground
        SetPitch(leftLeg, 0);
        SetPitch(rightLeg, 0);
        SetArm(leftArm, -20f * p, -10f * p);
        SetArm(rightArm, -20f * p, 10f * p);
    }

    private static void SetPitch(Transform? part, float degrees)
    {
        if (part is not null) part.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * Rad);
    }

    private static void SetArm(Transform? arm, float pitch, float roll)
    {
        if (arm is null) return;
        arm.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitch * Rad) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, roll * Rad);
    }
}
