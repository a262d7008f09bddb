using Blockhold.Engine.Characters;

namespace Blockhold.Game.AI;

/// <summary>The end: the character stops, falls, and hits no more. It never leaves this state.</summary>
public sealed class DeadState : State
{
    private readonly CharacterLocomotion? character;
    private readonly CraftAICharacterControl control;

    public DeadState(CharacterLocomotion? character, CraftAICharacterControl control)
    {
        this.character = character;
        this.control = control;
    }

    protected override void Enter()
    {
        character?.StopCharacter();
        control.CharAnimator?.SetTrigger(CharacterAnimator.DeathTrigger);
        control.GetComponent<AIAttack>()?.StopAttack();
        base.Enter();
    }
}
