/*
 * Runs one object survival game in simulated time, from the seat in the truck through nightfall to
 * the truck's destruction. No damage is dealt by hand: the enemies that come at night have to
 * reach the truck and wear it down themselves. The checks then follow the result outward, from the
 * truck's health to its bar, the log, the game-over panel and the stopped clock.
 */
using Blockhold.Game.Session;

namespace Blockhold.Game.Tests.GameFlow;

/// <summary>Object survival played out on a flat floor with the game's own clock, spawner, enemies, truck and flow.</summary>
public sealed class ObjectSurvivalGameTests : IDisposable
{
    public void Dispose() => FlowFixture.ResetStatics();

    [Fact]
    public void The_enemies_of_the_night_go_for_the_truck_with_the_player_in_it_until_it_is_destroyed_and_the_game_stops()
    {
        // hours of 4 seconds: the night falls 48 seconds in and lasts 48
        var f = new FlowFixture(GameMode.ObjectSurvival, hourDuration: 4, step: 1f / 30f);
        var g = f.Game;
        var time = f.Runtime.Assets.Get<TimeOfDayData>();
        Assert.True(g.Flow.Drive.inVehicle && g.Flow.Truck.Controller.canControl, "the player starts in the truck");

        f.Host.RunFor(47);
        Assert.Equal(DayTime.Day, time.Value);
        Assert.Equal(0, g.Enemies!.ChildCount);
        Assert.Equal(100, g.Truck.CurrentHealth);

        f.Host.RunFor(2);
        Assert.Equal(DayTime.Night, time.Value);
        Assert.True(g.Enemies.ChildCount > 0, "night brings enemies");

        // Ends at the death or at daybreak, whichever comes first, so IsDead is asked for again
        // below: a night the truck survived would return true as well.
        bool over = f.Host.RunUntil(() => g.Truck.IsDead || time.Value == DayTime.Day, 30 * 60);
        Assert.True(over && g.Truck.IsDead, $"the enemies wore the truck down before daybreak (health {g.Truck.CurrentHealth})");
        // The player sits in the truck all night, and full health shows that the blows went to the
        // truck alone.
        Assert.Equal(100, g.Health.CurrentHealth);
        Assert.Equal("Car Health 0/100", g.Flow.TruckBar.Text.Text);
        Assert.Contains("GameOver", f.Host.LogLines);

        f.Host.StepFrame();
        Assert.False(g.GameOver.Panel.IsHidden);
        Assert.Equal(1, g.GameOverShows);
        Assert.Equal(0, f.Runtime.Clock.TimeScale);
        double stopped = f.Runtime.Clock.Time;
        f.Host.RunFor(5);
        Assert.Equal(stopped, f.Runtime.Clock.Time);
    }
}
