namespace Blockhold.Game.AI;

/// <summary>
/// One state of an AI character. Each advance runs the current stage: enter once, update on every tick, exit
/// once. A state leaves by naming its successor in <see cref="nextState"/> and setting the stage to exit;
/// that tick still returns the state itself, the next one runs its exit and returns the successor.
/// </summary>
public abstract class State
{
    public Stage currentStage = Stage.Enter;
    public State? nextState;
    private State? currentState;

    /// <summary>Runs one stage and returns the state the character is in afterwards.</summary>
    public State Process()
    {
        if (currentStage == Stage.Enter)
        {
            currentState = this;
            Enter();
        }
        else if (currentStage == Stage.Update)
        {
            Update();
        }
        else if (currentStage == Stage.Exit)
        {
            Exit();
        }
        return currentState ?? this;
    }

    protected virtual void Enter() => currentStage = Stage.Update;

    protected virtual void Update()
    {
    }

    protected virtual void Exit()
    {
        currentStage = Stage.Exit;
        currentState = nextState;
    }

    /// <summary>Names the successor; the last one named before the exit wins.</summary>
    protected void Leave(State successor)
    {
        nextState = successor;
        currentStage = Stage.Exit;
    }
}
