using Blockhold.Engine.Input;

namespace Blockhold.Desktop;

/// <summary>
/// The function keys the desktop itself answers, whatever the game is doing: F1 hides and shows the interface,
/// F3 the debug overlay, F9 starts and stops a recording, F11 switches fullscreen, F12 saves a screenshot. They
/// are read from the input state after each frame, so input scripts can press them too, and a recording leaves
/// them out: a replay should neither save files nor change the window.
/// </summary>
internal static class HostKeys
{
    public const Key HideInterface = Key.F1;
    public const Key DebugOverlay = Key.F3;
    public const Key Fullscreen = Key.F11;
    public const Key Screenshot = Key.F12;

    public static readonly Key[] Keys = [HideInterface, DebugOverlay, PlayRecorder.ToggleKey, Fullscreen, Screenshot];
}
