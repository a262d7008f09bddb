namespace Blockhold.Engine.Core;

/// <summary>The two moments of a frame where engine systems run; <see cref="FrameSlot"/> orders them within each.</summary>
public enum FramePhase
{
    /// <summary>After input is read, before any first frame or frame step.</summary>
    BeforeFrameSteps,

    /// <summary>After late frame steps, before removals.</summary>
    AfterLateFrameSteps,
}
