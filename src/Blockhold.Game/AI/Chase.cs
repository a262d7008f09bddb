using System.Numerics;
using Blockhold.Engine.Characters;
using Blockhold.Engine.Scenes;

namespace Blockhold.Game.AI;

/// <summary>
/// Walking at the target, climbing whatever block stands right in front; gives up at the stop distance or
/// when the target dies, and starts an attack once closer than 2.4 units.
/// </summary>
public sealed class Chase : State
{
    /// <summary>How far ahead a block counts as in the way.</summary>
    public const float ObstacleProbeLength = 0.6f;

    /// <summary>How much a character rises each tick it has a block in front of it: a block in four ticks.</summary>
    public const float ClimbPerTick = 0.25f;

    private readonly CharacterLocomotion? character;
    private readonly CraftAICharacterControl control;
    public Transform? targetTransform;
    public float chaseDistance;
    public float attackDistance = 2.4f;
    public IDamageable? damageableTarget;

    public Chase(CharacterLocomotion? character, CraftAICharacterControl control)
    {
        this.character = character;
        this.control = control;
    }

    protected override void Enter()
    {
        targetTransform = control.GetTarget();
        damageableTarget = StateUtils.DamageableOf(targetTransform);
        chaseDistance = control.StopChaseDistance;
        base.Enter();
    }

    protected override void Update()
    {
        CheckForObstacles();
        MoveTowardsTarget();
        if (!StateUtils.CanChase(control.Transform, targetTransform, chaseDistance, damageableTarget))
        {
            Leave(new Idle(character, control));
        }
        if (StateUtils.CanAttack(Agent, control.GetTarget(), attackDistance, damageableTarget))
        {
            Leave(new Attack(character, control));
        }
        base.Update();
    }

    private void CheckForObstacles()
    {
        var agent = Agent;
        if (control.ObstacleAhead(agent.Position, agent.Forward, ObstacleProbeLength))
        {
            agent.Position += new Vector3(0, ClimbPerTick, 0);
        }
    }

    private void MoveTowardsTarget()
    {
        if (character is null || targetTransform is null || targetTransform.SceneObject.IsRemoved) return;
        character.Move(targetTransform.Position - character.Transform.Position, false, false);
    }

    private Transform Agent => character?.Transform ?? control.Transform;
}
