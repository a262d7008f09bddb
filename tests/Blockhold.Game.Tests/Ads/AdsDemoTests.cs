/*
 * Runs the advert demo end to end against its own local server, and checks which configuration
 * addresses are accepted. The first test starts the server, selects the headless desktop set-up,
 * wires a house advert and a manager, and then makes repeated requests whose combined results are
 * checked at the end.
 */
using Blockhold.Engine.Platform;
using Blockhold.Engine.Rendering;
using Blockhold.Engine.Scenes;
using Blockhold.Engine.Ui;
using Blockhold.Game.Ads;

namespace Blockhold.Game.Tests.Ads;

public class AdsDemoTests
{
    [Fact]
    public void The_demo_serves_the_sample_and_a_headless_run_goes_through_every_step()
    {
        var host = new HeadlessHost(seed: 3);
        host.LoadScene(0, "demo", _ => { });
        using var server = AdsHosting.StartDemo(host.Runtime, HouseAdArt.RemoteFolder());
        AdsHosting.UseDesktop(host.Runtime, headless: true);
        var canvas = UiFactory.CreateCanvas();
        var house = new SceneObject("HouseInterstitial");
        house.SetActive(false);
        var picture = UiFactory.CreateImage(canvas.Transform, "HouseAd", Color.Gray);
        var ad = house.AddComponent<GetJSON>();
        ad.interstitial = true;
        ad.HouseAd = picture.SceneObject;
        AdsManager.instance = null;
        var ads = new SceneObject("AdsManager").AddComponent<AdsManager>();
        ads.houseInterstitialAd = house;

        // Only the first request counts as start-up. The four seconds after each let a full-screen
        // advert finish before the next request.
        for (int i = 0; i < 8; i++)
        {
            ads.ShowInterstitial(startup: i == 0);
            host.StepUntilIdle();
            host.RunFor(4);
        }

        // With 100 and 50, each draw from 0 to 99 passes the total, and the house advert takes
        // those up to 50.
        Assert.Contains("total percent: 100. house percent: 50", host.LogLines);
        Assert.True(house.ActiveSelf, "the sample's draws reach the house advert");
        Assert.Equal((640, 360), (picture.Texture?.Width, picture.Texture?.Height));
        var network = host.Runtime.Service<PrimaryAdNetwork>().StandIn!;
        Assert.True(network.ShownCount > 0, "and the primary network's interstitial");
        Assert.Null(network.Showing);
        Assert.Equal(1f, host.Runtime.Clock.TimeScale);
    }

    /// <summary>
    /// A refusal must also leave the stored address unset.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://127.0.0.1/FOLDER_NAME/data.json")]
    [InlineData("not an address")]
    public void Only_an_http_or_https_configuration_is_taken(string url)
    {
        var host = new HeadlessHost();

        Assert.False(AdsHosting.UseConfig(host.Runtime, url));
        Assert.Null(host.Runtime.Assets.Get<AdsSettings>().ConfigUrl);
    }
}
