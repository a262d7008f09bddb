namespace Blockhold.Engine.Timing;

/// <summary>Yielded by a routine: resume on the first frame where the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition) : IRoutineWait
{
    public bool KeepWaiting => !condition();
}
