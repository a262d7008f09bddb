using System.Numerics;
using System.Text.Json.Nodes;
using Blockhold.Engine.Input;
using Blockhold.Engine.Net;
using Blockhold.Engine.Platform;
using Blockhold.Engine.Scenes;
using Blockhold.Engine.Storage;
using Blockhold.Engine.Ui;
using Blockhold.Game.Ads;
using Blockhold.Game.Content.Ads;
using Blockhold.Game.Content.Overlay;
using Blockhold.Game.Content.Items;
using Blockhold.Game.GameFlow;
using Blockhold.Game.Inventories;
using Blockhold.Game.Players;
using Blockhold.Game.Tests.Ads;
using Blockhold.Game.Tests.Inventories;
using Blockhold.Game.UI;

namespace Blockhold.Game.Tests.Content;

/// <summary>
/// The adverts as the game scene has them: the HUD, the day and night clock and everything the ads builder
/// adds, fed by the sample configuration served over loopback HTTP, with the window at 1280 × 720 and the
/// pointer locked as in play.
/// </summary>
public sealed class AdsSceneTests : IDisposable
{
    private readonly string dataFolder = Directory.CreateTempSubdirectory("blockhold-adscene-data-").FullName;
    private readonly string remote = Directory.CreateTempSubdirectory("blockhold-adscene-remote-").FullName;
    private readonly HeadlessHost host = new(seed: 5);
    private readonly HudFixture.PointerSource pointer = new();
    private readonly HeadlessUrlOpener opener = new();
    private ConfigServer? server;
    /// <summary>
    /// These three stay null until the scene callback in Start sets them, so a test that reads them
    /// earlier fails with a null reference.
    /// </summary>
    private Hud hud = null!;
    private AdsScene ads = null!;
    private PauseGame pause = null!;

    public AdsSceneTests()
    {
        host.Runtime.ScreenSize = new Vector2(1280, 720);
        host.Runtime.Input.AddSource(pointer);
        // Each test case gets its own instance of this class and so its own data folder, which
        // keeps saved settings from one case out of the next.
        host.Runtime.Assets.Get<StoragePaths>().DataFolderPath = dataFolder;
        host.Runtime.Service<LinkOpener>().Opener = opener;
    }

    public void Dispose()
    {
        // The server goes first because it serves files out of the remote folder deleted below. It
        // is null when a test fails before Start has got that far.
        server?.Dispose();
        // a settings write may still be landing on its worker
        try { Directory.Delete(dataFolder, recursive: true); } catch (IOException) { }
        Directory.Delete(remote, recursive: true);
    }

    private InputState Input => host.Runtime.Input;

    private StandInAdNetwork Network => host.Runtime.Service<PrimaryAdNetwork>().StandIn!;

    private List<InventoryItem> Bar => host.Runtime.Assets.Get<GameItems>().ItemBar.AllItems();

    /// <summary>Serves the shipped sample with some values changed, builds the scene and locks the pointer as play does.</summary>
    private void Start(params (string key, string value)[] changes)
    {
        // The edits below go into a copy, so the sample itself stays as it is for the next test.
        CopyFolder(HouseAdArt.RemoteFolder(), remote);
        string document = Path.Combine(remote, "FOLDER_NAME", "data.json");
        var json = JsonNode.Parse(File.ReadAllText(document))!.AsObject();
        // Each value is written as a JSON string, even "100" or "true", so a test can also vary
        // the letter case of a switch. A key the sample lacks is added without complaint, so a
        // misspelt key changes nothing the game reads.
        foreach (var (key, value) in changes) json[key] = value;
        File.WriteAllText(document, json.ToJsonString());
        server = ConfigServer.Start(remote);
        // The address is known only once the server runs, and it is set before the scene loads so
        // that the scene's first request already goes to the loopback server.
        host.Runtime.Assets.Get<AdsSettings>().ConfigUrl = AdsSettings.ConfigUrlOn(server.BaseAddress);

        // Static fields outlive a test, so without these resets the new scene could meet the
        // managers of the scene before it.
        UIManager.instance = null;
        NotificationSystem.instance = null;
        AdsManager.instance = null;
        host.LoadScene(1, "ads", scene =>
        {
            var items = scene.Runtime.Assets.Get<GameItems>();
            var player = new SceneObject("Player", scene);
            var weapons = player.AddComponent<PlayerWeapons>();
            weapons.weaponHolder = new SceneObject("WeaponHolder", player.Transform).Transform;
            hud = HudBuilder.Build(scene, items);
            // HudBuilder.Build receives only the scene and the items, so the item bar's links to
            // the player are set here, before the first frame runs.
            hud.ItemBar.blockInteraction = player.AddComponent<BlockInteraction>();
            hud.ItemBar.playerWeaponsHolder = weapons;
            var clock = new SceneObject("TimeOfDay", scene).AddComponent<TimeOfDayManager>();
            pause = new SceneObject("GameFlow", scene).AddComponent<PauseGame>();
            // The adverts are built last because they take the finished HUD and the clock as
            // arguments.
            ads = AdsSceneBuilder.Build(scene, hud, items, clock);
        });
        host.StepFrame();
        Input.PointerLocked = true;
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            // This overload throws when the target exists, so Start can run only once in a test.
            File.Copy(file, target);
        }
    }

    /// <summary>Moves the pointer onto a widget and clicks it there, as a player would; nothing reaches a widget while the pointer is locked.</summary>
    private void ClickOn(Component widget)
    {
        // Move, press and release each get a frame of their own, because input is seen frame by
        // frame and a press and release within one frame could be missed.
        pointer.Position = HudFixture.CentreOf(widget);
        host.StepFrame();
        pointer.Press();
        host.StepFrame();
        pointer.Release();
        host.StepFrame();
    }

    private string PointerState => Input.PointerLocked ? "locked" : "free";

    [Theory]
    [InlineData("close button")]
    [InlineData("Esc")]
    public void The_start_up_request_shows_the_house_advert_with_its_downloaded_picture_and_the_game_waits_behind_it(string closeBy)
    {
        // With this value at 100 the draw falls on the house advert, which the check that the
        // network shows nothing confirms further down.
        Start(("HouseInterstitialPerc", "100"));

        ads.Manager.ShowInterstitial(startup: true);
        host.StepUntil(() => ads.HouseAdvert.IsShowing);

        var picture = ads.HouseInterstitialAd.HouseAd!.GetComponent<UiImage>()!;
        Assert.Equal((640, 360), (picture.Texture?.Width, picture.Texture?.Height));
        // The 640 × 360 picture is stretched to twice its size each way, which fills the 1280 ×
        // 720 window without changing its 16:9 shape.
        Assert.Equal(new Vector2(1280, 720), picture.RectTransform.SizeDelta);
        Assert.True(PointerState == "free", "the pointer is free while the house advert is up");
        Assert.True(host.Runtime.Clock.TimeScale == 0, "game time stands still behind a full-screen advert");
        Assert.Null(Network.Showing);

        host.RunFor(0.2);
        ClickOn(picture);
        Assert.Equal([AdsSettings.DefaultStoreAppPageAddress + "com.blockhold.harbour"], opener.Opened);

        if (closeBy == "Esc")
        {
            pointer.Taps.Add(Key.Escape);
            host.StepFrame();
        }
        else
        {
            ClickOn(ads.HouseInterstitialAd.CloseButton!.GetComponent<UiButton>()!);
        }
        host.StepFrame();

        Assert.False(ads.HouseInterstitial.ActiveSelf, "closing the advert switches its panel off for the next draw");
        Assert.True(PointerState == "locked", "the pointer is locked again once the advert is closed");
        Assert.Equal(1f, host.Runtime.Clock.TimeScale);
        Assert.False(pause.IsPaused, "the Esc that closed the advert paused nothing");

        ads.Manager.ShowInterstitial(false);
        host.StepUntil(() => ads.HouseAdvert.IsShowing);
        // The check compares references, so the second showing must use the very picture object of
        // the first and not a newly decoded copy.
        Assert.Same(picture.Texture, ads.HouseInterstitialAd.LoadedPicture);
        Assert.True(ads.HouseInterstitialAd.HouseAd.ActiveSelf, "a second draw shows the same picture again");
    }

    /// <summary>
    /// There are two ways to have nothing to show: the advert names this game itself, or its
    /// picture address leads to a JSON document that cannot be read as an image.
    /// </summary>
    [Theory]
    [InlineData("our own identifier", "Id", "com.blockhold.game")]
    [InlineData("a picture that is not one", "InterstitialSpriteUrl", "data.json")]
    public void A_house_advert_that_has_nothing_to_show_never_covers_the_game(string why, string key, string value)
    {
        Start(("HouseInterstitialPerc", "100"), (key, value));

        ads.Manager.ShowInterstitial(startup: true);
        // Both conditions are needed: an inactive panel alone does not show that the configuration
        // has arrived, and an arrived configuration does not show that the panel has been switched
        // off. The extra frames after it give a late showing time to appear.
        host.StepUntil(() => !ads.HouseInterstitial.ActiveSelf && ads.HouseInterstitialAd.json is not null);
        host.StepFrames(3);

        Assert.False(ads.HouseAdvert.IsShowing, $"{why}: no advert shows");
        Assert.True(PointerState == "locked" && host.Runtime.Clock.TimeScale == 1, $"{why}: the game goes on as it was");
    }

    /// <summary>
    /// Only the exact text "true" switches the advert on; "True" leaves it hidden, and so does this
    /// game's own identifier.
    /// </summary>
    [Theory]
    [InlineData("true", "com.blockhold.harbour", true)]
    [InlineData("True", "com.blockhold.harbour", false)]
    [InlineData("true", "com.blockhold.game", false)]
    public void The_small_house_advert_and_its_rate_link_show_only_when_the_configuration_switches_them_on(string isEnabled, string id, bool shown)
    {
        Start(("IsEnabled", isEnabled), ("Id", id));

        // The hidden cases can wait only for the configuration, since no showing or picture will
        // follow; the shown case also waits for the badge and then for its picture.
        host.StepUntil(() => ads.HouseBadgeAd.json is not null && (ads.HouseBadge.IsShowing || !shown));
        host.StepUntil(() => !shown || ads.HouseBadgeAd.LoadedPicture is not null);
        host.StepFrames(3);

        Assert.True(shown == ads.HouseBadge.IsShowing, $"IsEnabled '{isEnabled}' and Id '{id}': the small advert is {(shown ? "shown" : "hidden")}");
        if (!shown) return;
        var icon = ads.HouseBadgeAd.HouseAd!.GetComponent<UiImage>()!;
        Assert.Equal((128, 128), (icon.Texture?.Width, icon.Texture?.Height));
        Assert.Equal("Build a harbour, block by block!", ads.HouseBadgeAd.HouseAdText!.GetComponent<UiText>()!.Text);

        // The button is clicked directly because the pointer is still locked here and ClickOn
        // would not reach it. The link leads to this game's own page, although the advert beside
        // it is for another game.
        ads.HouseBadgeAd.FRatePanel!.GetComponent<UiButton>()!.Click();
        Assert.Equal([AdsSettings.DefaultStoreAppPageAddress + AdsSettings.DefaultApplicationIdentifier], opener.Opened);
        Assert.False(ads.HouseBadgeAd.FRatePanel.ActiveSelf, "the rate link goes once used");
    }

    // steps: the offer's button, then yes, no, watch (to the end) or skip
    [Theory]
    [InlineData("weapon yes watch", "Axe")]
    [InlineData("block yes watch", "Diamond")]
    [InlineData("block weapon yes watch", "Axe")]
    [InlineData("block yes skip", "")]
    [InlineData("weapon no", "")]
    [InlineData("weapon esc", "")]
    public void A_rewarded_offer_from_its_button_grants_its_item_into_the_item_bar_only_for_a_video_watched_to_the_end(string steps, string granted)
    {
        Start();
        // The bar may already hold items, so the grant is measured against this count.
        int before = Bar.Count;

        foreach (var step in steps.Split(' '))
        {
            switch (step)
            {
                // The offers are clicked directly while the pointer is locked, whereas yes and no
                // go through the real pointer, which the question has freed. In "block weapon yes
                // watch" the second offer replaces the first, so only the Axe is granted.
                case "block": ads.FreeBlockButton.GetComponent<UiButton>()!.Click(); break;
                case "weapon": ads.FreeWeaponButton.GetComponent<UiButton>()!.Click(); break;
                case "yes": ClickOn(hud.ConsentYesButton); break;
                case "no": ClickOn(hud.ConsentNoButton); host.RunFor(0.5); break;
                case "esc": pointer.Taps.Add(Key.Escape); host.StepFrame(); host.RunFor(0.5); break;
                // The wait runs just past the video's full length, so it counts as watched to the
                // end; "skip" cuts it short and must grant nothing.
                case "watch": host.RunFor(Network.RewardedSeconds + 0.1); break;
                case "skip": Network.Skip(); break;
            }
            host.StepFrame();
            bool up = !hud.RewardedAdConsentPanel.IsHidden || Network.Showing is not null;
            // The equality checks both directions: a pointer left free after the video fails just
            // as one still locked during the question does.
            Assert.True(up == (PointerState == "free"), $"{steps}, after {step}: the pointer is free exactly while the question or the video is up");
            // This wait comes after the check, so the pointer has to be free within a frame of the
            // offer, while the question gets half a second to settle before its buttons are
            // clicked.
            if (step == "block" || step == "weapon") host.RunFor(0.5);
        }

        Assert.Equal(granted == "" ? before : before + 1, Bar.Count);
        if (granted == "") return;
        Assert.Equal(granted, Bar[^1].Name);
        // The item bar must display the same object that the inventory holds, not an equal copy.
        Assert.Same(Bar[^1], hud.ItemBar.DisplayedItems[^1].Item);
        Assert.Equal(1f, host.Runtime.Clock.TimeScale);
    }

    [Theory]
    [InlineData("Pause")]
    [InlineData("GameOver")]
    public void The_offers_give_way_to_the_pause_and_game_over_panels_and_an_open_question_closes(string panelName)
    {
        Start();
        // The button's parent holds the offers, so its state tells whether they can be seen at
        // all.
        var column = ads.FreeWeaponButton.Transform.Parent!.SceneObject;
        ads.FreeWeaponButton.GetComponent<UiButton>()!.Click();
        host.RunFor(0.5);
        Assert.False(hud.RewardedAdConsentPanel.IsHidden);

        hud.Manager.ShowUiElement(panelName);
        host.RunFor(0.5);
        Assert.False(column.ActiveInHierarchy, "no offer to click over the panel");
        Assert.True(hud.RewardedAdConsentPanel.IsHidden, "the open question closes");
        // The pointer is put where the offer stood, to prove that the hit test no longer finds the
        // button there. Finding nothing at all passes too.
        pointer.Position = HudFixture.CentreOf(ads.FreeWeaponButton);
        host.StepFrame();
        Assert.NotSame(ads.FreeWeaponButton.SceneObject, host.Runtime.Service<UiSystem>().Events.ObjectUnderPointer);

        hud.Manager.HideUiElement(panelName);
        host.StepFrame();
        Assert.True(column.ActiveInHierarchy, "the offers are back once the panel has gone");
    }

    // the rate prompt's buttons: what each records and opens, and whether the prompt comes back
    [Theory]
    [InlineData("Rate", true, true)]
    [InlineData("Never", true, false)]
    [InlineData("Later", false, false)]
    [InlineData("Esc", false, false)]
    public void The_rate_prompt_comes_after_its_time_and_each_button_closes_it_and_locks_the_pointer(string button, bool rated, bool storeOpened)
    {
        Start();
        // Passing this time is not enough to open the prompt, as it waits for the next check. At
        // 9.9 seconds, well past 5, nothing has shown; by 10.4 it has shown once.
        ads.RateHandler.timeToShow = 5;
        var shown = new List<double>();
        // Counting the event rather than looking at the panel also catches a prompt that opened
        // and closed between two asserts.
        hud.RatePanel.OnShow.AddListener(() => shown.Add(host.Runtime.Clock.RealTime));

        host.RunFor(9.9);
        Assert.Empty(shown);
        host.RunFor(0.5);
        Assert.True(shown.Count == 1, "the first check after its time shows the prompt, 10 seconds after the first");
        Assert.True(PointerState == "free" && host.Runtime.Clock.TimeScale == 0, "the prompt frees the pointer and stops game time");

        host.RunFor(0.5);
        // "Esc" also falls into the last arm, but its target goes unused because the key is tapped
        // instead.
        var target = button switch { "Rate" => hud.RateButton, "Never" => hud.RateNeverButton, _ => hud.RateLaterButton };
        if (button == "Esc") pointer.Taps.Add(Key.Escape);
        else ClickOn(target);
        host.StepFrame();

        Assert.True(hud.RatePanel.IsHidden, $"{button} closes the prompt");
        Assert.True(PointerState == "locked" && host.Runtime.Clock.TimeScale == 1, $"{button}: the pointer is locked and game time runs again");
        // "Never" is recorded as rated too, and that is what keeps the prompt away without the
        // store having been opened.
        Assert.Equal(rated, DataManager.Instance.Rated);
        Assert.Equal(storeOpened ? 1 : 0, opener.Opened.Count);

        // This outlasts one more 10-second check, so an unrated prompt brings the count from 1 to
        // 2.
        host.RunFor(10.5);
        Assert.True(shown.Count == (rated ? 1 : 2), $"{button}: the prompt {(rated ? "never returns" : "returns 10 seconds later")}");
    }

    // each step and the pointer after it; the inventory frees the pointer by itself, the prompt through the ads
    [Theory]
    [InlineData("rate:free rate-off:locked")]
    [InlineData("inventory:free rate:free rate-off:free inventory-off:locked")]
    [InlineData("rate:free inventory:free inventory-off:free rate-off:locked")]
    [InlineData("inventory:free rate:free inventory-off:free rate-off:locked")]
    [InlineData("rate:free inventory:free rate-off:free inventory-off:locked")]
    [InlineData("advert:free closed:locked")]
    [InlineData("inventory:free advert:free closed:free inventory-off:locked")]
    [InlineData("rate:free advert:free closed:free rate-off:locked")]
    [InlineData("inventory:free inventory-off:locked")]
    public void The_pointer_is_free_while_any_prompt_advert_or_inventory_is_up_and_locked_once_the_last_is_gone(string script)
    {
        Start();
        host.StepFrame();

        // In "inventory:free rate:free rate-off:free inventory-off:locked" closing the prompt must
        // leave the pointer free, because the inventory still needs it; only the last step locks
        // it.
        foreach (var pair in script.Split(' '))
        {
            var (step, expected) = (pair.Split(':')[0], pair.Split(':')[1]);
            switch (step)
            {
                case "rate": ads.RatePanel.ShowPanel(); break;
                case "rate-off": ads.RatePanel.HidePanel(); break;
                case "inventory":
                // Both steps call the same toggle, so a script has to alternate them, beginning
                // with "inventory".
                case "inventory-off": hud.Controls.ToggleInventory(); break;
                case "advert": Network.Show(); break;
                // The advert runs past its CloseAfterSeconds before it is told to close, as a
                // player would have to wait.
                case "closed": host.RunFor(Network.CloseAfterSeconds + 0.1); Network.Close(); break;
            }
            host.StepFrame();
            Assert.True(expected == PointerState, $"{script}: after {step} the pointer is {expected}");
        }
    }
}
