using Blockhold.Engine;
using Blockhold.Game.Content;
using Blockhold.Game.GameFlow;

namespace Blockhold.Desktop;

/// <summary>Registers the game's scenes and builds the first one.</summary>
internal static class GameStart
{
    /// <summary>The game mode each <c>--mode</c> value starts (see <see cref="CommandLine.Modes"/>).</summary>
    private static readonly Dictionary<string, GameMode> modes = new(StringComparer.Ordinal)
    {
        ["free"] = GameMode.FreeBuild,
    };

    public static void Start(Runtime runtime, CommandLineOptions options)
    {
        // the placeholder holds scene 0 until the main menu takes its place
        PlaceholderScene.Register(runtime);
        GameScene.Register(runtime);
        if (options.Mode is { } mode) runtime.Assets.Get<GameModeData>().Value = modes[mode];
        // until the menu exists, a player's start and --mode both open the game scene (free building by default)
        runtime.Scenes.LoadNow(GameScene.Index);
    }
}
