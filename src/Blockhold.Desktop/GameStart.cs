using Blockhold.Engine;
using Blockhold.Game.Content;
using Blockhold.Game.Content.Menus;
using Blockhold.Game.Session;

namespace Blockhold.Desktop;

/// <summary>Registers the game's scenes and builds the first one: the main menu, or the game scene when asked for.</summary>
internal static class GameStart
{
    /// <summary>The game mode each <c>--mode</c> value starts (see <see cref="CommandLine.Modes"/>).</summary>
    public static readonly IReadOnlyDictionary<string, GameMode> Modes = new Dictionary<string, GameMode>(StringComparer.Ordinal)
    {
        ["free"] = GameMode.FreeBuild,
        ["survival"] = GameMode.Survival,
        ["object"] = GameMode.ObjectSurvival,
    };

    public static void Start(Runtime runtime, CommandLineOptions options)
    {
        MainMenuScene.Register(runtime);
        GameScene.Register(runtime);
        if (!options.Designer && options.Mode is null)
        {
            runtime.Scenes.LoadNow(MainMenuScene.Index);
            return;
        }
        // the designer edits the level in free building: no clock, no enemies, the flying camera for the player
        runtime.Assets.Get<GameModeData>().Value = options.Designer ? GameMode.FreeBuild : Modes[options.Mode!];
        runtime.Assets.Get<GameStartOptions>().designer = options.Designer;
        runtime.Scenes.LoadNow(GameScene.Index);
    }
}
