/*
 * Checks that InGameAds makes one advert request per TimeOfDayChanged event until it is removed.
 * The test raises the event by hand and reads the count from the host's RunReport.
 */
using Blockhold.Engine.Core;
using Blockhold.Engine.Platform;
using Blockhold.Engine.Scenes;
using Blockhold.Game.Ads;
using Blockhold.Game.GameFlow;

namespace Blockhold.Game.Tests.Ads;

public class InGameAdsTests
{
    [Fact]
    public void Day_turning_to_night_and_back_makes_two_ordinary_requests_until_the_listener_is_removed()
    {
        var host = new HeadlessHost();
        host.LoadScene(0, "day and night", _ => { });
        // The static instance outlives a host, so one left by another test is cleared first.
        AdsManager.instance = null;
        new SceneObject("AdsManager").AddComponent<AdsManager>();
        var clock = new SceneObject("TimeOfDay").AddComponent<TimeOfDayManager>();
        var inGame = new SceneObject("InGameAds").AddComponent<InGameAds>();
        inGame.timeOfDayManager = clock;
        // The components get their first frame before the event is raised.
        host.StepFrame();

        clock.TimeOfDayChanged.Invoke();
        clock.TimeOfDayChanged.Invoke();
        host.Runtime.RemoveNow(inGame);
        clock.TimeOfDayChanged.Invoke();

        Assert.True(host.Runtime.Service<RunReport>().TryGetNumber("adRequests", out double n) && n == 2, $"two changes, two requests; counted {n}");
    }
}
