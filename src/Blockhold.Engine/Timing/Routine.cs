using System.Collections;
using Blockhold.Engine.Scenes;

namespace Blockhold.Engine.Timing;

/// <summary>
/// A resumable routine: an iterator that runs its first step when started and resumes on later frames after
/// each wait it yields. Yielding another routine waits until that one ends.
/// </summary>
public sealed class Routine : IRoutineWait
{
    internal enum WaitKind { Frame, GameTime, RealTime, Custom }

    internal readonly IEnumerator body;
    internal WaitKind waitKind;
    internal double wakeAt;
    internal IRoutineWait? custom;
    internal long startedFrame;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        this.body = body;
    }

    public Component Owner { get; }

    /// <summary>True while the routine has steps left and has not been stopped.</summary>
    public bool IsRunning { get; internal set; }

    public bool KeepWaiting => IsRunning;
}
