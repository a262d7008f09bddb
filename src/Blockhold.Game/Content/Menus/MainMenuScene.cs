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
/// parked by the cottage; a button per game mode, the level designer, settings, controls and quit, with a line
/// of the main keys under them (following the player's bindings). Title, buttons and line are one block that
/// shrinks to fit a small window or a large interface size; Esc closes the settings and the controls. A mode button loads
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
        canvas.MinReferenceSize = HudStyle.MinCanvas;
        var root = canvas.Transform;
        canvas.AddComponent<AudioSource>();
        var ui = canvas.AddComponent<UIManager>();

        // the title, the buttons and the hint in one block at the left, shrunk as one to fit a small window
        var layout = UiFactory.CreateRect(root, "MenuLayout");
        var fit = layout.SceneObject.AddComponent<UiFitToParent>();
        fit.Margin = 24;
        var block = layout.Transform;

        var (title, _) = HudWidgets.ShadowedText(block, "Title", Title, 150, HudStyle.Text, TextAlignment.MiddleLeft, shadowOffset: 7);
        title.Place(new Vector2(0, 1), new Vector2(0, 0), new Vector2(1000, 180));
        var tagline = HudWidgets.Label(block, "Tagline", "Build by day. Hold out by night.", 40, new Color(0.12f, 0.20f, 0.36f), Vector2.Zero, new Vector2(900, 56));
        tagline.Alignment = TextAlignment.MiddleLeft;
        tagline.RectTransform.Place(new Vector2(0, 1), new Vector2(8, -184), new Vector2(900, 56));

        // one row per button, in reference pixels from the column's top; a new button is one more row
        var column = UiFactory.CreateImage(block, "Buttons", HudStyle.StripBack);
        column.RaycastTarget = false;
        var modes = new UIButton[ModeLabels.Length];
        for (int i = 0; i < modes.Length; i++) modes[i] = MenuButton(column.Transform, ModeLabels[i], i, HudStyle.Button);
        float row = modes.Length + 0.25f;
        var designer = MenuButton(column.Transform, "Level designer", row++, HudStyle.ButtonQuiet);
        // the worlds: their button in the column, the chosen world's name beside it
        var worlds = WorldsPanelBuilder.Build(root);
        var strip = worlds.Open.Transform.Parent!.SceneObject;
        var worldsRect = worlds.Open.GetComponent<RectTransform>()!;
        worldsRect.SetParent(column.Transform, keepWorld: false);
        worldsRect.Place(new Vector2(0.5f, 1), new Vector2(0, -ColumnTop - row * RowStep), new Vector2(ButtonWidth, ButtonHeight));
        var chosenBack = UiFactory.CreateImage(block, "ChosenWorld", HudStyle.StripBack);
        chosenBack.RaycastTarget = false;
        chosenBack.RectTransform.Place(new Vector2(0, 1), new Vector2(ButtonWidth + 56, -(256 + ColumnTop + row++ * RowStep)), new Vector2(500, ButtonHeight));
        worlds.Chosen.RectTransform.SetParent(chosenBack.Transform, keepWorld: false);
        worlds.Chosen.RectTransform.Stretch();
        worlds.Chosen.RectTransform.OffsetMin = new Vector2(20, 0);
        worlds.Chosen.Alignment = TextAlignment.MiddleLeft;
        strip.SetActive(false);
        // Esc first leaves an open form (a new name, a delete to confirm), then closes the panel
        worlds.Panel.closesOnEscape = true;
        worlds.Panel.escape = () =>
        {
            if (worlds.Cancel.SceneObject.ActiveInHierarchy) Widget(worlds.Cancel).Click();
            else if (worlds.Keep.SceneObject.ActiveInHierarchy) Widget(worlds.Keep).Click();
            else ui.HideUiElement(WorldsPanelBuilder.PanelName);
        };
        var settingsButton = MenuButton(column.Transform, "Settings", row, HudStyle.ButtonQuiet, half: -1);
        var controlsButton = MenuButton(column.Transform, "Controls", row++, HudStyle.ButtonQuiet, half: 1);
        var quit = MenuButton(column.Transform, "Quit", row++, HudStyle.ButtonQuiet);
        settingsButton.elementToShow = MenuNames.Settings;
        controlsButton.elementToShow = MenuNames.Controls;
        float columnHeight = ColumnTop + row * RowStep - (RowStep - ButtonHeight) + ColumnTop;
        column.RectTransform.Place(new Vector2(0, 1), new Vector2(-20, -256), new Vector2(ButtonWidth + 60, columnHeight));

        var hint = HudWidgets.Label(block, "Controls", "", 30, new Color(0.08f, 0.13f, 0.24f), Vector2.Zero, new Vector2(1100, 44));
        hint.Alignment = TextAlignment.MiddleLeft;
        hint.RectTransform.Place(new Vector2(0, 1), new Vector2(8, -(256 + columnHeight + 16)), new Vector2(1100, 44));
        BindingText.Follow(hint, keys => $"{keys.MoveKeys()} to move and drive  ·  {keys.Name(KeyBindings.Drive)} gets in and out  ·  Esc pauses");
        layout.Place(new Vector2(0, 1), new Vector2(100, -40), new Vector2(1100, 256 + columnHeight + 16 + 44));

        var loading = MenuPanels.LoadingPanel(root);
        var settingsPanel = SettingsPanelBuilder.Build(root).Panel;
        ControlsPanelBuilder.Build(root);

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

    private const float ColumnTop = 30;
    private const float RowStep = 96;
    private const float ButtonHeight = 80;
    private const float ButtonWidth = 520;

    // half -1 or 1: the left or right half of a row shared by two buttons
    private static UIButton MenuButton(Transform column, string label, float row, Color color, int half = 0)
    {
        float width = half == 0 ? ButtonWidth : (ButtonWidth - 16) / 2;
        float x = half * (width + 16) / 2;
        var animated = HudWidgets.PlacedButton(column, label.Replace(" ", "", StringComparison.Ordinal), label, color, 40,
            new Vector2(0.5f, 1), new Vector2(x, -ColumnTop - row * RowStep), new Vector2(width, ButtonHeight));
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
