using System.Numerics;
using Blockhold.Engine.Rendering;
using Blockhold.Engine.Scenes;
using Blockhold.Engine.Ui;
using Blockhold.Game.Ads;
using Blockhold.Game.Content.Overlay;
using Blockhold.Game.Content.Items;
using Blockhold.Game.Content.Sounds;
using Blockhold.Game.GameFlow;
using Blockhold.Game.Inventories;
using Blockhold.Game.UI;
using Blockhold.Game.Voxels;

namespace Blockhold.Game.Content.Ads;

/// <summary>
/// Adds the adverts to the game scene: the advert manager (asked for the start-up advert once the world
/// is built, see AdvertBreaks), the full-screen house advert over everything, the small house advert with the rate link
/// under the pause button, an advert request at each change between day and night, the two rewarded offers at
/// the right edge with the HUD's question panel, the rate prompt on the HUD's "RatePanel", and the pointer
/// freed while any of them is up. Call it after the HUD and the day and night clock are built.
/// </summary>
public static class AdsSceneBuilder
{
    /// <summary>The block a watched video grants: a rare one, worth a video.</summary>
    public const BlockType RewardBlock = BlockType.DIAMOND;

    /// <summary>Above the HUD; the ad network's own adverts go above this.</summary>
    public const int HouseAdvertSortOrder = 500;

    private static readonly Color Backdrop = new(0.02f, 0.02f, 0.04f, 0.86f);
    private static readonly Color TagText = new(0.10f, 0.08f, 0.04f);

    public static AdsScene Build(Scene scene, Hud hud, GameItems items, TimeOfDayManager clock)
    {
        var root = new SceneObject("Ads", scene);
        // switched on at the end, so every component starts with its settings in place
        root.SetActive(false);
        var canvas = hud.Canvas.Transform;

        var (houseRoot, houseAd, houseView) = HouseInterstitial(scene);
        var (badgeAd, badge) = HouseBadge(canvas);
        var (freeBlock, freeWeapon) = OfferButtons(canvas, items.Block(RewardBlock), items.Axe);

        var manager = root.AddComponent<AdsManager>();
        manager.houseInterstitialAd = houseRoot;
        var inGame = root.AddComponent<InGameAds>();
        inGame.timeOfDayManager = clock;

        var rewarded = new SceneObject("RewardedAdConsent", root.Transform).AddComponent<RewardedAdConsentPanel>();
        rewarded.cubeToAdd = items.Block(RewardBlock);
        rewarded.weaponToAdd = items.Axe;
        rewarded.consentText = hud.ConsentText;
        rewarded.rewardDestination = hud.ItemBar;
        Widget(freeBlock).OnClick.AddListener(rewarded.RewardedCube);
        Widget(freeWeapon).OnClick.AddListener(rewarded.RewardedWeapon);
        Widget(hud.ConsentYesButton).OnClick.AddListener(rewarded.ConsentYesClicked);

        var rateObject = new SceneObject("RatePanel", root.Transform);
        var rate = rateObject.AddComponent<RatePanel>();
        var handler = rateObject.AddComponent<RatePanelHandler>();
        handler.ratePanel = rate;
        // every button that ends the prompt hides it, or game time would stay stopped
        Widget(hud.RateButton).OnClick.AddListener(rate.Rate);
        Widget(hud.RateButton).OnClick.AddListener(rate.HidePanel);
        Widget(hud.RateNeverButton).OnClick.AddListener(rate.NeverRate);
        Widget(hud.RateNeverButton).OnClick.AddListener(rate.HidePanel);
        Widget(hud.RateLaterButton).OnClick.AddListener(rate.HidePanel);
        // Esc is "Later": the prompt goes and game time runs again
        hud.RatePanel.escape = rate.HidePanel;

        var pointer = root.AddComponent<AdvertPointer>();
        pointer.prompts.Add(hud.RatePanel);
        pointer.prompts.Add(hud.RewardedAdConsentPanel);
        pointer.houseAdvert = houseView;
        pointer.otherPanels.Add(hud.InventoryPanel);
        pointer.otherPanels.Add(hud.PausePanel);
        pointer.otherPanels.Add(hud.GameOverPanel);

        var under = root.AddComponent<OffersUnderPanels>();
        under.offers = freeBlock.Transform.Parent!.SceneObject;
        under.question = hud.RewardedAdConsentPanel;
        under.panels.Add(hud.PausePanel);
        under.panels.Add(hud.GameOverPanel);

        root.SetActive(true);
        return new AdsScene
        {
            Manager = manager,
            InGameAds = inGame,
            HouseInterstitial = houseRoot,
            HouseInterstitialAd = houseAd,
            HouseAdvert = houseView,
            HouseBadgeAd = badgeAd,
            HouseBadge = badge,
            Rewarded = rewarded,
            FreeBlockButton = freeBlock,
            FreeWeaponButton = freeWeapon,
            RatePanel = rate,
            RateHandler = handler,
            Pointer = pointer,
        };
    }

    /// <summary>
    /// The full-screen house advert on a canvas of its own: a dark backdrop that takes every click, and a framed
    /// picture that opens the advertised app's store page, with a close button in the frame's corner.
    /// </summary>
    private static (SceneObject root, GetJSON ad, HouseAdvertView view) HouseInterstitial(Scene scene)
    {
        var canvas = UiFactory.CreateCanvas("HouseInterstitial", scene);
        canvas.SortOrder = HouseAdvertSortOrder;
        canvas.MinReferenceSize = HudStyle.MinCanvas;
        var root = canvas.SceneObject;
        root.SetActive(false);

        var content = UiFactory.CreateRect(root.Transform, "Content");
        content.Stretch();
        content.SceneObject.SetActive(false);
        UiFactory.CreatePanel(content.Transform, "Backdrop", Backdrop);

        const float top = 76, bottom = 64, side = 24;
        var box = new Vector2(1280, 720);
        var frame = UiFactory.CreateImage(content.Transform, "Frame", HudStyle.PanelBack, size: new Vector2(box.X + 2 * side, box.Y + top + bottom));
        Outline(frame.Transform, HudStyle.PanelEdge);
        // a small window shrinks the whole frame, picture, close button and all
        frame.AddComponent<UiFitToParent>();
        AdTag(frame.Transform, new Vector2(side, -20));
        var title = UiFactory.CreateText(frame.Transform, "Title", "More from us", 32, HudStyle.Text, TextAlignment.MiddleLeft, new Vector2(600, 40));
        title.RectTransform.Place(new Vector2(0, 1), new Vector2(side + 76, -18), new Vector2(600, 40));

        var well = UiFactory.CreateImage(frame.Transform, "PictureWell", HudStyle.SlotBack);
        well.RaycastTarget = false;
        well.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -top), box);
        var picture = UiFactory.CreateImage(well.Transform, "HouseAd", HudStyle.SlotBack, size: box);
        var pictureButton = picture.AddComponent<UiButton>();
        pictureButton.TargetGraphic = picture;
        pictureButton.HighlightedColor = new Color(1.06f, 1.06f, 1.06f);
        Outline(well.Transform, HudStyle.SlotEdge);

        var close = CornerButton(frame.Transform, "Close", "×", new Vector2(1, 1), new Vector2(-8, -6));
        close.SceneObject.SetActive(false);

        var hint = UiFactory.CreateText(frame.Transform, "Hint", "Click the picture to see it in the store  ·  Esc closes", HudStyle.MinFontSize, HudStyle.TextDim);
        hint.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 14), new Vector2(box.X, 36));

        var ad = root.AddComponent<GetJSON>();
        ad.interstitial = true;
        ad.HouseAd = picture.SceneObject;
        ad.CloseButton = close.SceneObject;
        pictureButton.OnClick.AddListener(ad.HouseAdClicked);
        Widget(close).OnClick.AddListener(ad.HouseAdCloseClicked);

        var view = root.AddComponent<HouseAdvertView>();
        view.houseAd = ad;
        view.content = content.SceneObject;
        view.pictureBox = box;
        return (root, ad, view);
    }

    /// <summary>
    /// The small house advert at the top right, under the pause button: a strip with the icon and its line that
    /// opens the advertised app's page, and the rate link under it. Out of sight until the configuration switches it on.
    /// </summary>
    private static (GetJSON ad, HouseAdBadge badge) HouseBadge(Transform canvas)
    {
        var root = UiFactory.CreateRect(canvas, "HouseAdBadge");
        root.Place(new Vector2(1, 1), new Vector2(-32, -116), new Vector2(460, 160));
        // HUD furniture, under every panel that slides over it
        root.Transform.SetAsFirstSibling();

        var content = UiFactory.CreateRect(root.Transform, "Content");
        content.Stretch();
        content.SceneObject.SetActive(false);

        var strip = UiFactory.CreateImage(content.Transform, "Strip", HudStyle.StripBack);
        strip.RectTransform.Place(new Vector2(1, 1), Vector2.Zero, new Vector2(460, 96));
        var stripButton = strip.AddComponent<UiButton>();
        stripButton.TargetGraphic = strip;
        stripButton.HighlightedColor = new Color(1.3f, 1.3f, 1.3f);
        Outline(strip.Transform, HudStyle.SlotEdge);
        // clear until the icon arrives: an icon that never comes leaves the line alone on its strip
        var icon = UiFactory.CreateImage(strip.Transform, "HouseAd", new Color(1, 1, 1, 0));
        icon.RaycastTarget = false;
        icon.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-12, 0), new Vector2(72, 72));
        var line = UiFactory.CreateText(strip.Transform, "HouseAdText", "", HudStyle.MinFontSize, HudStyle.Text, TextAlignment.MiddleLeft);
        line.Wrap = true;
        line.RectTransform.Stretch();
        line.RectTransform.OffsetMin = new Vector2(74, 8);
        line.RectTransform.OffsetMax = new Vector2(-98, -8);
        line.SceneObject.SetActive(false);
        AdTag(strip.Transform, new Vector2(12, -12));

        var rateLink = UiFactory.CreateButton(content.Transform, "FRatePanel", "Rate this game", HudStyle.ButtonQuiet, HudStyle.Text, HudStyle.MinFontSize, new Vector2(260, 48));
        rateLink.RectTransform.Place(new Vector2(1, 1), new Vector2(0, -108), new Vector2(260, 48));
        Animated(rateLink);

        var ad = root.AddComponent<GetJSON>();
        ad.interstitial = false;
        ad.HouseAd = icon.SceneObject;
        ad.HouseAdText = line.SceneObject;
        ad.FRatePanel = rateLink.SceneObject;
        stripButton.OnClick.AddListener(ad.HouseAdClicked);
        rateLink.OnClick.AddListener(ad.FRateClicked);

        var badge = root.AddComponent<HouseAdBadge>();
        badge.houseAd = ad;
        badge.content = content.SceneObject;
        return (ad, badge);
    }

    /// <summary>Two tiles side by side at the left, under the health bars and the clock, each offering an item for a short video.</summary>
    private static (UIButton block, UIButton weapon) OfferButtons(Transform canvas, InventoryItem block, InventoryItem weapon)
    {
        var row = UiFactory.CreateRect(canvas, "RewardedOffers");
        row.Place(new Vector2(0, 1), new Vector2(32, -264), new Vector2(2 * OfferTileSize.X + 16, OfferTileSize.Y));
        row.Transform.SetAsFirstSibling();
        var freeBlock = OfferTile(row.Transform, "FreeBlock", "Free block", block, new Vector2(0, 0));
        var freeWeapon = OfferTile(row.Transform, "FreeWeapon", "Free weapon", weapon, new Vector2(OfferTileSize.X + 16, 0));
        return (freeBlock, freeWeapon);
    }

    private static readonly Vector2 OfferTileSize = new(212, 156);

    private static UIButton OfferTile(Transform parent, string name, string label, InventoryItem item, Vector2 position)
    {
        var size = OfferTileSize;
        var tile = UiFactory.CreateButton(parent, name, null, HudStyle.StripBack, HudStyle.Text, size: size);
        tile.RectTransform.Place(new Vector2(0, 1), position, size);
        tile.HighlightedColor = new Color(1.3f, 1.3f, 1.3f);
        Outline(tile.Transform, HudStyle.SlotEdge);
        var stripe = UiFactory.CreateImage(tile.Transform, "Accent", HudStyle.Accent);
        stripe.RaycastTarget = false;
        stripe.RectTransform.Place(new Vector2(0.5f, 1), Vector2.Zero, new Vector2(size.X, 5));

        var well = UiFactory.CreateImage(tile.Transform, "Slot", HudStyle.SlotBack);
        well.RaycastTarget = false;
        well.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -14), new Vector2(64, 64));
        var icon = UiFactory.CreateImage(well.Transform, "Icon", Color.White, item.ItemImage);
        icon.RaycastTarget = false;
        icon.RectTransform.Stretch(8);

        var text = UiFactory.CreateText(tile.Transform, "Label", label, HudStyle.MinFontSize, HudStyle.Text);
        text.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 38), new Vector2(size.X - 4, 34));
        var hint = UiFactory.CreateText(tile.Transform, "Hint", "watch a video", HudStyle.MinFontSize, HudStyle.TextDim);
        hint.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 6), new Vector2(size.X - 4, 32));
        return Animated(tile);
    }

    /// <summary>The small "AD" mark every advert of ours carries.</summary>
    private static void AdTag(Transform parent, Vector2 position)
    {
        var tag = UiFactory.CreateImage(parent, "AdTag", HudStyle.Accent);
        tag.RaycastTarget = false;
        tag.RectTransform.Place(new Vector2(0, 1), position, new Vector2(52, 34));
        var text = UiFactory.CreateText(tag.Transform, "Text", "AD", HudStyle.MinFontSize, TagText);
        text.RectTransform.Stretch();
    }

    private static void Outline(Transform parent, Color color)
    {
        var edge = UiFactory.CreateImage(parent, "Edge", color);
        edge.Style = UiImageStyle.Outline;
        edge.OutlineThickness = 2;
        edge.RaycastTarget = false;
        edge.RectTransform.Stretch();
    }

    private static UIButton CornerButton(Transform parent, string name, string label, Vector2 anchor, Vector2 position)
    {
        var button = UiFactory.CreateButton(parent, name, label, HudStyle.ButtonQuiet, HudStyle.Text, 40, new Vector2(64, 64));
        button.RectTransform.Place(anchor, position, new Vector2(64, 64));
        return Animated(button);
    }

    // the HUD's buttons: a click sound and a press, no navigation of their own
    private static UIButton Animated(UiButton button)
    {
        var animated = button.AddComponent<UIButton>();
        animated.clickClip = GameSounds.Click;
        animated.animateOnEnable = false;
        HudWidgets.Feedback(button);
        return animated;
    }

    private static UiButton Widget(UIButton button) => button.GetComponent<UiButton>()!;
}
