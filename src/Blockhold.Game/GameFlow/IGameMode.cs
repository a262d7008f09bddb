namespace Blockhold.Game.GameFlow;

/// <summary>One way of playing the game scene, started once when the scene opens.</summary>
public interface IGameMode
{
    void StartMode();
}
