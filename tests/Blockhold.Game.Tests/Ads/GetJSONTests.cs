/*
 * Drives the GetJSON house advert from the downloaded document to the picture, text line, close
 * button and store link. The constructor points the settings at a test web server and serves two
 * good pictures. A download test registers its document, builds the advert with HouseAd, then
 * steps frames until no routine is left, and only then asserts. Links are caught by a headless
 * opener, and stored files go to a temporary folder that Dispose deletes.
 */
using System.Text.Json;
using Blockhold.Tests;
using Blockhold.Engine.Net;
using Blockhold.Engine.Platform;
using Blockhold.Engine.Rendering;
using Blockhold.Engine.Scenes;
using Blockhold.Engine.Storage;
using Blockhold.Engine.Ui;
using Blockhold.Game.Ads;
using Blockhold.Game.UI;

namespace Blockhold.Game.Tests.Ads;

public sealed class GetJSONTests : IDisposable
{
    /// <summary>
    /// Holds a space and an ampersand so that the click test can check escaping: they must arrive
    /// as %20 and %26.
    /// </summary>
    private const string OtherApp = "com.example.other app&more";

    private readonly TestWebServer server = new();
    private readonly HeadlessHost host = new();
    private readonly string dataFolder = Directory.CreateTempSubdirectory("blockhold-houseads-").FullName;
    private readonly HeadlessUrlOpener opener = new();
    /// <summary>
    /// The widths, 8 here and 16 for the full-screen picture, are how the form test tells which one
    /// was shown.
    /// </summary>
    private readonly Texture icon = new("icon", 8, 8);
    private readonly Texture full = new("full", 16, 9);

    public GetJSONTests()
    {
        host.Runtime.Assets.Get<StoragePaths>().DataFolderPath = dataFolder;
        host.Runtime.Assets.Get<AdsSettings>().ConfigUrl = server.Url(AdsSettings.DocumentPath);
        host.Runtime.Service<LinkOpener>().Opener = opener;
        host.LoadScene(0, "house ads", _ => { });
        // The document names this picture as plain "icon.png", which resolves against the
        // document's own folder; the full-screen picture is named from the server root instead.
        server.Bytes("/FOLDER_NAME/icon.png", PngWriter.Encode(icon));
        server.Bytes("/pictures/full.png", PngWriter.Encode(full));
    }

    public void Dispose()
    {
        server.Dispose();
        // Pending writes must end before the folder goes, or a late write could meet a missing
        // folder or disturb the delete.
        host.Runtime.Service<FileWriter>().WaitForPending(TimeSpan.FromSeconds(10));
        Directory.Delete(dataFolder, recursive: true);
    }

    /// <summary>
    /// Builds the document with string values throughout, the switches included. A null isEnabled
    /// drops the key altogether instead of writing a JSON null, which gives the "without IsEnabled"
    /// cases.
    /// </summary>
    private static string Doc(string? isEnabled, string id = OtherApp, string interstitialSprite = "/pictures/full.png") =>
        JsonSerializer.Serialize(new Dictionary<string, string?>
        {
            ["IsEnabled"] = isEnabled,
            ["AppTitle"] = "Other",
            ["IconUrl"] = "icon.png",
            ["InterstitialSpriteUrl"] = interstitialSprite,
            ["Id"] = id,
            ["Text"] = "Try the other app",
            ["FRate"] = "true",
        }.Where(p => p.Value is not null).ToDictionary());

    /// <summary>The house advert as a scene lays it out: the picture shown, the text line and the close button hidden.</summary>
    private GetJSON HouseAd(bool interstitial)
    {
        var canvas = UiFactory.CreateCanvas();
        // Gray, so that the form test's check for white proves the tint was changed when the
        // picture was shown.
        var picture = UiFactory.CreateImage(canvas.Transform, "HouseAd", Color.Gray);
        var line = UiFactory.CreateText(canvas.Transform, "HouseAdText", "", 24, Color.White);
        var close = UiFactory.CreateImage(canvas.Transform, "CloseButton", Color.White);
        // Both start hidden, so finding one active later means the component switched it on.
        line.SceneObject.SetActive(false);
        close.SceneObject.SetActive(false);
        var ad = new SceneObject("HouseAdPanel").AddComponent<GetJSON>();
        // The references are filled in before the caller steps a frame, so they are in place when
        // the component's first frame starts its routine.
        ad.HouseAd = picture.SceneObject;
        ad.HouseAdText = line.SceneObject;
        ad.CloseButton = close.SceneObject;
        ad.FRatePanel = new SceneObject("FRatePanel");
        ad.interstitial = interstitial;
        return ad;
    }

    private static Texture? Picture(GetJSON ad) => ad.HouseAd!.GetComponent<UiImage>()!.Texture;

    /// <summary>
    /// The small form shows its icon and text for "true", but hides the picture object for "True"
    /// or a missing key. The full-screen form shows its picture and close button in all three cases
    /// and leaves the text line hidden.
    /// </summary>
    public static TheoryData<string, bool, string?, string, bool, bool, bool> Forms => new()
    {
        // why, full-screen?, IsEnabled, picture expected, picture object kept active, text line shown, close button shown
        { "small form switched on", false, "true", "icon", true, true, false },
        { "small form with \"True\"", false, "True", "", false, false, false },
        { "small form without IsEnabled", false, null, "", false, false, false },
        { "full-screen form switched on", true, "true", "full", true, false, true },
        { "full-screen form with \"True\"", true, "True", "full", true, false, true },
        { "full-screen form without IsEnabled", true, null, "full", true, false, true },
    };

    [Theory]
    [MemberData(nameof(Forms))]
    public void Each_form_shows_what_the_document_switches_on(string why, bool interstitial, string? isEnabled, string picture, bool kept, bool text, bool close)
    {
        server.Text(AdsSettings.DocumentPath, Doc(isEnabled));
        var ad = HouseAd(interstitial);

        host.StepUntilIdle();

        var shown = Picture(ad);
        // No texture gives the empty name, a width of 8 the icon, and any other width counts as
        // the full-screen picture.
        string shownName = shown is null ? "" : shown.Width == 8 ? "icon" : "full";
        Assert.True(picture == shownName, $"{why}: the picture must be '{picture}', was '{shownName}'");
        if (shown is not null) Assert.Equal(Color.White, ad.HouseAd!.GetComponent<UiImage>()!.Color);
        Assert.True(kept == ad.HouseAd!.ActiveSelf, $"{why}: the picture object {(kept ? "stays" : "is hidden")}");
        Assert.True(text == ad.HouseAdText!.ActiveSelf, $"{why}: the text line {(text ? "shows" : "stays hidden")}");
        Assert.True(close == ad.CloseButton!.ActiveSelf, $"{why}: the close button {(close ? "shows" : "stays hidden")}");
        if (text) Assert.Equal("Try the other app", ad.HouseAdText.GetComponent<UiText>()!.Text);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_game_never_advertises_itself(bool interstitial)
    {
        // The document is switched on and otherwise good, so the identifier alone must cause the
        // removal, in both forms.
        server.Text(AdsSettings.DocumentPath, Doc("true", id: AdsSettings.DefaultApplicationIdentifier));
        var ad = HouseAd(interstitial);

        host.StepUntilIdle();

        Assert.True(ad.HouseAd!.IsRemoved, "a document naming our own identifier removes the picture");
        Assert.False(ad.HouseAdText!.ActiveSelf);
        Assert.False(ad.CloseButton!.ActiveSelf);
    }

    [Theory]
    [InlineData("")]
    [InlineData("<html><body>Service unavailable</body></html>")]
    [InlineData("[\"not an object\"]")]
    [InlineData("{\"IsEnabled\": \"true\", \"InterstitialSpriteUrl\": \"/pictures/full.png\", \"Id\": \"\\ud800\"}")]
    [InlineData("500")]
    public void A_document_that_fails_changes_nothing(string body)
    {
        // "500" is a marker, not a body: it serves a good document with status 500, so the status
        // alone must make it fail.
        if (body == "500") server.Text(AdsSettings.DocumentPath, Doc("true"), status: 500);
        else server.Text(AdsSettings.DocumentPath, body);
        var ad = HouseAd(interstitial: true);

        host.StepUntilIdle();

        Assert.True(ad.HouseAd!.ActiveSelf, "the picture object stays as the scene left it");
        Assert.Null(Picture(ad));
        Assert.False(ad.CloseButton!.ActiveSelf);
        // One request means the document was asked for once, with no retry and no picture download
        // after it.
        Assert.Equal(1, host.Runtime.Service<Downloader>().Requests);
    }

    /// <summary>
    /// Each entry fails in its own way. The first 70 bytes of the truncated one still cover the PNG
    /// signature and header chunk, 33 bytes together, so its size can be read before the data runs
    /// out.
    /// </summary>
    public static TheoryData<string, byte[]> BadPictures => new()
    {
        { "truncated", PngWriter.Encode(new Texture("t", 32, 32))[..70] },
        { "huge by its header", HugeByHeader() },
        { "not a picture", "<html>404</html>"u8.ToArray() },
        { "an inflation bomb", Blockhold.Tests.Shared.PngBomb.Make(1, 1, 64L << 20) },
    };

    private static byte[] HugeByHeader()
    {
        var png = PngWriter.Encode(new Texture("t", 4, 4));
        // Byte 16 is where the width sits in a PNG: 8 bytes of signature, 4 of chunk length and 4
        // of chunk type come first. The header then claims a width of 20,000 over the pixel data
        // of a 4 by 4 picture.
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(16), 20_000);
        return png;
    }

    [Theory]
    [MemberData(nameof(BadPictures))]
    public void A_picture_that_fails_shows_nothing_and_logs_once_while_the_rest_still_shows(string why, byte[] bytes)
    {
        server.Bytes("/pictures/bad.png", bytes);
        server.Text(AdsSettings.DocumentPath, Doc("true", interstitialSprite: "/pictures/bad.png"));
        var ad = HouseAd(interstitial: true);

        host.StepUntilIdle();

        Assert.True(Picture(ad) is null, $"a {why} picture shows nothing");
        // The close button must not depend on the picture, or a failed download would leave the
        // full-screen form without one.
        Assert.True(ad.CloseButton!.ActiveSelf, "the close button still shows");
        Assert.Single(host.LogLines, l => l.Contains("picture was refused"));
    }

    [Fact]
    public void A_click_opens_the_advertised_apps_store_page_escaped_and_before_the_document_an_empty_one()
    {
        server.Text(AdsSettings.DocumentPath, Doc("True"));
        var full = HouseAd(interstitial: true);
        var small = HouseAd(interstitial: false);

        // No frame has been stepped yet, so no identifier is known and the address ends where it
        // would go. Each pair of clicks adds one address, not two: one of the forms opens nothing,
        // both now and after a document with "True".
        full.HouseAdClicked();
        small.HouseAdClicked();
        Assert.Equal([AdsSettings.DefaultStoreAppPageAddress], opener.Opened);

        host.StepUntilIdle();
        full.HouseAdClicked();
        small.HouseAdClicked();

        Assert.Equal([AdsSettings.DefaultStoreAppPageAddress, AdsSettings.DefaultStoreAppPageAddress + "com.example.other%20app%26more"], opener.Opened);
    }

    [Fact]
    public void The_close_button_hides_the_picture()
    {
        var ad = HouseAd(interstitial: true);
        ad.HouseAdCloseClicked();
        Assert.False(ad.HouseAd!.ActiveSelf);
    }

    [Fact]
    public void The_rate_link_opens_our_page_stores_10_under_Rated_and_leaves_the_rate_prompt_be()
    {
        var ad = HouseAd(interstitial: false);

        // No document is served and no frame stepped, so the link must come from the game's own
        // identifier and not from a downloaded one.
        ad.FRateClicked();

        Assert.Equal([AdsSettings.DefaultStoreAppPageAddress + AdsSettings.DefaultApplicationIdentifier], opener.Opened);
        Assert.Equal(10, host.Runtime.Service<Preferences>().GetInt("Rated"));
        Assert.False(DataManager.Instance.Rated, "\"Rated\" is not \"RatedKey\": the rate prompt can still come");
        Assert.False(ad.FRatePanel!.ActiveSelf);
    }

    /// <summary>
    /// A plain name replaces the document's last path segment, a leading slash starts from the
    /// host, and an absolute address comes back unchanged. Without a document address the picture's
    /// own is returned as it is, and an empty picture gives null. Only strings are compared;
    /// nothing is downloaded.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:9/FOLDER_NAME/data.json", "icon.png", "http://127.0.0.1:9/FOLDER_NAME/icon.png")]
    [InlineData("http://127.0.0.1:9/FOLDER_NAME/data.json", "/pictures/a.png", "http://127.0.0.1:9/pictures/a.png")]
    [InlineData("http://127.0.0.1:9/FOLDER_NAME/data.json", "https://cdn.blockhold.example/a.png", "https://cdn.blockhold.example/a.png")]
    [InlineData("http://127.0.0.1:9/FOLDER_NAME/data.json", "file:///etc/passwd", "file:///etc/passwd")]
    [InlineData(null, "icon.png", "icon.png")]
    [InlineData("http://127.0.0.1:9/FOLDER_NAME/data.json", "", null)]
    public void Picture_addresses_may_be_relative_to_the_document(string? document, string picture, string? expected)
    {
        Assert.Equal(expected, GetJSON.Resolve(document, picture));
    }
}
