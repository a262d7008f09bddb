using Blockhold.Engine;
using Blockhold.Engine.Platform;
using Blockhold.Game.UI;

namespace Blockhold.Desktop;

/// <summary>
/// F11: fullscreen and back, kept for the next run like the settings panel's toggle, which shows the change
/// (a panel open at the time would otherwise say the opposite of what the window does).
/// </summary>
internal static class FullscreenSwitch
{
    public static void Toggle(Runtime runtime)
    {
        var display = runtime.Service<DisplaySettings>();
        bool on = !display.Fullscreen;
        display.Fullscreen = on;
        SettingsStore.Instance.Fullscreen = on;
        foreach (var settings in runtime.FindAll<SettingsDesktop>(includeInactive: true)) settings.fullscreenToggle?.SetWithoutNotify(on);
    }
}
