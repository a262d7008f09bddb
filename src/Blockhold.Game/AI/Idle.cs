/*
 * Entering halts the character and stores the target's health and the start distance; each later
 * tick tests them against the target's current position and, for an enemy, may hand over to a
 * chase.
 */
using Blockhold.Engine.Characters;

namespace Blockhold.Game.AI;

/// <summary>Standing still; an enemy starts a chase when its living target comes closer than the start distance.</summary>
public sealed class Idle : State
{
    private readonly CharacterLocomotion? character;
    private readonly CraftAICharacterControl control;
    public float startChaseDistance;
    public IDamageable? targetDamageable;

    public Idle(CharacterLocomotion? character, CraftAICharacterControl control)
    {
        this.character = character;
        this.control = control;
    }

    protected override void Enter()
    {
        character?.StopCharacter();
        targetDamageable = StateUtils.DamageableOf(control.GetTarget());
        startChaseDistance = control.StartChaseDistance;
        // Moves the stage on to update; without it every tick would enter again.
        base.Enter();
    }

    protected override void Update()
    {
        if (control.IsEnemy && StateUtils.CanChase(Agent, control.GetTarget(), startChaseDistance, targetDamageable))
        {
            // Leaving on tick 10 means exit on tick 11, the chase's enter on 12 and its first step
            // on 13.
            Leave(new Chase(character, control));
        }
        base.Update();
    }

    private Engine.Scenes.Transform Agent => character?.Transform ?? control.Transform;
}
