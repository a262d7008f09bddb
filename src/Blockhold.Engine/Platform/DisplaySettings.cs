namespace Blockhold.Engine.Platform;

/// <summary>
/// What the game asks of the window (<c>runtime.Service&lt;DisplaySettings&gt;()</c>): the frame rate to hold to,
/// fullscreen and vertical sync. The desktop reads it after every frame and applies what changed; a host
/// without a window (the headless loop, tests) keeps its own pace and ignores it.
/// </summary>
public sealed class DisplaySettings
{
    public const int DefaultTargetFrameRate = 60;
    public const int MaxTargetFrameRate = 1000;

    private int targetFrameRate = DefaultTargetFrameRate;

    /// <summary>Frames per second the loop holds to; 0 runs as fast as it can. Kept within 0 to 1000.</summary>
    public int TargetFrameRate
    {
        get => targetFrameRate;
        set => targetFrameRate = Math.Clamp(value, 0, MaxTargetFrameRate);
    }

    /// <summary>The window covers the whole screen (borderless, without changing the screen's mode).</summary>
    public bool Fullscreen { get; set; }

    /// <summary>Frames are shown in step with the screen's refresh.</summary>
    public bool VSync { get; set; } = true;
}
