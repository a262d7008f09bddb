using System.Numerics;
using Blockhold.Engine.Characters;
using Blockhold.Engine.Scenes;

namespace Blockhold.Game.AI;

/// <summary>
/// Standing and hitting: the swing animation is asked for on every tick, the attack component deals the
/// damage at its own rate, and the character keeps facing the target until it is 3.5 units away or dead.
/// </summary>
public sealed class Attack : State
{
    private readonly CharacterLocomotion? character;
    private readonly CraftAICharacterControl control;
    public float attackDistance = 3.5f;
    public float hitsPerSecond;
    public float damagePerHit;
    public Transform? targetTransform;
    public IDamageable? damageableTarget;
    public AIAttack? aiAttack;

    /// <summary>
    /// Closer than this (level, feet to feet) the attacker backs off a little: it strikes from arm's length
    /// instead of standing in the target's face, where a player would see nothing but its chest.
    /// </summary>
    public const float KeepAway = 1.5f;

    // how hard it backs off, units per second
    private const float BackOff = 2.5f;

    public Attack(CharacterLocomotion? character, CraftAICharacterControl control)
    {
        this.character = character;
        this.control = control;
    }

    protected override void Enter()
    {
        character?.StopCharacter();
        targetTransform = control.GetTarget();
        damageableTarget = StateUtils.DamageableOf(targetTransform);
        aiAttack = control.AIAttack;
        hitsPerSecond = control.HitsPerSecond;
        damagePerHit = control.DamagePerHit;
        base.Enter();
    }

    protected override void Update()
    {
        control.CharAnimator?.SetTrigger(CharacterAnimator.AttackTrigger);
        if (damageableTarget is not null) aiAttack?.Attack(damageableTarget, hitsPerSecond, damagePerHit);
        FaceTarget();
        KeepOutOfTheFace();
        if (!StateUtils.CanAttack(Agent, control.GetTarget(), attackDistance, damageableTarget))
        {
            aiAttack?.StopAttack();
            Leave(new Idle(character, control));
        }
        base.Update();
    }

    protected override void Exit()
    {
        control.CharAnimator?.ResetTrigger(CharacterAnimator.AttackTrigger);
        base.Exit();
    }

    private void FaceTarget()
    {
        if (targetTransform is null || targetTransform.SceneObject.IsRemoved) return;
        var agent = Agent;
        var d = targetTransform.Position - agent.Position;
        var level = new Vector3(d.X, 0, d.Z);
        if (level.LengthSquared() < 1e-8f) return;
        var wanted = Rotations.LookRotation(level, Vector3.UnitY);
        float t = Math.Clamp(control.Time.DeltaTime * 25f, 0f, 1f);
        agent.Rotation = Quaternion.Slerp(agent.Rotation, wanted, t);
    }

    private void KeepOutOfTheFace()
    {
        if (character is null || targetTransform is null || targetTransform.SceneObject.IsRemoved) return;
        var d = character.Transform.Position - targetTransform.Position;
        var level = new Vector3(d.X, 0, d.Z);
        float distance = level.Length();
        if (distance >= KeepAway || distance < 1e-4f || character.PushVelocity.LengthSquared() > BackOff * BackOff) return;
        character.Push(level / distance * BackOff);
    }

    private Transform Agent => character?.Transform ?? control.Transform;
}
