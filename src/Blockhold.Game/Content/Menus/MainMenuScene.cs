using System.Numerics;
using Blockhold.Engine.Timing;
using Blockhold.Engine;
using Blockhold.Engine.Audio;
using Blockhold.Engine.Rendering;
using Blockhold.Engine.Scenes;
using Blockhold.Engine.Ui;
using Blockhold.Game.Content.Overlay;
using Blockhold.Game.Content.Vehicles;
using Blockhold.Game.GameFlow;
using Blockhold.Game.Session;
using Blockhold.Game.UI;

namespace Blockhold.Game.Content.Menus;

/// <summary>
/// Scene 0, "MainMenu": the game's title over a slowly circling island of its own blocks, with the red truck
/// parked by the cottage; a button per game mode, the level designer, settings and quit. A mode button loads
/// the game scene behind "LoadingPanel"; the world's build then shows its own loading bar.
/// </summary>
public static class MainMenuScene
{
    public const int Index = 0;
    public const string Name = "MainMenu";
    public const string Title = "BLOCKHOLD";

    /// <summary>The mode buttons' labels, in the order of the modes' values.</summary>
    public static readonly string[] ModeLabels = ["Free build", "Survival", "Defend the truck"];

    /// <summary>What the menu holds, for tests and the executable's scripted runs.</summary>
    public sealed record Parts(MainMenuManager Manager, UIManager Ui, UIButton[] ModeButtons, UIButton Designer, UIButton Settings, UIButton Quit,
        UIElement LoadingPanel, UIElement SettingsPanel);

    public static void Register(Runtime runtime) => runtime.Scenes.Register(Index, Name, scene => Build(scene));

    public static Parts Build(Scene scene)
    {
        var settings = scene.RenderSettings;
        settings.AmbientColor = new Color(1f, 0.97f, 0.92f);
        settings.FogColor = new Color(0.62f, 0.78f, 0.95f);
        settings.FogStart = 70;
        settings.FogEnd = 160;
        var sky = new Material("Sky");
        sky.SetColor("_SkyTint", TimeOfDayManager.DefaultDaySkyColor);
        settings.SkyMaterial = sky;

        var island = new SceneObject("Island", scene);
        island.AddComponent<MeshComponent>().Mesh = MenuDiorama.Build(MenuDiorama.Blocks());
        island.AddComponent<MeshRenderer>().Material = new Material("Atlas", AtlasPainter.Paint());
        ParkedTruck(scene);

        var cameraObject = new SceneObject("MenuCamera", scene);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 55;
        camera.FarClip = 300;
        camera.ClearColor = new Color(0.55f, 0.74f, 0.95f);
        cameraObject.AddComponent<MenuCamera>();

        var canvas = UiFactory.CreateCanvas("MenuCanvas", scene);
        var root = canvas.Transform;
        canvas.AddComponent<AudioSource>();
        var ui = canvas.AddComponent<UIManager>();

        var (title, _) = HudWidgets.ShadowedText(root, "Title", Title, 150, HudStyle.Text, TextAlignment.MiddleLeft, shadowOffset: 7);
        title.Place(new Vector2(0, 1), new Vector2(110, -70), new Vector2(1100, 190));
        var tagline = HudWidgets.Label(root, "Tagline", "Build by day. Hold out by night.", 40, new Color(0.12f, 0.20f, 0.36f), Vector2.Zero, new Vector2(900, 60));
        tagline.Alignment = TextAlignment.MiddleLeft;
        tagline.RectTransform.Place(new Vector2(0, 1), new Vector2(118, -250), new Vector2(900, 60));

        var column = UiFactory.CreateImage(root, "Buttons", HudStyle.StripBack);
        column.RaycastTarget = false;
        column.RectTransform.Place(new Vector2(0, 1), new Vector2(90, -320), new Vector2(580, 644));
        var modes = new UIButton[ModeLabels.Length];
        for (int i = 0; i < modes.Length; i++) modes[i] = MenuButton(column.Transform, ModeLabels[i], i, HudStyle.Button);
        var designer = MenuButton(column.Transform, "Level designer", 3.25f, HudStyle.ButtonQuiet);
        var settingsButton = MenuButton(column.Transform, "Settings", 4.25f, HudStyle.ButtonQuiet);
        var quit = MenuButton(column.Transform, "Quit", 5.25f, HudStyle.ButtonQuiet);
        settingsButton.elementToShow = MenuNames.Settings;

        var hint = HudWidgets.Label(root, "Controls", "WASD to move and drive  ·  F gets in and out  ·  Esc pauses", 28, new Color(0.10f, 0.16f, 0.28f),
            Vector2.Zero, new Vector2(1100, 44));
        hint.Alignment = TextAlignment.MiddleLeft;
        hint.RectTransform.Place(new Vector2(0, 0), new Vector2(110, 40), new Vector2(1100, 44));

        var loading = MenuPanels.LoadingPanel(root);
        WorldsPanelBuilder.Build(root);
        var settingsPanel = SettingsPanelBuilder.Build(root).Panel;

        var manager = canvas.AddComponent<MainMenuManager>();
        manager.gameModeData = scene.Runtime.Assets.Get<GameModeData>();
        for (int i = 0; i < modes.Length; i++)
        {
            int mode = i;
            Widget(modes[i]).OnClick.AddListener(() => Choose(manager, mode, designerStart: false));
        }
        Widget(designer).OnClick.AddListener(() => Choose(manager, (int)GameMode.FreeBuild, designerStart: true));
        Widget(quit).OnClick.AddListener(manager.QuitGame);
        return new Parts(manager, ui, modes, designer, settingsButton, quit, loading, settingsPanel);
    }

    // the designer opens the same game scene in free building, with the flying camera in place of the player
    private static void Choose(MainMenuManager manager, int mode, bool designerStart)
    {
        var runtime = manager.Runtime;
        runtime.Assets.Get<GameStartOptions>().designer = designerStart;
        runtime.Assets.Get<PlayTimes>().modeChosenAt = RealClock.Seconds;
        manager.LoadGame(mode);
    }

    private static UIButton MenuButton(Transform column, string label, float row, Color color)
    {
        var animated = HudWidgets.PlacedButton(column, label.Replace(" ", "", StringComparison.Ordinal), label, color, 40,
            new Vector2(0.5f, 1), new Vector2(0, -30 - row * 96), new Vector2(520, 80));
        // a choice answers at once; the press plays on over the loading panel
        animated.waitForAnimationToFinish = false;
        return animated;
    }

    private static UiButton Widget(UIButton button) => button.GetComponent<UiButton>()!;

    private static void ParkedTruck(Scene scene)
    {
        // by the cottage's door, on the grass in front of it
        int x = 16, z = 4;
        var truck = new SceneObject("ParkedTruck", scene);
        float y = MenuDiorama.Ground(x, z) + 0.5f;
        truck.Transform.Position = new Vector3(x - MenuDiorama.Size / 2f + 0.5f, y, z - MenuDiorama.Size / 2f + 0.5f);
        truck.Transform.Rotation = Rotations.FromEuler(0, 70, 0);
        var chassis = new SceneObject("Chassis", truck.Transform);
        VehicleModels.Truck(chassis.Transform);
    }
}
