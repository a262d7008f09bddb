using Blockhold.Engine.Scenes;
using Blockhold.Game.Session;

namespace Blockhold.Game.GameFlow;

/// <summary>
/// Starts the mode chosen in the main menu, once, on its first frame: the mode component of that kind on its
/// own object. A later change of the shared mode leaves the running scene as it is.
/// </summary>
public sealed class GameModeHandler : Component
{
    public GameModeData? currentMode;

    public IGameMode? mode;

    protected override void OnFirstFrame() => StartGame();

    private void StartGame()
    {
        currentMode ??= Runtime.Assets.Get<GameModeData>();
        switch (currentMode.Value)
        {
            case GameMode.FreeBuild:
                mode = GetComponent<FreeBuildMode>();
                break;
            case GameMode.Survival:
                mode = GetComponent<SurvivalMode>();
                break;
            case GameMode.ObjectSurvival:
                mode = GetComponent<ObjectSurvivalMode>();
                break;
        }
        mode?.StartMode();
    }
}
