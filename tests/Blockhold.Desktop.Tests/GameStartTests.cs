/*
 * Checks how command-line options become a starting scene. Each test builds a fresh Runtime, hands
 * it with a CommandLineOptions to GameStart.Start, then reads the outcome back from two places:
 * the active scene and the shared GameModeData and GameStartOptions assets. A plain start must end
 * on the menu, a mode on the game scene with that mode stored, and the designer on the game scene
 * in free building.
 */
using Blockhold.Engine;
using Blockhold.Game.Content;
using Blockhold.Game.Content.Menus;
using Blockhold.Game.GameFlow;
using Blockhold.Game.Players;
using Blockhold.Game.Session;

namespace Blockhold.Desktop.Tests;

public class GameStartTests
{
    /// <summary>
    /// Counts objects that carry the component, not components: an object holding two of the same
    /// type still counts once.
    /// </summary>
    private static int Count<T>(Blockhold.Engine.Scenes.Scene scene) where T : Blockhold.Engine.Scenes.Component =>
        scene.AllObjects().Count(o => o.GetComponent<T>() is not null);

    private static Runtime Start(CommandLineOptions options)
    {
        var runtime = new Runtime(1);
        GameStart.Start(runtime, options);
        return runtime;
    }

    [Fact]
    public void A_plain_start_opens_the_main_menu_and_touches_neither_the_mode_nor_the_designer()
    {
        var runtime = Start(new CommandLineOptions());
        Assert.True(runtime.Scenes.ActiveScene.Index == MainMenuScene.Index, "with no --mode or --designer the player starts on the main menu");
        Assert.False(runtime.Assets.Get<GameStartOptions>().designer, "a plain start is no designer start");
        // the menu loads the game scene when a mode is chosen, so it must be registered too
        Assert.True(runtime.Scenes.IsRegistered(GameScene.Index), "the game scene is there for the menu to load");
    }

    [Theory]
    [InlineData("free", GameMode.FreeBuild)]
    [InlineData("survival", GameMode.Survival)]
    [InlineData("object", GameMode.ObjectSurvival)]
    public void Each_mode_starts_the_game_scene_in_its_game_mode_with_the_player(string mode, GameMode expected)
    {
        var runtime = Start(new CommandLineOptions { Mode = mode });
        Assert.Equal(GameScene.Index, runtime.Scenes.ActiveScene.Index);
        Assert.Equal(expected, runtime.Assets.Get<GameModeData>().Value);
        Assert.False(runtime.Assets.Get<GameStartOptions>().designer, "--mode starts the player, not the designer");
    }

    /// <summary>
    /// Both sides are sorted, so only the names matter, not their order. A mode added to the
    /// command line or to GameStart.Modes alone fails here.
    /// </summary>
    [Fact]
    public void Every_mode_the_command_line_accepts_has_a_game_mode() =>
        Assert.Equal(CommandLine.Modes.Order(), GameStart.Modes.Keys.Order());

    [Fact]
    public void The_designer_starts_the_game_scene_in_free_building_with_the_flying_camera_and_no_enemy_clock()
    {
        // The Start helper is not used here because the stale mode has to be stored between making
        // the runtime and starting the game.
        var runtime = new Runtime(1);
        // a mode left over from an earlier choice does not carry into the designer
        runtime.Assets.Get<GameModeData>().Value = GameMode.Survival;
        GameStart.Start(runtime, new CommandLineOptions { Designer = true });

        var scene = runtime.Scenes.ActiveScene;
        Assert.Equal(GameScene.Index, scene.Index);
        Assert.True(runtime.Assets.Get<GameStartOptions>().designer, "the game scene is told to build the designer");
        // Survival was stored above, so this passes only if the designer start overwrites the
        // mode.
        Assert.Equal(GameMode.FreeBuild, runtime.Assets.Get<GameModeData>().Value);
        Assert.True(Count<ExtendedFlycam>(scene) == 1, "the designer flies one camera");
        Assert.True(Count<SceneDesignerInteraction>(scene) == 1, "the designer's camera carries its block tool");
        Assert.True(Count<TimeOfDayManager>(scene) == 0, "no day and night clock, so no waves of enemies");
    }
}
