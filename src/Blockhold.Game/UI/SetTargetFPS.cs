using Blockhold.Engine.Platform;
using Blockhold.Engine.Scenes;

namespace Blockhold.Game.UI;

/// <summary>Asks the platform, on its first frame, to hold the game to <see cref="targetFPS"/> frames per second.</summary>
public sealed class SetTargetFPS : Component
{
    public int targetFPS = 60;

    protected override void OnFirstFrame() => Runtime.Service<DisplaySettings>().TargetFrameRate = targetFPS;
}
