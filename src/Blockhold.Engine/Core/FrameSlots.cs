namespace Blockhold.Engine.Core;

/// <summary>What the frame slots mean for the runtime.</summary>
public static class FrameSlots
{
    /// <summary>The phase a slot belongs to.</summary>
    public static FramePhase PhaseOf(FrameSlot slot) =>
        slot <= FrameSlot.FileWrites ? FramePhase.BeforeFrameSteps : FramePhase.AfterLateFrameSteps;
}
