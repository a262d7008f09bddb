namespace Blockhold.Engine.Input;

/// <summary>One recorded frame: at <see cref="Time"/> seconds of loop time it ran <see cref="Step"/> seconds, at the host's real time <see cref="RealTime"/>.</summary>
public readonly record struct FrameStep(double Time, float Step, double RealTime);
