using Blockhold.Engine;
using Blockhold.Game.Content;

namespace Blockhold.Desktop;

/// <summary>Registers the game's scenes and builds the first one.</summary>
internal static class GameStart
{
    public static void Start(Runtime runtime, CommandLineOptions options)
    {
        // the placeholder stands in for the menu and, with --mode, for the game scene until they exist
        PlaceholderScene.Register(runtime);
        runtime.Scenes.LoadNow(PlaceholderScene.Index);
    }
}
