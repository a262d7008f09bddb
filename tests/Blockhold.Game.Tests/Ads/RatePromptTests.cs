/*
 * Checks when RatePanelHandler brings up the rate prompt and what each answer does to later
 * showings. NewRun stands for starting the application: it builds a new host on the same data
 * folder, while shownAt keeps collecting across runs. AddHandler then adds the panel and its
 * handler, and the tests advance the clock in quarter-second frames.
 */
using Blockhold.Engine.Platform;
using Blockhold.Engine.Scenes;
using Blockhold.Engine.Storage;
using Blockhold.Game.Ads;
using Blockhold.Game.UI;

namespace Blockhold.Game.Tests.Ads;

public sealed class RatePromptTests : IDisposable
{
    private readonly string dataFolder = Directory.CreateTempSubdirectory("blockhold-rate-").FullName;
    /// <summary>
    /// Real times, since game time stands still while the prompt is up. It is not cleared by
    /// NewRun, so a single entry after a second run means that run showed nothing.
    /// </summary>
    private readonly List<double> shownAt = new();
    private HeadlessHost host = null!;
    private HeadlessUrlOpener opener = null!;

    public RatePromptTests() => NewRun();

    public void Dispose() => Directory.Delete(dataFolder, recursive: true);

    /// <summary>A fresh run of the application on the same data folder, stepping a quarter second per frame.</summary>
    private void NewRun()
    {
        // The host is null on the call from the constructor. Later calls save the old run's
        // preferences first, so the new run can read them.
        host?.Runtime.Service<Preferences>().Save();
        host = new HeadlessHost(step: 0.25f);
        host.Runtime.Assets.Get<StoragePaths>().DataFolderPath = dataFolder;
        opener = new HeadlessUrlOpener();
        host.Runtime.Service<LinkOpener>().Opener = opener;
        host.LoadScene(0, "rate", _ => { });
        UIManager.instance = null;
        new SceneObject("UIManager").AddComponent<UIManager>();
        var element = new SceneObject("RatePanel").AddComponent<UIElement>();
        // Carrying the prompt's panel name lets this plain element stand in for the real panel and
        // record each showing.
        element.elementName = RatePanel.PanelName;
        element.OnShow.AddListener(() => shownAt.Add(host.Runtime.Clock.RealTime));
    }

    private RatePanel AddHandler(float timeToShow = 750)
    {
        var panel = new SceneObject("RatePanel").AddComponent<RatePanel>();
        var handler = new SceneObject("RatePanelHandler").AddComponent<RatePanelHandler>();
        handler.ratePanel = panel;
        handler.timeToShow = timeToShow;
        return panel;
    }

    // when the handler has its first frame (seconds of running time), and when the prompt must first show
    [Theory]
    [InlineData(0.25, 750.25)]
    [InlineData(750, 760)]
    [InlineData(800, 800)]
    public void The_prompt_first_shows_at_the_first_check_after_750_seconds_of_running_time(double handlerStart, double firstShow)
    {
        // Stops one frame short, so the handler's first frame falls exactly on handlerStart.
        host.RunFor(handlerStart - 0.25);
        AddHandler();

        host.RunFor(firstShow - handlerStart + 0.25);

        // Exact equality holds because multiples of 0.25 have no rounding error in binary.
        Assert.True(shownAt.Count >= 1 && shownAt[0] == firstShow,
            $"a handler starting at {handlerStart} s shows the prompt first at {firstShow} s (750 s exactly is not yet past), showed at {string.Join(", ", shownAt)}");
        Assert.Equal(0f, host.Runtime.Clock.TimeScale);
    }

    [Fact]
    public void A_prompt_closed_for_now_returns_after_10_seconds_of_game_time()
    {
        var panel = AddHandler(timeToShow: 5);
        // The check at 0.25 is before the 5 seconds; the next, at 10.25, shows the prompt.
        host.RunFor(10.5);
        Assert.Single(shownAt);

        host.RunFor(60);
        Assert.True(shownAt.Count == 1, "while the prompt is up game time stands still and it is not asked again");

        panel.HidePanel();
        Assert.Equal(1f, host.Runtime.Clock.TimeScale);
        host.RunFor(9.5);
        Assert.Single(shownAt);
        host.RunFor(1);
        Assert.Equal(2, shownAt.Count);
    }

    [Fact]
    public void Refusing_for_good_ends_the_prompt_in_this_run_and_every_later_one()
    {
        var panel = AddHandler(timeToShow: 5);
        host.RunFor(10.5);
        panel.NeverRate();
        // Hiding lets game time run again; otherwise the 100 seconds below would prove nothing.
        panel.HidePanel();
        host.RunFor(100);
        Assert.Single(shownAt);
        Assert.Equal(0, host.Runtime.Routines.Count);

        NewRun();
        AddHandler(timeToShow: 5);
        host.RunFor(100);

        Assert.Single(shownAt);
        Assert.True(DataManager.Instance.Rated, "the answer is kept across runs");
    }

    [Fact]
    public void Rating_opens_our_store_page_and_records_the_answer_without_closing_the_prompt()
    {
        var panel = AddHandler(timeToShow: 5);
        host.RunFor(10.5);

        panel.Rate();

        Assert.Equal([AdsSettings.DefaultStoreAppPageAddress + AdsSettings.DefaultApplicationIdentifier], opener.Opened);
        Assert.True(DataManager.Instance.Rated);
        Assert.Equal(0f, host.Runtime.Clock.TimeScale);
    }
}
