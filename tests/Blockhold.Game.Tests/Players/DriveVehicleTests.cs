/*
 * Covers getting into, driving and leaving vehicles on a flat test floor. DrivingFixture builds
 * the scene, wires the button's click to DriveVehicle.Action and steps a few frames. Each test
 * then calls the drive component directly, moves bodies in and out of the trigger volumes, or taps
 * keys through the host's input, and reads the result from the camera objects, the controllers'
 * canControl and driver, and the button. GameUI.instance and UIManager.instance are static, so the
 * fixture clears them before any scene object is made.
 */
using System.Numerics;
using Blockhold.Engine.Audio;
using Blockhold.Engine.Input;
using Blockhold.Engine.Physics;
using Blockhold.Engine.Platform;
using Blockhold.Engine.Scenes;
using Blockhold.Engine.Ui;
using Blockhold.Game.Content.Menus;
using Blockhold.Game.Content.Vehicles;
using Blockhold.Game.Players;
using Blockhold.Game.UI;

namespace Blockhold.Game.Tests.Players;

/// <summary>
/// A flat floor, the player (tagged "Player", with a motor the trigger volumes sense) at the origin, the game's
/// two vehicles where each test puts them, the get-in button on a canvas and the seat switching wired as the
/// game scene wires it.
/// </summary>
internal sealed class DrivingFixture
{
    /// <summary>
    /// Both vehicles are built whatever the arguments say. The flags touch only the VehiclesData
    /// list: truckFirst sets its order, and noVehicles leaves it empty while truck and buggy still
    /// stand in the scene.
    /// </summary>
    public DrivingFixture(Vector3 truckAt, Vector3 buggyAt, bool truckFirst = true, bool noVehicles = false)
    {
        // These statics outlive a test. A GameUI left over from an earlier scene would keep the
        // place, because a later one does not replace it.
        GameUI.instance = null;
        UIManager.instance = null;
        Host.Runtime.Input.AddSource(Keys);
        Host.LoadScene(1, "driving", scene =>
        {
            // The box is 1 thick and centred at -0.5, so its top face lies at y = 0, the height at
            // which the player and the vehicles are placed.
            var floor = new SceneObject("Floor", scene);
            var box = floor.AddComponent<BoxCollider>();
            box.Size = new Vector3(400, 1, 400);
            box.Center = new Vector3(0, -0.5f, 0);

            var canvas = UiFactory.CreateCanvas("HUD", scene);
            canvas.AddComponent<AudioSource>();
            canvas.AddComponent<UIManager>();
            Button = MenuPanels.GetInButton(canvas.Transform);

            Player = new SceneObject("Player", scene) { Tag = "Player" };
            Player.AddComponent<CharacterMotor>();
            // The car camera starts inactive, so every test begins in the on-foot view and a
            // switch of views can be told from ActiveSelf alone.
            CarCamera = new SceneObject("CarCamera", scene);
            CarCamera.SetActive(false);

            Truck = VehicleBuilder.Truck(scene, truckAt, 0);
            Buggy = VehicleBuilder.Buggy(scene, buggyAt, 0);

            var flow = new SceneObject("GameFlow", scene);
            Ui = flow.AddComponent<GameUI>();
            Ui.getInCarButton = Button.SceneObject;
            Data = flow.AddComponent<VehiclesData>();
            if (!noVehicles)
            {
                Data.vehicles.Add(truckFirst ? Truck.Vehicle : Buggy.Vehicle);
                Data.vehicles.Add(truckFirst ? Buggy.Vehicle : Truck.Vehicle);
            }
            // The player object itself serves as playerCamera, so hiding the on-foot view
            // deactivates the whole player. That is why the tests read Player.ActiveSelf to learn
            // which view shows.
            Drive = Player.AddComponent<DriveVehicle>();
            Drive.carCamera = CarCamera;
            Drive.playerCamera = Player;
            Drive.vehiclesData = Data;
            // The same Action serves for getting in and getting out; a click, or F while the
            // button shows, reaches it through this listener.
            Button.GetComponent<UiButton>()!.OnClick.AddListener(Drive.Action);
        });
        // The frames let the components start and the triggers sense a player who already stands
        // beside a vehicle, so ButtonShown can be read straight after construction.
        Host.StepFrames(3);
    }

    public HeadlessHost Host { get; } = new();

    public KeyTaps Keys { get; } = new();

    public SceneObject Player { get; private set; } = null!;

    public SceneObject CarCamera { get; private set; } = null!;

    public VehicleBuilder.Built Truck { get; private set; } = null!;

    public VehicleBuilder.Built Buggy { get; private set; } = null!;

    public GameUI Ui { get; private set; } = null!;

    public VehiclesData Data { get; private set; } = null!;

    public DriveVehicle Drive { get; private set; } = null!;

    public UIButton Button { get; private set; } = null!;

    public bool ButtonShown => Button.SceneObject.ActiveSelf;

    /// <summary>
    /// The tap is only queued here. KeyTaps sends key down and key up at the next poll and then
    /// empties its list, so one call gives one press even if the game ignores it.
    /// </summary>
    public void Press(Key key)
    {
        Keys.Tap(key);
        Host.StepFrames(2);
    }
}

public class DriveVehicleTests
{
    /// <summary>
    /// About 85 units from the origin (60 along both X and Z), which keeps the buggy out of tests
    /// that concern only the truck.
    /// </summary>
    private static readonly Vector3 Far = new(60, 0, 60);

    [Theory]
    [InlineData(6f, -6f, true, "Truck")]    // equally near: the first in the list
    [InlineData(6f, -6f, false, "Buggy")]
    [InlineData(12f, -6f, true, "Buggy")]   // the nearer, wherever it stands in the list
    [InlineData(-6f, 12f, false, "Truck")]
    public void Action_gets_into_the_nearest_vehicle_and_of_equally_near_ones_the_first_listed(float truckX, float buggyX, bool truckFirst, string expected)
    {
        // The player stands at the origin, so the distances are the absolute X values. 6 and -6
        // tie and the list order decides; with 12 and -6 the buggy wins at 6 although the truck is
        // listed first.
        var f = new DrivingFixture(new Vector3(truckX, 0, 0), new Vector3(buggyX, 0, 0), truckFirst);
        f.Drive.Action();
        Assert.True(f.Drive.inVehicle);
        Assert.Equal(expected, f.Drive.currentVehicle!.Name);
        var other = expected == "Truck" ? f.Buggy : f.Truck;
        Assert.True(f.Drive.carController!.canControl && !other.Controller.canControl, "only the vehicle entered takes the keys");
    }

    [Fact]
    public void With_no_vehicle_listed_Action_leaves_the_player_on_foot()
    {
        // The truck stands only 5 units away, so this shows that Action goes by the list and not
        // by what is in the scene.
        var f = new DrivingFixture(new Vector3(5, 0, 0), Far, noVehicles: true);
        f.Drive.Action();
        Assert.False(f.Drive.inVehicle);
        Assert.True(f.Player.ActiveSelf && !f.CarCamera.ActiveSelf, "the views stay as they were");
    }

    [Fact]
    public void Getting_in_switches_the_views_and_hands_over_the_keys_and_getting_out_puts_the_player_at_the_get_out_point()
    {
        var f = new DrivingFixture(new Vector3(4, 0, 0), Far);
        f.Drive.GetOutVehicle();
        Assert.True(f.Player.ActiveSelf && !f.CarCamera.ActiveSelf && !f.Drive.inVehicle, "getting out on foot does nothing");

        f.Drive.GetInVehicle(f.Truck.Vehicle);
        Assert.True(f.CarCamera.ActiveSelf && !f.Player.ActiveSelf, "the vehicle view shows, the on-foot view hides");
        Assert.True(f.Truck.Controller.canControl && f.ButtonShown, "the truck takes the keys and the button serves to get out");
        // Getting in deactivates the player while the button is showing. Stepping on proves that
        // the trigger does not take this for the player leaving and hide the button needed to get
        // out.
        f.Host.StepFrames(30);
        Assert.True(f.ButtonShown, "taking the seat is not walking away from the truck");

        f.Drive.GetOutVehicle();
        Assert.True(f.Player.ActiveSelf && !f.CarCamera.ActiveSelf);
        // No frame is stepped between getting out and this check, so the position must match
        // almost exactly.
        Assert.True(Vector3.Distance(f.Player.Transform.Position, f.Truck.GetOutPoint.Position) < 1e-4f, "the player stands at the get-out point");
        Assert.False(f.Truck.Controller.canControl, "the truck no longer takes the keys");
        Assert.True(f.Drive.currentVehicle is null && !f.Drive.inVehicle);
        Assert.Null(f.Truck.Controller.driver);
    }

    [Fact]
    public void The_player_rides_in_the_seat_and_gets_out_beside_the_vehicle_where_it_stopped()
    {
        var f = new DrivingFixture(new Vector3(4, 0, 0), Far);
        f.Drive.GetInVehicle(f.Truck.Vehicle);
        // The key is sent to the input directly because W has to stay down for two seconds;
        // KeyTaps would let it go within the same poll.
        f.Host.Runtime.Input.KeyEvent(Key.W, true);
        f.Host.RunFor(2);
        f.Host.Runtime.Input.KeyEvent(Key.W, false);
        var truck = f.Truck.Root.Transform;
        Assert.True(truck.Position.Z > 8, $"the truck drove off ({truck.Position})");
        // seatOffset is local to the truck, so turning it into a world point after the drive shows
        // that the player followed the truck and did not stay where it got in.
        Assert.True(Vector3.Distance(f.Player.Transform.Position, truck.TransformPoint(f.Truck.Controller.seatOffset)) < 1e-3f, "the hidden player rides along");

        f.Press(Key.F);
        Assert.False(f.Drive.inVehicle);
        // Two frames pass in Press, in which truck and player may still move a little, hence the
        // wider tolerance than after a direct GetOutVehicle.
        Assert.True(Vector3.Distance(f.Player.Transform.Position, f.Truck.GetOutPoint.Position) < 0.5f, "out by the truck's door");
    }

    [Fact]
    public void The_trigger_shows_the_button_for_the_player_only_and_hides_it_when_the_player_walks_away()
    {
        var f = new DrivingFixture(new Vector3(20, 0, 0), Far);
        Assert.False(f.ButtonShown);

        var enemy = new SceneObject("Enemy", f.Host.Runtime.Scenes.ActiveScene) { Tag = "Enemy" };
        enemy.AddComponent<CharacterMotor>();
        enemy.Transform.Position = new Vector3(18, 0, 0);
        f.Host.StepFrames(2);
        Assert.False(f.ButtonShown, "an enemy by the truck does not offer the seat");
        // The button is switched on by hand first; were it still hidden, the enemy's leaving could
        // not show whether it wrongly hides it.
        f.Ui.SetGetInCarButtonState(true);
        enemy.Transform.Position = new Vector3(40, 0, 0);
        f.Host.StepFrames(2);
        Assert.True(f.ButtonShown, "nor does its leaving take the button away");
        f.Ui.SetGetInCarButtonState(false);

        f.Player.Transform.Position = new Vector3(18, 0, 0);
        f.Host.StepFrames(2);
        Assert.True(f.ButtonShown, "the player by the truck sees the button");
        f.Player.Transform.Position = Vector3.Zero;
        f.Host.StepFrames(2);
        Assert.False(f.ButtonShown, "and walking away hides it");
    }

    [Fact]
    public void F_presses_the_button_while_it_shows_and_the_game_runs()
    {
        // At 2.5 units the player already stands inside the truck's trigger, so no walking is
        // needed before F works.
        var f = new DrivingFixture(new Vector3(2.5f, 0, 0), Far);
        Assert.True(f.ButtonShown, "the player starts by the truck");
        f.Press(Key.F);
        Assert.True(f.Drive.inVehicle && f.Drive.currentVehicle == f.Truck.Vehicle);

        // The tap made while time stands still is used up by its own poll, so the press after time
        // resumes is the only one that counts.
        f.Host.Runtime.Clock.TimeScale = 0;
        f.Press(Key.F);
        Assert.True(f.Drive.inVehicle, "no getting out of a stopped game");
        f.Host.Runtime.Clock.TimeScale = 1;
        f.Press(Key.F);
        Assert.False(f.Drive.inVehicle);

        // The player has just stepped out beside the truck, so the button is hidden by hand to try
        // F without it.
        f.Ui.SetGetInCarButtonState(false);
        f.Press(Key.F);
        Assert.False(f.Drive.inVehicle, "a hidden button cannot be pressed");
    }

    [Fact]
    public void Taking_another_seat_lets_go_of_the_vehicle_left()
    {
        var f = new DrivingFixture(new Vector3(4, 0, 0), new Vector3(-4, 0, 0));
        f.Drive.GetInVehicle(f.Truck.Vehicle);
        // There is no GetOutVehicle in between: GetInVehicle itself has to release the first
        // vehicle's controls and driver.
        f.Drive.GetInVehicle(f.Buggy.Vehicle);
        Assert.True(f.Buggy.Controller.canControl && !f.Truck.Controller.canControl, "one set of keys drives one vehicle");
        Assert.Null(f.Truck.Controller.driver);
    }

    [Fact]
    public void The_first_GameUI_keeps_the_place_until_it_is_removed()
    {
        var f = new DrivingFixture(new Vector3(4, 0, 0), Far);
        var second = new SceneObject("Second", f.Host.Runtime.Scenes.ActiveScene).AddComponent<GameUI>();
        Assert.Same(f.Ui, GameUI.instance);
        // RemoveNow acts at once, so the place is free before the third is added. The second,
        // though still in the scene, is not moved up; only a GameUI added afterwards claims it.
        f.Host.Runtime.RemoveNow(f.Ui.SceneObject);
        var third = new SceneObject("Third", f.Host.Runtime.Scenes.ActiveScene).AddComponent<GameUI>();
        Assert.Same(third, GameUI.instance);
        Assert.NotSame(second, GameUI.instance);
    }
}
