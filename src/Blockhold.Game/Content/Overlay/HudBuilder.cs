using System.Globalization;
using System.Numerics;
using Blockhold.Engine.Audio;
using Blockhold.Engine.Rendering;
using Blockhold.Engine.Scenes;
using Blockhold.Engine.Ui;
using Blockhold.Game.Content.Items;
using Blockhold.Game.Content.Sounds;
using Blockhold.Game.Inventories;
using Blockhold.Game.UI;
using static Blockhold.Game.Content.Overlay.HudWidgets;

namespace Blockhold.Game.Content.Overlay;

/// <summary>
/// Builds the game scene's interface on one canvas in the 1920 × 1080 reference space: the health bar at the
/// top left, the item bar with its slot numbers at the bottom, and every named panel (the main
/// inventory, notifications, pause, game over, loading, the rate prompt and the rewarded offer), each hidden
/// off to the left until it is shown. The UI manager, the notification system and the HUD's keys live on the
/// canvas itself. The game scene and small test scenes build it the same way.
/// </summary>
public static class HudBuilder
{
    /// <summary>Builds the HUD into <paramref name="scene"/>, showing the inventories of <paramref name="items"/>.</summary>
    public static Hud Build(Scene scene, GameItems items)
    {
        var canvas = UiFactory.CreateCanvas("HUD", scene);
        canvas.MinReferenceSize = HudStyle.MinCanvas;
        // built switched off and switched on at the end, so every component starts with its settings in place,
        // as if it had been stored with the scene
        canvas.SceneObject.SetActive(false);
        var root = canvas.Transform;
        canvas.AddComponent<AudioSource>();
        var manager = canvas.AddComponent<UIManager>();

        var (healthBar, healthText) = HealthPanel(root);
        var itemBar = ItemBarPanel(root, items.ItemBar);
        var pauseButton = CornerButton(root, "PauseButton", "II", new Vector2(1, 1), new Vector2(-32, -32));

        var (inventoryPanel, mainInventory) = InventoryPanel(root, items.MainInventory);
        var (notificationPanel, notificationText, closeNotification) = NotificationPanel(root);

        var pause = Panel(root, "Pause", new Vector2(640, 620), 40, "Paused");
        var resume = DialogButton(pause.Transform, "Resume", "Resume", new Vector2(0, 150), HudStyle.Button);
        var pauseSettings = DialogButton(pause.Transform, "Settings", "Settings", new Vector2(0, 40), HudStyle.ButtonQuiet);
        pauseSettings.elementToShow = "Settings";
        var pauseControls = DialogButton(pause.Transform, "Controls", "Controls", new Vector2(0, -70), HudStyle.ButtonQuiet);
        pauseControls.elementToShow = "Controls";
        var pauseMenu = DialogButton(pause.Transform, "MainMenu", "Main menu", new Vector2(0, -180), HudStyle.ButtonQuiet);

        var gameOver = Panel(root, "GameOver", new Vector2(640, 470), 40, "Game over", HudStyle.ButtonDanger);
        var restart = DialogButton(gameOver.Transform, "Restart", "Restart", new Vector2(0, 10), HudStyle.Button);
        var gameOverMenu = DialogButton(gameOver.Transform, "MainMenu", "Main menu", new Vector2(0, -110), HudStyle.ButtonQuiet);

        var loading = Panel(root, "LoadingPanel", new Vector2(820, 240), 0, "Loading");
        var loadingBar = Bar(loading.Transform, "LoadingBar", new Vector2(0, -40), new Vector2(680, 30), HudStyle.LoadingFill);

        var rate = Panel(root, "RatePanel", new Vector2(820, 470), 40, "Enjoying the game?");
        Label(rate.Transform, "Question", "Tell others what you think in the store.", 32, HudStyle.TextDim, new Vector2(0, 70), new Vector2(720, 60));
        rate.closesOnEscape = true;
        var rateNow = DialogButton(rate.Transform, "Rate", "Rate now", new Vector2(0, -30), HudStyle.Button);
        var rateLater = DialogButton(rate.Transform, "Later", "Later", new Vector2(-170, -150), HudStyle.ButtonQuiet, new Vector2(300, 80));
        var rateNever = DialogButton(rate.Transform, "Never", "Never", new Vector2(170, -150), HudStyle.ButtonQuiet, new Vector2(300, 80));

        var consent = Panel(root, "RewardedAdConsent", new Vector2(820, 420), 40, "A free item");
        var consentText = Label(consent.Transform, "ConsentText", "Watch a short video for a free item?", 32, HudStyle.TextDim,
            new Vector2(0, 50), new Vector2(720, 100));
        consentText.Wrap = true;
        var consentYes = DialogButton(consent.Transform, "Yes", "Watch", new Vector2(-170, -110), HudStyle.Button, new Vector2(300, 90));
        var consentNo = DialogButton(consent.Transform, "No", "No thanks", new Vector2(170, -110), HudStyle.ButtonQuiet, new Vector2(300, 90));
        consentNo.elementToHide = "RewardedAdConsent";
        consent.closesOnEscape = true;

        // the panels with buttons keep the pointer free while they show (the advert prompts have their own keeper)
        foreach (var panel in new[] { inventoryPanel, pause, gameOver }) panel.needsPointer = true;

        var notifications = canvas.AddComponent<NotificationSystem>();
        notifications.notificationText = notificationText;
        notifications.hideNotificationButton = closeNotification;
        canvas.AddComponent<DataFolderNotice>();

        var controls = canvas.AddComponent<HudControls>();
        controls.inventoryPanel = inventoryPanel;
        controls.itemBar = itemBar;
        canvas.SceneObject.SetActive(true);

        return new Hud
        {
            Canvas = canvas,
            Manager = manager,
            Notifications = notifications,
            Controls = controls,
            HealthBar = healthBar,
            HealthText = healthText,
            ItemBar = itemBar,
            MainInventory = mainInventory,
            InventoryPanel = inventoryPanel,
            NotificationPanel = notificationPanel,
            GameOverPanel = gameOver,
            RestartButton = restart,
            GameOverMainMenuButton = gameOverMenu,
            PausePanel = pause,
            ResumeButton = resume,
            PauseMainMenuButton = pauseMenu,
            PauseSettingsButton = pauseSettings,
            PauseButton = pauseButton,
            LoadingPanel = loading,
            LoadingBar = loadingBar,
            RatePanel = rate,
            RateButton = rateNow,
            RateLaterButton = rateLater,
            RateNeverButton = rateNever,
            RewardedAdConsentPanel = consent,
            ConsentText = consentText,
            ConsentYesButton = consentYes,
            ConsentNoButton = consentNo,
        };
    }

    /// <summary>The time until night (or day), at the top left under the health bars, rimmed so it reads on any sky.</summary>
    public static UiText Countdown(Transform canvas)
    {
        var (box, text) = ShadowedText(canvas, "TimeUntilChange", "", 34, HudStyle.Text, TextAlignment.MiddleLeft);
        box.Place(new Vector2(0, 1), new Vector2(36, -198), new Vector2(460, 50));
        // HUD furniture: under every panel that slides over it
        box.Transform.SetAsFirstSibling();
        return text;
    }

    /// <summary>A small cross at the centre of the view, white on a dark rim so it reads on light and dark blocks.</summary>
    public static SceneObject Crosshair(Transform canvas)
    {
        // white on a dark rim, so it reads on pale blocks by day and dark ones at night; the white stays at
        // least two pixels wide in a 720-line window
        var rim = new Color(0.03f, 0.03f, 0.04f, 0.9f);
        var ink = new Color(1f, 1f, 1f, 1f);
        var cross = UiFactory.CreateRect(canvas, "Crosshair", new Vector2(38, 38));
        foreach (var (size, color) in new[] { (new Vector2(38, 10), rim), (new Vector2(10, 38), rim), (new Vector2(32, 4), ink), (new Vector2(4, 32), ink) })
        {
            var bar = UiFactory.CreateImage(cross.Transform, "Bar", color, size: size);
            bar.RaycastTarget = false;
        }
        // under every panel of the HUD
        cross.Transform.SetAsFirstSibling();
        return cross.SceneObject;
    }

    /// <summary>The template of one item bar view: icon, button, bar binding, drag handler and a hidden highlight frame.</summary>
    public static ObjectTemplate BarItemTemplate() => new("BarItem", root => ItemView(root, bar: true));

    /// <summary>The template of one main inventory view.</summary>
    public static ObjectTemplate InventoryItemTemplate() => new("InventoryItem", root => ItemView(root, bar: false));

    private static void ItemView(SceneObject root, bool bar)
    {
        var rect = root.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(HudStyle.Slot);
        var icon = root.AddComponent<UiImage>();
        var button = root.AddComponent<UiButton>();
        button.TargetGraphic = icon;
        button.HighlightedColor = new Color(1.08f, 1.08f, 1.08f);
        var uiButton = root.AddComponent<UIButton>();
        uiButton.clickClip = GameSounds.Click;
        // a tap chooses at once; the press plays on after it
        uiButton.waitForAnimationToFinish = false;
        if (bar)
        {
            var view = root.AddComponent<BarItemUI>();
            var frame = new SceneObject("Highlight", root.Transform);
            var frameRect = frame.AddComponent<RectTransform>();
            frameRect.Stretch(-7);
            var outline = frame.AddComponent<UiImage>();
            outline.Style = UiImageStyle.Outline;
            outline.OutlineThickness = 5;
            outline.Color = HudStyle.Highlight;
            outline.RaycastTarget = false;
            frame.SetActive(false);
            view.highlightObject = frame;
        }
        else
        {
            root.AddComponent<InventoryItemUI>();
        }
        root.AddComponent<ItemDragHandler>();
    }

    private static (UiSlider bar, UiText text) HealthPanel(Transform root)
    {
        var back = UiFactory.CreateImage(root, "Health", HudStyle.StripBack);
        back.RaycastTarget = false;
        back.RectTransform.Place(new Vector2(0, 1), new Vector2(32, -32), new Vector2(460, 72));
        var bar = UiFactory.CreateSlider(back.Transform, "HealthBar", HudStyle.HealthBack, HudStyle.HealthFill);
        RectOf(bar).Stretch(10);
        ShowsValueOnly(bar);
        var (box, text) = ShadowedText(back.Transform, "HealthText", "HP", 32, HudStyle.Text, TextAlignment.MiddleCenter);
        box.Stretch();
        return (bar, text);
    }

    private static ItemBar ItemBarPanel(Transform root, Inventory inventory)
    {
        float width = HudStyle.BarSlots * HudStyle.Slot + (HudStyle.BarSlots - 1) * HudStyle.SlotGap + 2 * HudStyle.BarPadding;
        float height = HudStyle.Slot + 2 * HudStyle.BarPadding;
        // the strip's own image catches drops: a drop anywhere on the bar lands on the bar
        var back = UiFactory.CreateImage(root, "ItemBar", HudStyle.StripBack);
        back.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 28), new Vector2(width, height));
        SlotFrames(back.Transform, HudStyle.BarSlots, HudStyle.BarSlots, new Vector2(HudStyle.BarPadding, HudStyle.BarPadding));
        Grid(back.Transform, HudStyle.BarSlots, new Vector2(HudStyle.BarPadding, HudStyle.BarPadding),
            new Vector2(width - 2 * HudStyle.BarPadding, HudStyle.Slot));
        var numbers = UiFactory.CreateRect(back.Transform, "SlotNumbers");
        numbers.Stretch();
        for (int i = 0; i < HudStyle.BarSlots; i++)
        {
            var (box, number) = ShadowedText(numbers.Transform, $"Number{i + 1}", (i + 1).ToString(CultureInfo.InvariantCulture), HudStyle.MinFontSize,
                HudStyle.Text, TextAlignment.UpperLeft);
            box.Place(new Vector2(0, 1),
                new Vector2(HudStyle.BarPadding + i * (HudStyle.Slot + HudStyle.SlotGap) + 6, -HudStyle.BarPadding - 2), new Vector2(HudStyle.Slot - 12, 34));
            int slot = i;
            BindingText.Follow(number, keys => keys.Name(KeyBindings.Slot(slot)));
        }
        var display = back.AddComponent<ItemBar>();
        display.inventory = inventory;
        display.itemUIPrefab = BarItemTemplate();
        return display;
    }

    private static (UIElement panel, MainInventory display) InventoryPanel(Transform root, Inventory inventory)
    {
        float gridW = HudStyle.InventoryColumns * HudStyle.Slot + (HudStyle.InventoryColumns - 1) * HudStyle.SlotGap;
        float gridH = HudStyle.InventoryRows * HudStyle.Slot + (HudStyle.InventoryRows - 1) * HudStyle.SlotGap;
        const float top = 92, bottom = 64;
        var size = new Vector2(gridW + 2 * HudStyle.PanelPadding, gridH + top + bottom);
        var panel = Panel(root, "Inventory", size, 40, "Inventory");
        var origin = new Vector2(HudStyle.PanelPadding, top);
        SlotFrames(panel.Transform, HudStyle.InventoryColumns * HudStyle.InventoryRows, HudStyle.InventoryColumns, origin);
        Grid(panel.Transform, HudStyle.InventoryColumns, origin, new Vector2(gridW, gridH));
        var hint = Label(panel.Transform, "Hint", "", HudStyle.MinFontSize, HudStyle.TextDim, Vector2.Zero, new Vector2(gridW, 40));
        hint.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 12), new Vector2(gridW, 40));
        BindingText.Follow(hint, keys => $"Drag items onto the bar  ·  {keys.Name(KeyBindings.Inventory)} closes");
        panel.closesOnEscape = true;
        var close = CornerButton(panel.Transform, "Close", "×", new Vector2(1, 1), new Vector2(-14, -14));
        close.elementToHide = "Inventory";
        var display = panel.AddComponent<MainInventory>();
        display.inventory = inventory;
        display.itemUIPrefab = InventoryItemTemplate();
        return (panel, display);
    }

    private static (UIElement panel, UiText text, UIButton close) NotificationPanel(Transform root)
    {
        var panel = Panel(root, "Notification", new Vector2(880, 120), 448, title: null);
        // just under the top edge, however tall the canvas is
        panel.topMargin = 24;
        var stripe = UiFactory.CreateImage(panel.Transform, "Accent", HudStyle.Accent);
        stripe.RaycastTarget = false;
        stripe.RectTransform.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(8, 120));
        var text = UiFactory.CreateText(panel.Transform, "NotificationText", "", 32, HudStyle.Text, TextAlignment.MiddleLeft);
        text.Wrap = true;
        text.RectTransform.Stretch();
        text.RectTransform.OffsetMin = new Vector2(34, 10);
        text.RectTransform.OffsetMax = new Vector2(-100, -10);
        var close = CornerButton(panel.Transform, "Close", "×", new Vector2(1, 0.5f), new Vector2(-22, 0));
        close.elementToHide = NotificationSystem.PanelName;
        return (panel, text, close);
    }

    private static UiSlider Bar(Transform parent, string name, Vector2 position, Vector2 size, Color fill)
    {
        var bar = UiFactory.CreateSlider(parent, name, new Color(0.12f, 0.13f, 0.16f), fill, size: size);
        RectOf(bar).AnchoredPosition = position;
        ShowsValueOnly(bar);
        return bar;
    }

    /// <summary>Dark squares behind the cells of a grid, a little larger than the cells, drawn under the views.</summary>
    private static void SlotFrames(Transform parent, int count, int columns, Vector2 origin)
    {
        var frames = UiFactory.CreateRect(parent, "Slots");
        frames.Stretch();
        float m = HudStyle.SlotFrameMargin, step = HudStyle.Slot + HudStyle.SlotGap;
        for (int i = 0; i < count; i++)
        {
            int c = i % columns, r = i / columns;
            var frame = UiFactory.CreateImage(frames.Transform, $"Slot{i + 1}", HudStyle.SlotBack);
            frame.RaycastTarget = false;
            frame.RectTransform.Place(new Vector2(0, 1), new Vector2(origin.X + c * step - m, -(origin.Y + r * step - m)), new Vector2(HudStyle.Slot + 2 * m));
            Edge(frame.Transform, HudStyle.SlotEdge);
        }
    }

    private static UiGridLayout Grid(Transform parent, int columns, Vector2 origin, Vector2 size)
    {
        var grid = UiFactory.CreateGrid(parent, "Grid", new Vector2(HudStyle.Slot), new Vector2(HudStyle.SlotGap));
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = columns;
        grid.GetComponent<RectTransform>()!.Place(new Vector2(0, 1), new Vector2(origin.X, -origin.Y), size);
        return grid;
    }
}
