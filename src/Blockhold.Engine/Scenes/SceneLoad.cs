namespace Blockhold.Engine.Scenes;

/// <summary>A scene being loaded in the background; <see cref="IsDone"/> turns true once it is the active scene.</summary>
public sealed class SceneLoad : Timing.IRoutineWait
{
    internal SceneLoad(int index) => Index = index;

    public int Index { get; }

    public bool IsDone { get; internal set; }

    public bool KeepWaiting => !IsDone;
}
