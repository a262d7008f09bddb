using System.Numerics;
using Blockhold.Engine.Physics;
using Blockhold.Engine.Platform;
using Blockhold.Engine.Scenes;
using Blockhold.Engine.Storage;
using Blockhold.Engine.Ui;
using Blockhold.Game.Content.Ads;
using Blockhold.Game.Content.Items;
using Blockhold.Game.Content.Menus;
using Blockhold.Game.Content.Overlay;
using Blockhold.Game.GameFlow;
using Blockhold.Game.Players;
using Blockhold.Game.Tests.GameFlow;
using Blockhold.Game.UI;

namespace Blockhold.Game.Tests.Content;

/// <summary>
/// Every screen of the game laid out at the ends of what the player can choose: the smallest and largest
/// interface size (and the steps between), in the smallest window and in every shape from 4:3 to 32:9. In play
/// and with each panel shown in turn, nothing may leave the window, overlap, show of a hidden panel or be
/// drawn over a shown panel; at the default size in a 1280 × 720 window no text is too small to read.
/// </summary>
public sealed class LayoutTests : IDisposable
{
    private readonly string dataFolder = Directory.CreateTempSubdirectory("blockhold-layout-").FullName;

    // a settings write may still be landing on its worker
    public void Dispose()
    {
        try { Directory.Delete(dataFolder, recursive: true); } catch (IOException) { }
    }

    public static TheoryData<int, int, float> Shapes()
    {
        var data = new TheoryData<int, int, float>();
        // the smallest window in 16:9, 4:3 and 32:9, a 3:1 and a 21:9 window, and the common sizes
        foreach (var (w, h) in new[] { (640, 360), (640, 480), (1280, 360), (1200, 400), (2560, 1080), (960, 720), (1280, 720), (1920, 1080) })
        {
            foreach (float scale in new[] { SettingsStore.MinUiScale, 1f, 1.5f, SettingsStore.MaxUiScale }) data.Add(w, h, scale);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_game_screen_and_each_of_its_panels_fit_the_window(int width, int height, float uiScale)
    {
        var host = Host(width, height);
        FlowFixture.ResetStatics();
        Hud hud = null!;
        SettingsPanelBuilder.Parts settings = null!;
        GameFlowBuilder.Parts flow = null!;
        AdsScene ads = null!;
        host.LoadScene(1, "layout", scene =>
        {
            var items = scene.Runtime.Assets.Get<GameItems>();
            var player = new SceneObject("Player", scene) { Tag = "Player" };
            player.AddComponent<CharacterMotor>();
            player.AddComponent<PlayerHealth>();
            var weapons = player.AddComponent<PlayerWeapons>();
            weapons.weaponHolder = new SceneObject("WeaponHolder", player.Transform).Transform;
            hud = HudBuilder.Build(scene, items);
            hud.ItemBar.blockInteraction = player.AddComponent<BlockInteraction>();
            hud.ItemBar.playerWeaponsHolder = weapons;
            HudBuilder.Crosshair(hud.Canvas.Transform);
            var clock = new SceneObject("TimeOfDay", scene).AddComponent<TimeOfDayManager>();
            clock.timeUntilChangeText = HudBuilder.Countdown(hud.Canvas.Transform);
            ads = AdsSceneBuilder.Build(scene, hud, items, clock);
            flow = GameFlowBuilder.Build(scene, hud, player);
            settings = SettingsPanelBuilder.Build(hud.Canvas.Transform);
            ControlsPanelBuilder.Build(hud.Canvas.Transform);
        });
        host.StepFrame();
        host.Runtime.Service<UiSystem>().UiScale = uiScale;
        // everything the HUD can show at once: the truck's bar, the get-in button, the small house advert
        flow.TruckBar.Root.SetActive(true);
        flow.GetInButton.SceneObject.SetActive(true);
        ads.HouseBadge.content!.SetActive(true);
        ads.HouseBadgeAd.HouseAdText!.SetActive(true);
        ads.HouseBadgeAd.HouseAdText.GetComponent<UiText>()!.Text = "Try our other game";
        host.RunFor(1);

        var problems = new List<string>();
        Look(host, "in play", problems);
        problems.AddRange(new LayoutCheck(host.Runtime.Service<UiSystem>(), host.Runtime.ScreenSize).UnreadableOverTheWorld().Select(p => $"[in play] {p}"));
        var manager = hud.Manager;
        foreach (var name in new[] { "Pause", "GameOver", "Inventory", "Notification", "RatePanel", "RewardedAdConsent", "LoadingPanel", SettingsPanelBuilder.PanelName, MenuNames.Controls })
        {
            if (name == "Notification") hud.Notifications.ShowInfo("Keep the red truck in one piece! When night falls the monsters come for it, not for you.");
            else manager.ShowUiElement(name);
            host.RunFor(0.6);
            Look(host, name, problems);
            manager.HideUiElement(name);
            host.RunFor(0.6);
        }
        // the full-screen house advert, on its own canvas over everything (held up without a picture to wait for)
        ads.HouseAdvert.Enabled = false;
        ads.HouseInterstitial.SetActive(true);
        ads.HouseAdvert.content!.SetActive(true);
        ads.HouseInterstitialAd.CloseButton!.SetActive(true);
        host.RunFor(0.2);
        Look(host, "house advert", problems);
        Assert.True(problems.Count == 0, $"at {width}×{height}, interface {uiScale:P0}:\n" + string.Join("\n", problems.Distinct().Take(40)));
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_main_menu_and_its_panels_fit_the_window(int width, int height, float uiScale)
    {
        var host = Host(width, height);
        FlowFixture.ResetStatics();
        MainMenuScene.Parts menu = null!;
        host.LoadScene(0, MainMenuScene.Name, scene => menu = MainMenuScene.Build(scene));
        host.StepFrame();
        host.Runtime.Service<UiSystem>().UiScale = uiScale;
        host.RunFor(1);

        var problems = new List<string>();
        Look(host, "menu", problems);
        foreach (var panel in menu.Ui.UiElements.Where(p => p.ElementName != MenuNames.LoadingPanel).Append(menu.LoadingPanel))
        {
            menu.Ui.ShowUiElement(panel.ElementName);
            host.RunFor(0.6);
            Look(host, panel.ElementName, problems);
            menu.Ui.HideUiElement(panel.ElementName);
            host.RunFor(0.6);
        }
        Assert.True(problems.Count == 0, $"at {width}×{height}, interface {uiScale:P0}:\n" + string.Join("\n", problems.Distinct().Take(40)));
    }

    private HeadlessHost Host(int width, int height)
    {
        var host = new HeadlessHost(seed: 2);
        host.Runtime.ScreenSize = new Vector2(width, height);
        host.Runtime.Assets.Get<StoragePaths>().DataFolderPath = dataFolder;
        return host;
    }

    private static void Look(HeadlessHost host, string state, List<string> problems)
    {
        var check = new LayoutCheck(host.Runtime.Service<UiSystem>(), host.Runtime.ScreenSize);
        problems.AddRange(check.All().Select(p => $"[{state}] {p}"));
        // at the default size in the first window, nothing is too small to read: 18.5 px of font stands 12 px tall
        var screen = host.Runtime.ScreenSize;
        if (screen != new Vector2(1280, 720) || host.Runtime.Service<UiSystem>().UiScale != 1f) return;
        problems.AddRange(host.Runtime.Overlay.Items.ToArray()
            .Where(i => i.Text is { Length: > 0 } && i.FontSize < 18.5f && i.Rect.XMax > 0 && i.Rect.X < screen.X)
            .Select(i => $"[{state}] \"{i.Text}\" is drawn at {i.FontSize:0.0} px"));
    }
}
