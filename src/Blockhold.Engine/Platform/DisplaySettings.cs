namespace Blockhold.Engine.Platform;

/// <summary>
/// What the game asks of the window (<c>runtime.Service&lt;DisplaySettings&gt;()</c>): the frame rate to hold to,
/// fullscreen and vertical sync. The desktop reads it after every frame and applies what changed, and tells it
/// whether the window has the focus; while it has not, the loop slows to <see cref="BackgroundFrameRate"/>. A host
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

    /// <summary>The caps a player can choose, in the order the settings offer them; 0 is none.</summary>
    public static readonly int[] FrameRateChoices = [30, 60, 120, 144, 0];

    /// <summary>The rate held while the window is not focused, so the game does not burn a battery in the background.</summary>
    public const int BackgroundFrameRate = 10;

    /// <summary>Whether the window has the focus; the desktop sets it every frame.</summary>
    public bool WindowFocused { get; set; } = true;

    /// <summary>The rate to hold to now: the cap while focused, <see cref="BackgroundFrameRate"/> (or the lower cap) while not.</summary>
    public int EffectiveFrameRate =>
        WindowFocused ? targetFrameRate : targetFrameRate == 0 ? BackgroundFrameRate : Math.Min(targetFrameRate, BackgroundFrameRate);

    /// <summary>The window covers the whole screen (borderless, without changing the screen's mode).</summary>
    public bool Fullscreen { get; set; }

    /// <summary>Frames are shown in step with the screen's refresh.</summary>
    public bool VSync { get; set; } = true;
}
