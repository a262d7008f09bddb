/*
 * Checks the small shared data objects that carry game mode, time of day and game state between
 * scenes. One test loads scenes on a headless host and compares instances and values; the other
 * uses a bare GameStateData to pin down when its change event fires.
 */
using Blockhold.Engine.Platform;
using Blockhold.Game.Session;

namespace Blockhold.Game.Tests.Session;

public class GameDataTests
{
    [Fact]
    public void The_three_assets_are_one_instance_each_for_the_run_and_keep_their_values_across_scene_loads()
    {
        var host = new HeadlessHost();
        host.LoadScene(0, "Menu", _ => { });
        host.Runtime.Scenes.Register(1, "Game", _ => { });
        var assets = host.Runtime.Assets;
        var mode = assets.Get<GameModeData>();
        var time = assets.Get<TimeOfDayData>();
        var state = assets.Get<GameStateData>();
        Assert.Equal((GameMode.FreeBuild, DayTime.Day, GameState.Running), (mode.Value, time.Value, state.Value));

        // Both values move away from their defaults, so an asset made anew by a scene load would
        // give itself away.
        mode.Value = GameMode.ObjectSurvival;
        time.Value = DayTime.Night;
        host.Runtime.Scenes.LoadScene(1);
        host.StepFrame();
        // a restart from the game-over panel
        host.Runtime.Scenes.LoadScene(1);
        host.StepFrame();

        Assert.Same(mode, assets.Get<GameModeData>());
        Assert.Same(time, assets.Get<TimeOfDayData>());
        Assert.Same(state, assets.Get<GameStateData>());
        Assert.Equal((GameMode.ObjectSurvival, DayTime.Night), (mode.Value, time.Value));
    }

    [Fact]
    public void Every_write_of_the_game_state_is_announced_before_it_is_stored()
    {
        var data = new GameStateData();
        var seen = new List<GameState>();
        // The listener reads the value during the notice, so it records the old one: the three
        // writes Running, Over, Over are seen as Running, Running, Over.
        data.OnValueChanged.AddListener(() => seen.Add(data.Value));

        data.Value = GameState.Running; // the same value still notifies
        data.Value = GameState.Over;
        data.Value = GameState.Over;

        Assert.Equal(new[] { GameState.Running, GameState.Running, GameState.Over }, seen);
        Assert.Equal(GameState.Over, data.Value);

        // With no event at all the setter must still store the value; the count stays at 3.
        data.OnValueChanged = null!;
        data.Value = GameState.Running;
        Assert.Equal(3, seen.Count);
        Assert.Equal(GameState.Running, data.Value);
    }
}
