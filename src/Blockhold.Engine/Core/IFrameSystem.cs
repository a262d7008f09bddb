namespace Blockhold.Engine.Core;

/// <summary>An engine service that runs once per frame at a fixed phase (tweens, trigger volumes).</summary>
public interface IFrameSystem
{
    void RunFrame(FramePhase phase);
}
