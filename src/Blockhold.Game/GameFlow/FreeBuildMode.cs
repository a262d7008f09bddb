using Blockhold.Engine.Scenes;

namespace Blockhold.Game.GameFlow;

/// <summary>Building in peace: nothing to set up, and the night brings no enemies.</summary>
public sealed class FreeBuildMode : Component, IGameMode
{
    public void StartMode()
    {
    }
}
