using Blockhold.Engine;
using Blockhold.Game.Content;

namespace Blockhold.Desktop;

/// <summary>Registers the game's scenes and builds the first one.</summary>
internal static class GameStart
{
    public static void Start(Runtime runtime, CommandLineOptions options)
    {
        // the placeholder holds scene 0 until the main menu takes its place
        PlaceholderScene.Register(runtime);
        GameScene.Register(runtime);
        // until the menu exists, a player's start and --mode free both open the game scene in free building
        runtime.Scenes.LoadNow(GameScene.Index);
    }
}
