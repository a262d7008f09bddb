namespace Blockhold.Engine.Core;

/// <summary>An engine service that runs once per frame in its <see cref="FrameSlot"/> (tweens, trigger volumes).</summary>
public interface IFrameSystem
{
    void RunFrame(FramePhase phase);
}
