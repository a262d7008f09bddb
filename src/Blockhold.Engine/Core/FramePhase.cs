namespace Blockhold.Engine.Core;

/// <summary>Where in a frame an engine system runs (see docs/frame.md).</summary>
public enum FramePhase
{
    /// <summary>After input is read, before any frame step (trigger volumes).</summary>
    BeforeFrameSteps,

    /// <summary>After late frame steps (tweens).</summary>
    AfterLateFrameSteps,
}
