namespace Blockhold.Engine.Input;

/// <summary>Something that feeds input at the start of each frame: the desktop's keyboard and mouse, an input script.</summary>
public interface IInputSource
{
    /// <param name="loopTime">Seconds of loop time at this frame (the sum of unscaled frame steps).</param>
    void Poll(InputState input, double loopTime);
}
