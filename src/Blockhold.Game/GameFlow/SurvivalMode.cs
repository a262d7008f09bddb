using Blockhold.Engine.Scenes;

namespace Blockhold.Game.GameFlow;

/// <summary>Surviving the nights: nothing to set up here, the enemy spawner makes the waves in this mode.</summary>
public sealed class SurvivalMode : Component, IGameMode
{
    public void StartMode()
    {
    }
}
