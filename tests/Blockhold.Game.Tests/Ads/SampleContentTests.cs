/*
 * Keeps the sample files under content/remote in step with the code that reads and paints them.
 * One test fills both record types from the same data.json and checks the files it names; the
 * other compares each stored picture with a fresh painting from HouseAdArt.
 */
using Blockhold.Engine.Net;
using Blockhold.Engine.Rendering;
using Blockhold.Game.Ads;

namespace Blockhold.Game.Tests.Ads;

public class SampleContentTests
{
    private static string Sample(string name) => Path.Combine(HouseAdArt.RemoteFolder(), "FOLDER_NAME", name);

    [Fact]
    public void The_sample_document_sits_at_the_configured_path_and_holds_every_key_as_a_string()
    {
        string json = File.ReadAllText(Sample("data.json"));
        var shares = new MyData1();
        var house = new MyData();

        // Two records read one document, each taking its own keys; a failed read reports its error
        // as the assertion message.
        Assert.True(JsonRecordReader.TryFill(json, shares, out string? e1), e1);
        Assert.True(JsonRecordReader.TryFill(json, house, out string? e2), e2);

        // Ties the path in the settings to the place on disk, with slashes changed to the
        // platform's separator.
        Assert.EndsWith(AdsSettings.DocumentPath.Replace('/', Path.DirectorySeparatorChar), Sample("data.json"));
        Assert.All(new[] { shares.TotalInterstitialPerc, shares.HouseInterstitialPerc, shares.UsingAltNetwork, shares.RewardedAltNetwork, shares.Startup }, Assert.NotNull);
        Assert.All(new[] { house.IsEnabled, house.AppTitle, house.IconUrl, house.InterstitialSpriteUrl, house.Id, house.Text, house.FRate }, Assert.NotNull);
        Assert.Equal("true", house.IsEnabled);
        // A document naming the game itself would remove the advert.
        Assert.NotEqual(AdsSettings.DefaultApplicationIdentifier, house.Id);
        Assert.True(File.Exists(Sample(house.IconUrl!)) && File.Exists(Sample(house.InterstitialSpriteUrl!)), "the pictures it names sit beside it");
    }

    public static TheoryData<string, Func<Texture>> Pictures => new()
    {
        { "icon.png", HouseAdArt.Icon },
        { "interstitial.png", HouseAdArt.Interstitial },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void The_sample_pictures_are_the_ones_we_paint(string file, Func<Texture> paint)
    {
        var painted = paint();
        // BLOCKHOLD_PAINT_SAMPLES=1 paints them afresh into content/remote
        if (Environment.GetEnvironmentVariable("BLOCKHOLD_PAINT_SAMPLES") == "1") File.WriteAllBytes(Sample(file), PngWriter.Encode(painted));

        var shipped = PictureDecoder.TryDecode(File.ReadAllBytes(Sample(file)), file, out string? error);

        Assert.True(shipped is not null, error);
        // Pixels are compared, not file bytes, so a different compression of the same picture
        // still passes.
        Assert.Equal(painted.Pixels, shipped.Pixels);
    }
}
