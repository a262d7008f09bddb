using System.Numerics;
using Blockhold.Engine.Audio;
using Blockhold.Engine.Core;
using Blockhold.Engine.Physics;
using Blockhold.Engine.Platform;
using Blockhold.Engine.Rendering;
using Blockhold.Engine.Scenes;
using Blockhold.Engine.Ui;
using Blockhold.Game.Ads;
using Blockhold.Game.AI;
using Blockhold.Game.Content.Enemies;
using Blockhold.Game.Content.Menus;
using Blockhold.Game.GameFlow;
using Blockhold.Game.Players;
using Blockhold.Game.Session;
using Blockhold.Game.Tests.Players;
using Blockhold.Game.UI;

namespace Blockhold.Game.Tests.GameFlow;

/// <summary>
/// The two scenes in small: scene 0 is the real main menu; scene 1 is a floor with the player (marker, health
/// and seat switching), the game flow as the game scene adds it (modes, observer, game over, pause, the two
/// vehicles, the get-in button, the truck's bar), the panels and buttons from the menu builders, a notification
/// panel and an advert manager, on a canvas with the UI manager. Every load of scene 1 builds all of it anew,
/// as a restart does; <see cref="Game"/> is the latest.
/// </summary>
internal sealed class FlowFixture
{
    private readonly float? hourDuration;

    /// <param name="hourDuration">With a value, scene 1 also has the day and night clock (hours of that many seconds) and the game's enemy spawner.</param>
    public FlowFixture(GameMode mode = GameMode.FreeBuild, int startScene = 1, float? hourDuration = null, float step = 1f / 60f)
    {
        ResetStatics();
        this.hourDuration = hourDuration;
        Host = new HeadlessHost(seed: 3, step: step);
        Host.Runtime.Input.AddSource(Keys);
        Host.Runtime.Assets.Get<GameModeData>().Value = mode;
        Host.Runtime.Scenes.Register(0, MainMenuScene.Name, scene => Menu = MainMenuScene.Build(scene));
        Host.Runtime.Scenes.Register(1, "Game", BuildGame);
        Host.Runtime.Scenes.LoadNow(startScene);
        Host.StepFrame();
    }

    public HeadlessHost Host { get; }

    public KeyTaps Keys { get; } = new();

    public GameScene Game { get; private set; } = null!;

    public MainMenuScene.Parts? Menu { get; private set; }

    public int Builds { get; private set; }

    public Engine.Runtime Runtime => Host.Runtime;

    public int AdRequests => Runtime.Service<RunReport>().TryGetNumber("adRequests", out double n) ? (int)n : 0;

    public static void ResetStatics()
    {
        UIManager.instance = null;
        NotificationSystem.instance = null;
        GameUI.instance = null;
        AdsManager.instance = null;
        Blockhold.Game.AI.Player.instance = null;
        ObjectToDefend.instance = null;
        AudioManager.instance = null;
        PlayerHealth.playerDied = null;
        TruckHealth.objectDied = null;
    }

    /// <summary>Clicks a widget's button as the pointer would, then lets the press play out on real time.</summary>
    public void Click(UIButton button, double seconds = 0.3)
    {
        button.GetComponent<UiButton>()!.Click();
        Host.RunFor(seconds);
    }

    public void Tap(Engine.Input.Key key)
    {
        Keys.Tap(key);
        Host.StepFrame();
    }

    /// <summary>One build of scene 1.</summary>
    internal sealed class GameScene
    {
        public required Scene Scene { get; init; }
        public required SceneObject Player { get; init; }
        public required PlayerHealth Health { get; init; }
        public required GameFlowBuilder.Parts Flow { get; init; }
        public required MenuPanels.Dialog GameOver { get; init; }
        public required MenuPanels.Dialog Pause { get; init; }
        public required UIButton PauseButton { get; init; }
        public required SceneObject Crosshair { get; init; }
        public required UIElement Notification { get; init; }
        public required UiText NotificationText { get; init; }
        public required UIButton CloseNotification { get; init; }
        public required TruckHealth Truck { get; init; }
        public Transform? Enemies { get; init; }
        public int GameOverShows { get; set; }
    }

    private void BuildGame(Scene scene)
    {
        Builds++;
        var floor = new SceneObject("Floor", scene);
        var box = floor.AddComponent<BoxCollider>();
        box.Size = new Vector3(400, 1, 400);
        box.Center = new Vector3(0, -0.5f, 0);
        new SceneObject("AudioManager", scene).AddComponent<AudioManager>();
        new SceneObject("AdsManager", scene).AddComponent<AdsManager>();

        var canvas = UiFactory.CreateCanvas("HUD", scene);
        canvas.AddComponent<AudioSource>();
        canvas.AddComponent<UIManager>();
        var root = canvas.Transform;
        var gameOver = MenuPanels.GameOverPanel(root);
        var pause = MenuPanels.PausePanel(root);
        var pauseButton = MenuPanels.PauseButton(root);
        var crosshair = UiFactory.CreateRect(root, "Crosshair").SceneObject;

        var notice = UiFactory.CreateImage(root, "Notification", Color.Gray, size: new Vector2(900, 120));
        var element = notice.AddComponent<UIElement>();
        element.elementName = NotificationSystem.PanelName;
        notice.RectTransform.AnchoredPosition = element.startPos;
        var text = UiFactory.CreateText(notice.Transform, "Text", "", 32, Color.White);
        var close = UiFactory.CreateButton(notice.Transform, "Close", "x", Color.Gray, Color.White).AddComponent<UIButton>();
        close.elementToHide = NotificationSystem.PanelName;
        var notices = canvas.AddComponent<NotificationSystem>();
        notices.notificationText = text;
        notices.hideNotificationButton = close;

        var player = new SceneObject("Player", scene) { Tag = "Player" };
        player.AddComponent<CharacterMotor>();
        var health = player.AddComponent<PlayerHealth>();

        var flow = GameFlowBuilder.Build(scene, new GameFlowBuilder.Buttons(root, gameOver.First, gameOver.Second, pause.First, pause.Second, pauseButton), player);
        Transform? enemies = null;
        if (hourDuration is { } hour)
        {
            enemies = new SceneObject("Entities", scene).Transform;
            var clock = new SceneObject("TimeOfDay", scene).AddComponent<TimeOfDayManager>();
            clock.hourDuration = hour;
            EnemySpawnSetup.Create(scene, clock, enemies, Vector3.Zero, (_, _) => 0);
        }
        var game = new GameScene
        {
            Scene = scene,
            Player = player,
            Health = health,
            Flow = flow,
            GameOver = gameOver,
            Pause = pause,
            PauseButton = pauseButton,
            Crosshair = crosshair,
            Notification = element,
            NotificationText = text,
            CloseNotification = close,
            Truck = flow.Truck.Root.GetComponent<TruckHealth>()!,
            Enemies = enemies,
        };
        gameOver.Panel.OnShow.AddListener(() => game.GameOverShows++);
        Game = game;
    }
}
