using System.Numerics;
using Blockhold.Game.Content.Ads;
using Blockhold.Game.Content.Overlay;
using Blockhold.Game.Session;
using Blockhold.Game.Voxels;
using Blockhold.Engine.Timing;
using Blockhold.Engine.Rendering;
using Blockhold.Engine.Scenes;
using Blockhold.Engine.Ui;
using Blockhold.Engine.Vehicles;
using Blockhold.Game.Content.Sounds;
using Blockhold.Game.Content.Vehicles;
using Blockhold.Game.GameFlow;
using Blockhold.Game.Players;
using Blockhold.Game.UI;

namespace Blockhold.Game.Content.Menus;

/// <summary>
/// Adds the game flow to the game scene: the mode handler with its three modes, the game-state observer, the
/// game-over and pause components bound to the HUD's buttons (and Esc), the truck and the buggy with the chase
/// view (which hides the HUD's "Crosshair" objects while it is on), the get-in button with F, the player's seat
/// switching, and the truck's health bar. Call it after the
/// HUD and the player are built and before the world's first frame; the vehicles join the world's objects
/// that are lifted onto the terrain.
/// </summary>
public static class GameFlowBuilder
{
    /// <summary>The instructions object survival shows one after another, each once the player closed the one before (with the first-run keys).</summary>
    public static readonly string[] ObjectSurvivalMessages =
        Messages(action => SettingsKeyRow.DisplayName(KeyBindings.Defaults.First(d => d.action == action).key), "W A S D");

    /// <summary>The instructions naming the keys the player has bound.</summary>
    public static string[] ObjectSurvivalMessagesFor(KeyBindings keys) => Messages(keys.Name, keys.MoveKeys());

    private static string[] Messages(Func<string, string> key, string move) =>
    [
        "Keep the red truck in one piece! When night falls the monsters come for it, not for you.",
        $"Drive with {move}, {key(KeyBindings.Handbrake)} is the handbrake. {key(KeyBindings.Drive)} gets you out, and back in when you stand by the truck.",
        "Watch its health at the top. Get out and fight them off with your weapon: if the truck is destroyed, the game is over.",
    ];

    /// <summary>Where the vehicles wait, from the player's start: the truck close enough that its button shows at once.</summary>
    public static readonly Vector3 TruckOffset = new(2.5f, 0, 1f);
    public static readonly Vector3 BuggyOffset = new(-5.5f, 0, 4f);

    /// <summary>The HUD's buttons the flow answers, and the canvas it adds its own widgets to.</summary>
    public sealed record Buttons(Transform Canvas, UIButton Restart, UIButton GameOverMainMenu, UIButton Resume, UIButton PauseMainMenu, UIButton PauseButton);

    public sealed record Parts(
        SceneObject Flow,
        GameModeHandler Handler,
        ObjectSurvivalMode ObjectSurvival,
        GameStateObserver Observer,
        GameOver GameOver,
        PauseGame Pause,
        GameUI GameUI,
        DriveVehicle Drive,
        VehiclesData VehiclesData,
        VehicleBuilder.Built Truck,
        VehicleBuilder.Built Buggy,
        ChaseCamera CarCamera,
        TruckHealthBar.Parts TruckBar,
        UIButton GetInButton);

    public static Parts Build(Scene scene, Hud hud, SceneObject player, World? world = null) =>
        Build(scene, new Buttons(hud.Canvas.Transform, hud.RestartButton, hud.GameOverMainMenuButton, hud.ResumeButton, hud.PauseMainMenuButton, hud.PauseButton),
            player, world);

    public static Parts Build(Scene scene, Buttons buttons, SceneObject player, World? world = null)
    {
        var start = player.Transform.Position;
        bool endless = scene.Runtime.Service<WorldShape>().IsEndless;
        var area = endless ? EndlessArea(World.SizeIn(scene.Runtime)) : WorldArea(start, World.SizeIn(scene.Runtime));
        var truck = VehicleBuilder.Truck(scene, start + TruckOffset, 0, area);
        var buggy = VehicleBuilder.Buggy(scene, start + BuggyOffset, 25, area);
        var truckBar = TruckHealthBar.Build(buttons.Canvas);
        var truckHealth = truck.Root.GetComponent<TruckHealth>()!;
        truckHealth.healthBar = truckBar.Bar;
        truckHealth.healthText = truckBar.Text;
        truckHealth.receiveDamageClip = GameSounds.Hit;
        if (world is not null)
        {
            world.activeObjects.Add(truck.Root);
            world.activeObjects.Add(buggy.Root);
        }
        if (endless)
        {
            // a vehicle left far behind is switched off, and waits for its ground when the player comes back
            ObjectOptimizer.instance?.RegisterObject(truck.Root.Transform);
            ObjectOptimizer.instance?.RegisterObject(buggy.Root.Transform);
        }

        var carCameraObject = new SceneObject("CarCamera", scene);
        var camera = carCameraObject.AddComponent<Camera>();
        camera.FieldOfView = 70f;
        camera.FarClip = 400f;
        // over any other view that might still be on while driving
        camera.Depth = 2;
        var chase = carCameraObject.AddComponent<ChaseCamera>();
        var hide = carCameraObject.AddComponent<HideWhileActive>();
        foreach (var o in buttons.Canvas.SceneObject.Scene.AllObjects())
        {
            if (o.Name == "Crosshair" && IsUnder(o.Transform, buttons.Canvas)) hide.objects.Add(o);
        }
        carCameraObject.SetActive(false);

        var getIn = MenuPanels.GetInButton(buttons.Canvas);

        var flow = new SceneObject("GameFlow", scene);
        var gameUi = flow.AddComponent<GameUI>();
        gameUi.getInCarButton = getIn.SceneObject;
        var vehicles = flow.AddComponent<VehiclesData>();
        vehicles.vehicles.Add(truck.Vehicle);
        vehicles.vehicles.Add(buggy.Vehicle);

        var drive = player.GetComponent<DriveVehicle>() ?? player.AddComponent<DriveVehicle>();
        drive.carCamera = carCameraObject;
        drive.playerCamera = player;
        drive.vehiclesData = vehicles;
        var marker = player.GetComponent<AI.Player>() ?? player.AddComponent<AI.Player>();

        var handler = flow.AddComponent<GameModeHandler>();
        handler.currentMode = scene.Runtime.Assets.Get<GameModeData>();
        flow.AddComponent<FreeBuildMode>();
        flow.AddComponent<SurvivalMode>();
        var objectSurvival = flow.AddComponent<ObjectSurvivalMode>();
        objectSurvival.objectToDefend = truck.Root;
        objectSurvival.objectHealthBar = truckBar.Root;
        objectSurvival.player = marker;
        objectSurvival.vehicle = truck.Vehicle;
        objectSurvival.messages = ObjectSurvivalMessagesFor(scene.Runtime.Service<KeyBindings>());

        var parking = flow.AddComponent<VehicleParking>();
        parking.player = player.Transform;
        parking.vehicles.Add((truck.Controller, TruckOffset));
        parking.vehicles.Add((buggy.Controller, BuggyOffset));

        var observer = flow.AddComponent<GameStateObserver>();
        var gameOver = flow.AddComponent<GameOver>();
        var pause = flow.AddComponent<PauseGame>();
        AdvertBreaks.Between(gameOver, pause);
        flow.AddComponent<PlayableTimer>();

        Widget(getIn).OnClick.AddListener(drive.Action);
        Widget(buttons.Restart).OnClick.AddListener(() =>
        {
            scene.Runtime.Assets.Get<PlayTimes>().restartAt = RealClock.Seconds;
            gameOver.RestartLevel();
        });
        Widget(buttons.GameOverMainMenu).OnClick.AddListener(gameOver.MainMenu);
        Widget(buttons.Resume).OnClick.AddListener(() => pause.Pause(false));
        Widget(buttons.PauseMainMenu).OnClick.AddListener(pause.MainMenu);
        // like Esc: pausing only while the game runs, so a prompt that stopped time (and later restarts it)
        // cannot leave play running behind the pause panel
        Widget(buttons.PauseButton).OnClick.AddListener(() =>
        {
            if (!pause.IsPaused && pause.Time.TimeScale > 0) pause.Pause(true);
        });

        return new Parts(flow, handler, objectSurvival, observer, gameOver, pause, gameUi, drive, vehicles, truck, buggy, chase, truckBar, getIn);
    }

    /// <summary>An endless world's ground, as far as a vehicle may go: out to the wall at its end.</summary>
    public static Bounds EndlessArea(WorldSize size)
    {
        float edge = WorldShape.WorldEnd + size.ChunkSize;
        return new Bounds(new Vector3(-edge, -1000, -edge), new Vector3(edge, 1000, edge));
    }

    /// <summary>The square of chunk columns the world builds round a start position, as far as a vehicle may go.</summary>
    public static Bounds WorldArea(Vector3 start, WorldSize size)
    {
        int cs = size.ChunkSize, r = size.Radius;
        int x0 = (int)MathF.Floor(start.X / cs), z0 = (int)MathF.Floor(start.Z / cs);
        return new Bounds(
            new Vector3((x0 - r) * cs - 0.5f, -1000, (z0 - r) * cs - 0.5f),
            new Vector3((x0 + r + 1) * cs - 0.5f, 1000, (z0 + r + 1) * cs - 0.5f));
    }

    private static UiButton Widget(UIButton button) => button.GetComponent<UiButton>()!;

    private static bool IsUnder(Transform t, Transform root)
    {
        for (var p = t; p is not null; p = p.Parent)
        {
            if (p == root) return true;
        }
        return false;
    }
}
