using System.Numerics;
using Blockhold.Engine;
using Blockhold.Engine.Rendering;
using Blockhold.Engine.Scenes;
using Blockhold.Engine.Ui;
using Blockhold.Game.Content.Ads;
using Blockhold.Game.Content.Enemies;
using Blockhold.Game.Content.Overlay;
using Blockhold.Game.GameFlow;
using Blockhold.Game.Players;
using Blockhold.Game.Saves;
using Blockhold.Game.Content.Vehicles;
using Blockhold.Game.Content.Items;
using Blockhold.Game.Content.Menus;
using Blockhold.Game.UI;
using Blockhold.Game.Voxels;

namespace Blockhold.Game.Content;

/// <summary>
/// Scene 1, "Game": the world with its atlas, the object activation, a player stand-in lifted onto the
/// terrain, the loading panel with its bar, the parent of the world's characters, and a free-look camera.
/// </summary>
public static class GameScene
{
    public const int Index = 1;
    public const string Name = "Game";

    /// <summary>Registers the scene with a runtime's scene list.</summary>
    public static void Register(Runtime runtime) => runtime.Scenes.Register(Index, Name, Build);

    public static void Build(Scene scene)
    {
        var atlas = new Material("Atlas", AtlasPainter.Paint());
        // the fog closes in at the far side of the built square, not in the middle of it
        scene.RenderSettings.FogStart = 90;
        scene.RenderSettings.FogEnd = 200;

        bool designer = scene.Runtime.Assets.Get<GameStartOptions>().designer;
        // the chosen world points the chunk files and the terrain at itself before anything is built
        var session = WorldSession.Of(scene.Runtime);
        session.Enter();
        var terrain = scene.Runtime.Service<SeededTerrain>();
        TimeOfDayManager? enemiesClock = null;
        Hud? gameHud = null;
        PlayerBuilder.Parts? playerParts = null;
        SceneObject player;
        if (designer)
        {
            player = PlayerBuilder.BuildDesigner(scene, new Vector3(0, 40, -20));
            var designerCanvas = UiFactory.CreateCanvas("DesignerHud", scene);
            designerCanvas.MinReferenceSize = HudStyle.MinCanvas;
            var label = UiFactory.CreateText(designerCanvas.Transform, "BlockKind", "", 28, new Color(0.97f, 0.97f, 0.98f), size: new Vector2(1800, 44));
            // along the bottom, as wide as the window less a margin
            label.RectTransform.AnchorMin = new Vector2(0, 0);
            label.RectTransform.AnchorMax = new Vector2(1, 0);
            label.RectTransform.SizeDelta = new Vector2(-80, 44);
            label.RectTransform.AnchoredPosition = new Vector2(0, 40);
            // over the world: a dark rim keeps it readable on any sky
            label.OutlineColor = HudStyle.Outline;
            var designerHud = player.AddComponent<DesignerHud>();
            designerHud.tool = player.GetComponent<SceneDesignerInteraction>();
            designerHud.label = label;
            DesignerMenu.Build(scene, designerCanvas);
        }
        else
        {
            // an endless world has room to look farther for open land; a built one keeps the start well inside it
            var start = SpawnPoint.Of(terrain, scene.Runtime.Service<WorldShape>().IsEndless ? 96 : 40);
            var parts = PlayerBuilder.Build(scene, start);
            player = parts.Player;
            player.Transform.EulerAngles = new Vector3(0, OpenDirection(terrain, start), 0);
            PlayerBuilder.BuildSafetyVolume(scene);

            var hud = HudBuilder.Build(scene, scene.Runtime.Assets.Get<GameItems>());
            gameHud = hud;
            playerParts = parts;
            parts.Health.playerHealthBar = hud.HealthBar;
            parts.Health.healthText = hud.HealthText;
            hud.ItemBar.blockInteraction = parts.Interaction;
            parts.Player.GetComponent<ViewToggle>()!.hudControls = hud.Controls;
            var burst = new SceneObject("BreakBurst", scene).AddComponent<BlockBreakBurst>();
            parts.Interaction.burst = burst;
            hud.ItemBar.playerWeaponsHolder = parts.Weapons;

            HudBuilder.Crosshair(hud.Canvas.Transform);
            HurtFlash.Build(hud.Canvas.Transform, parts.Health, parts.Head.Transform);
            var clock = new SceneObject("TimeOfDay", scene).AddComponent<TimeOfDayManager>();
            clock.timeUntilChangeText = HudBuilder.Countdown(hud.Canvas.Transform);
            enemiesClock = clock;
            AdsSceneBuilder.Build(scene, hud, scene.Runtime.Assets.Get<GameItems>(), clock);
        }
        new SceneObject("AudioManager", scene).AddComponent<AudioManager>();

        var entities = new SceneObject("Entities", scene);
        bool endless = scene.Runtime.Service<WorldShape>().IsEndless;
        if (enemiesClock is not null) EnemySpawnSetup.Create(scene, enemiesClock, entities.Transform, Vector3.Zero, (x, z) => terrain.Height(x, z), endless ? player.Transform : null);

        var optimizer = new SceneObject("ObjectOptimizer", scene).AddComponent<ObjectOptimizer>();
        optimizer.playerTransform = player.Transform;

        var canvas = UiFactory.CreateCanvas("Canvas", scene);
        var panel = UiFactory.CreatePanel(canvas.Transform, "LoadingPanel", new Color(0.08f, 0.10f, 0.14f, 0.92f));
        var title = UiFactory.CreateText(panel.Transform, "LoadingText", "Building the world", 48, new Color(0.92f, 0.94f, 0.96f), size: new Vector2(900, 72));
        title.RectTransform.AnchoredPosition = new Vector2(0, 70);
        var bar = UiFactory.CreateSlider(panel.Transform, "LoadingBar", new Color(0.2f, 0.22f, 0.26f), new Color(0.36f, 0.64f, 0.23f), size: new Vector2(900, 36));
        bar.Interactable = false;
        bar.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0, -20);
        panel.SceneObject.SetActive(false);

        var worldObject = new SceneObject("World", scene);
        var world = worldObject.AddComponent<World>();
        world.player = player;
        world.textureAtlas = atlas;
        world.loadingPanel = panel.SceneObject;
        world.loadingBar = bar;
        world.entities = entities;
        if (!designer) world.activeObjects.Add(player);
        AdvertBreaks.StartUpAfter(world);
        // vehicles, the truck to defend, the modes, pause and game over
        if (gameHud is not null && playerParts is not null)
        {
            var flow = GameFlowBuilder.Build(scene, gameHud, playerParts.Player, world);
            if (session.Current is not null) KeepPlayerState(scene, gameHud, playerParts, flow, enemiesClock);
            // the settings and the controls open over the pause panel; built last, on top of the HUD
            SettingsPanelBuilder.Build(gameHud.Canvas.Transform);
            ControlsPanelBuilder.Build(gameHud.Canvas.Transform);
        }
    }

    // after the world, so its first frame comes after the world has lifted the player and the vehicles
    private static void KeepPlayerState(Scene scene, Hud hud, PlayerBuilder.Parts player, GameFlowBuilder.Parts flow, TimeOfDayManager? clock)
    {
        var items = scene.Runtime.Assets.Get<GameItems>();
        var keeper = new SceneObject("PlayerState", scene).AddComponent<PlayerStateKeeper>();
        keeper.player = player.Player;
        keeper.controller = player.Controller;
        keeper.health = player.Health;
        keeper.drive = flow.Drive;
        keeper.weapons = player.Weapons;
        keeper.blockInteraction = player.Interaction;
        keeper.itemBar = items.ItemBar;
        keeper.mainInventory = items.MainInventory;
        keeper.itemBarDisplay = hud.ItemBar;
        keeper.mainInventoryDisplay = hud.MainInventory;
        keeper.clock = clock;
        keeper.gameModeData = scene.Runtime.Assets.Get<Session.GameModeData>();
        keeper.vehicles.Add(flow.Truck.Root.Transform);
        keeper.vehicles.Add(flow.Buggy.Root.Transform);
        keeper.vehicleParking = scene.Runtime.Find<VehicleParking>(includeInactive: true);
        var byName = items.All.GroupBy(i => i.Name).ToDictionary(g => g.Key, g => g.First());
        keeper.itemByName = name => byName.GetValueOrDefault(name);
        keeper.startItemBar = GameItems.StartingItemBar(items);
        keeper.startMainInventory = GameItems.StartingMainInventory(items);
    }

    // the player starts facing the lowest ground around the start, so the first view is of the land, not a
    // hillside; in a world made with a seed, the way that runs farthest, as the lowest there is often a cave's mouth
    private static float OpenDirection(SeededTerrain terrain, Vector3 start)
    {
        if (terrain.Seed is not null) return SpawnPoint.WayAhead(terrain, start);
        float best = 0, bestHeight = float.MaxValue;
        for (int i = 0; i < 8; i++)
        {
            float yaw = i * 45f;
            var dir = new Vector3(MathF.Sin(yaw * MathF.PI / 180f), 0, MathF.Cos(yaw * MathF.PI / 180f));
            float highest = 0;
            for (int d = 2; d <= 12; d += 2) highest = MathF.Max(highest, terrain.Height(start.X + dir.X * d, start.Z + dir.Z * d));
            if (highest < bestHeight) (best, bestHeight) = (yaw, highest);
        }
        return best;
    }
}
