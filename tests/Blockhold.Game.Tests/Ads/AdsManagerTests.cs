using System.Globalization;
using System.Text.RegularExpressions;
using Blockhold.Tests;
using Blockhold.Engine.Core;
using Blockhold.Engine.Platform;
using Blockhold.Engine.Scenes;
using Blockhold.Game.Ads;

namespace Blockhold.Game.Tests.Ads;

public sealed partial class AdsManagerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so server, host, log and report
    /// counters start fresh and counts can be compared with exact numbers.
    /// </summary>
    private readonly TestWebServer server = new();
    private readonly HeadlessHost host = new(seed: 7);
    private readonly AdsManager ads;
    private readonly SceneObject housePanel;
    private readonly StandInAdNetwork network;

    public AdsManagerTests()
    {
        host.LoadScene(0, "ads", _ => { });
        // Points the manager at the local server before it exists; each test then decides what is
        // served under that path.
        host.Runtime.Assets.Get<AdsSettings>().ConfigUrl = server.Url(AdsSettings.DocumentPath);
        housePanel = new SceneObject("HouseInterstitial");
        housePanel.SetActive(false);
        ads = new SceneObject("AdsManager").AddComponent<AdsManager>();
        ads.houseInterstitialAd = housePanel;
        network = host.Runtime.Service<PrimaryAdNetwork>().StandIn!;
        // a full-screen advert goes away on the frame after it came up
        network.CloseAfterSeconds = 0;
        network.ClosesItself = true;
        host.StepFrame();
    }

    public void Dispose() => server.Dispose();

    private enum Outcome { None, House, Alternative, PrimaryShown, PrimaryHeld }

    /// <summary>
    /// Must match the log line to the letter, its spelling included, or the helper finds no draw.
    /// The optional minus lets a negative draw be read and then fail the range check with its
    /// value.
    /// </summary>
    [GeneratedRegex(@"^radomTotal: (-?\d+) \.randomHouse (-?\d+)$")]
    private static partial Regex DrawLine();

    /// <summary>
    /// Writes each value as a JSON string, as the manager expects. Values are inserted unescaped,
    /// so they must not contain quotes or backslashes.
    /// </summary>
    private static string Doc(string total, string house, string alt, string startup) =>
        $"{{\"TotalInterstitialPerc\": \"{total}\", \"HouseInterstitialPerc\": \"{house}\", \"UsingAltNetwork\": \"{alt}\", \"RewardedAltNetwork\": \"0\", \"Startup\": \"{startup}\"}}";

    /// <summary>Makes one request, waits for its decision, and reads its draws and outcome from what it did.</summary>
    private (int total, int house, Outcome outcome, List<string> lines) Request(bool startup)
    {
        // Log and shown count grow over the host's life, so both are noted first and only what
        // this request added is judged.
        int before = host.LogLines.Count;
        int shownBefore = network.ShownCount;
        housePanel.SetActive(false);
        ads.ShowInterstitial(startup);
        host.StepUntilIdle();
        // One more frame lets an advert that just came up close, so the next request does not
        // start with it still showing.
        host.StepFrame();
        var lines = host.LogLines.Skip(before).ToList();
        var draws = lines.Select(l => DrawLine().Match(l)).Where(m => m.Success).ToList();
        Assert.True(draws.Count == 1, $"each request draws once and logs it: {string.Join(" | ", lines)}");
        int t = int.Parse(draws[0].Groups[1].Value, CultureInfo.InvariantCulture);
        int h = int.Parse(draws[0].Groups[2].Value, CultureInfo.InvariantCulture);
        Assert.InRange(t, 0, 99);
        Assert.InRange(h, 0, 99);
        Outcome o = Outcome.None;
        // Stays None when no known line was written, so a reworded log line shows up as a wrong
        // outcome.
        if (lines.Contains("House Ad"))
        {
            Assert.True(housePanel.ActiveSelf, "a house advert draw activates the house advert's panel");
            o = Outcome.House;
        }
        else if (lines.Any(l => l.StartsWith("Alternative ad network", StringComparison.Ordinal))) o = Outcome.Alternative;
        else if (lines.Any(l => l == "Primary ad network: default interstitial")) o = Outcome.PrimaryShown;
        else if (lines.Any(l => l == "Primary ad network: no interstitial on start-up")) o = Outcome.PrimaryHeld;
        // Compares both ways: a shown advert without its line fails just as a line without a shown
        // advert does.
        Assert.True((o == Outcome.PrimaryShown) == (network.ShownCount == shownBefore + 1), "the primary network shows exactly when its line says so");
        return (t, h, o, lines);
    }

    /// <summary>
    /// Restates the decision rule independently of the manager, in order of precedence: total,
    /// house, alternative, then primary. The start-up value matters only when the first three have
    /// not decided and the request is a start-up one.
    /// </summary>
    private static Outcome Expected(int total, int house, int alt, int startupResult, bool startup, int randomTotal, int randomHouse)
    {
        // Both limits are inclusive on draws from 0 to 99, so 50 lets through 51 draws in 100, 0
        // still lets through one, and only a negative value lets through none.
        if (randomTotal > total) return Outcome.None;
        if (randomHouse <= house) return Outcome.House;
        if (alt != 0) return Outcome.Alternative;
        return !startup || startupResult == 1 ? Outcome.PrimaryShown : Outcome.PrimaryHeld;
    }

    // total, house, alternative and start-up as the document writes them and as they must be read; whether the
    // requests are start-up requests; and the outcome every request must have, when the draws do not decide it
    public static TheoryData<string, string, string, string, string, int[], bool, string?> Selections => new()
    {
        { "100/100: always the house advert", "100", "100", "0", "1", [100, 100, 0, 1], false, "House" },
        { "100/100 on start-up too", "100", "100", "1", "0", [100, 100, 1, 0], true, "House" },
        { "0/0/0: 1 in 100, then 1 in 100 of those", "0", "0", "0", "1", [0, 0, 0, 1], false, null },
        { "50/50: every outcome, decided at the boundaries", "50", "50", "0", "1", [50, 50, 0, 1], false, null },
        { "50/50 with the alternative network", "50", "50", "1", "1", [50, 50, 1, 1], true, null },
        { "-1 with the alternative network: never an advert", "0", "-1", "1", "1", [0, -1, 1, 1], false, null },
        { "Startup 0 on a start-up request: nothing shows, the line is written", "100", "-1", "0", "0", [100, -1, 0, 0], true, "PrimaryHeld" },
        { "Startup 0 on an ordinary request: the primary network shows", "100", "-1", "0", "0", [100, -1, 0, 0], false, "PrimaryShown" },
        { "Startup \" 1 \" counts as 1", "100", "-1", "0", " 1 ", [100, -1, 0, 1], true, "PrimaryShown" },
        { "Startup \"one\" counts as 0", "100", "-1", "0", "one", [100, -1, 0, 0], true, "PrimaryHeld" },
    };

    [Theory]
    [MemberData(nameof(Selections))]
    public void Each_request_decides_from_its_own_draws_against_the_document(string why, string total, string house, string alt, string startupValue, int[] read, bool startup, string? always)
    {
        server.Text(AdsSettings.DocumentPath, Doc(total, house, alt, startupValue));
        int t = read[0], h = read[1], a = read[2], s = read[3];
        var seen = new HashSet<Outcome>();

        // Draws are random but seeded. Each of the 150 requests is judged against its own logged
        // draws, so the test does not depend on how often an outcome turns up.
        for (int i = 0; i < 150; i++)
        {
            var (randomTotal, randomHouse, outcome, lines) = Request(startup);
            var expected = Expected(t, h, a, s, startup, randomTotal, randomHouse);
            Assert.True(expected == outcome, $"{why}: draws {randomTotal}/{randomHouse} must give {expected}, gave {outcome}: {string.Join(" | ", lines)}");
            Assert.Contains($"total percent: {t}. house percent: {h}", lines);
            Assert.Contains($"Startup Result: {s}", lines);
            seen.Add(outcome);
        }

        // The set must hold exactly this one outcome, so a single differing request among the 150
        // fails.
        if (always is not null) Assert.Equal([Enum.Parse<Outcome>(always)], seen);
        if (a != 0) Assert.DoesNotContain(Outcome.PrimaryShown, seen);
        if (h < 0) Assert.DoesNotContain(Outcome.House, seen);
        Assert.True(host.Runtime.Service<RunReport>().TryGetNumber("adRequests", out double n) && n == 150, "every request counts in adRequests");
    }

    // the document's total, house and alternative values with start-up 1 or 0, the request, the two draws, and
    // what must come of them
    public static TheoryData<int, int, int, int, bool, int, int, string> Draws => new()
    {
        { 50, 50, 0, 1, false, 50, 50, "House" },          // both draws on their boundary still count
        { 50, 50, 0, 1, false, 51, 0, "None" },            // the total draw just over: nothing at all
        { 50, 50, 0, 1, false, 50, 51, "PrimaryShown" },   // past the house share: the primary network
        { 50, 50, 1, 1, false, 10, 60, "Alternative" },
        { 50, 50, 1, 1, false, 10, 50, "House" },          // the house advert comes before the alternative network
        { 100, -1, 0, 0, true, 99, 0, "PrimaryHeld" },     // start-up 0 holds the primary network back on start-up
        { 100, -1, 0, 0, false, 99, 0, "PrimaryShown" },   // but not on an ordinary request
        { 100, -1, 0, 1, true, 0, 0, "PrimaryShown" },
        { 0, 0, 0, 1, false, 0, 0, "House" },
        { 0, 0, 0, 1, false, 1, 0, "None" },
        { -1, 100, 0, 1, false, 0, 0, "None" },            // a negative total never shows anything
    };

    /// <summary>
    /// Replaces the random source with a queue of two numbers, which fixes the order: total first,
    /// house second. A third draw would throw on the empty queue. The rows that end in None still
    /// expect both numbers in the log, so the second draw is made even when the first has already
    /// decided.
    /// </summary>
    [Theory]
    [MemberData(nameof(Draws))]
    public void Given_draws_give_the_written_outcome(int total, int house, int alt, int startupValue, bool startup, int drawTotal, int drawHouse, string expected)
    {
        server.Text(AdsSettings.DocumentPath, Doc($"{total}", $"{house}", $"{alt}", $"{startupValue}"));
        var next = new Queue<int>([drawTotal, drawHouse]);
        ads.draws = next.Dequeue;

        var (t, h, outcome, lines) = Request(startup);

        Assert.Equal((drawTotal, drawHouse), (t, h));
        Assert.True(Enum.Parse<Outcome>(expected) == outcome, $"draws {drawTotal}/{drawHouse} must give {expected}, gave {outcome}: {string.Join(" | ", lines)}");
    }

    /// <summary>
    /// A JSON number is not converted to a string field: 100 ends up as null and is then read as 0.
    /// No outcome is asserted, because a limit of 0 still passes when the draw is 0.
    /// </summary>
    [Fact]
    public void Numbers_instead_of_strings_leave_the_values_absent_and_read_as_0()
    {
        server.Text(AdsSettings.DocumentPath, "{\"TotalInterstitialPerc\": 100, \"HouseInterstitialPerc\": 100, \"UsingAltNetwork\": 0, \"Startup\": 1}");

        var (_, _, _, lines) = Request(startup: false);

        Assert.Contains("total percent: 0. house percent: 0", lines);
        Assert.Contains("Startup Result: 0", lines);
        // Covers RewardedAltNetwork too, which is absent from this document and so is null for
        // another reason than the rest.
        Assert.Equal((null, null, null, null, null), ads.RawValues);
    }

    /// <summary>
    /// The first text only explains a failure message; the second selects the branch of the switch
    /// that sets up the server or the settings.
    /// </summary>
    public static TheoryData<string, string> BrokenDocuments => new()
    {
        { "an empty body", "empty" },
        { "an HTML page", "html" },
        { "deep nesting", "deep" },
        { "a 10 MB body", "huge" },
        { "a server that answers too late", "slow" },
        { "a server error", "500" },
        { "a redirect to file:", "file" },
        { "no configured address", "none" },
        { "a lone surrogate in a value", "surrogate" },
        { "a bad byte in a value", "badbyte" },
        { "a good document for contrast", "good" },
    };

    [Theory]
    [MemberData(nameof(BrokenDocuments))]
    public void A_request_without_a_usable_document_ends_quietly_without_an_advert(string why, string kind)
    {
        string path = AdsSettings.DocumentPath;
        var settings = host.Runtime.Assets.Get<AdsSettings>();
        switch (kind)
        {
            case "empty": server.Text(path, ""); break;
            case "html": server.Text(path, "<!DOCTYPE html><html><body><h1>502 Bad Gateway</h1></body></html>"); break;
            case "deep": server.Text(path, new string('{', 2000)); break;
            case "huge": server.Text(path, "{\"TotalInterstitialPerc\": \"100\", \"x\": \"" + new string('9', 10 * 1024 * 1024) + "\"}"); break;
            // half a second stands in for the ten-second limit against a server that takes two
            case "slow":
                server.Slow(path, TimeSpan.FromSeconds(2), Doc("100", "100", "0", "1"));
                // Copies the limits with only the timeout changed; the server answers after 2 s,
                // so the download is given up at 0.5 s.
                settings.ConfigLimits = settings.ConfigLimits with { Timeout = TimeSpan.FromSeconds(0.5) };
                break;
            case "500": server.Text(path, Doc("100", "100", "0", "1"), status: 500); break;
            case "file": server.Redirect(path, "file:///etc/passwd"); break;
            case "none": settings.ConfigUrl = null; break;
            // Replaces both values written as "0", the alternative and the rewarded one, with an
            // escape for half a surrogate pair, which has no valid text form.
            case "surrogate": server.Text(path, Doc("100", "100", "0", "1").Replace("\"0\"", "\"\\ud800\"", StringComparison.Ordinal)); break;
            // Cuts the closing quote and brace, adds a byte that is not valid in UTF-8, and closes
            // the document again, so only the start-up value is damaged.
            case "badbyte": server.Bytes(path, [.. System.Text.Encoding.UTF8.GetBytes(Doc("100", "100", "0", "1")[..^2]), 0xFF, (byte)'"', (byte)'}']); break;
            // A usable document whose total of -1 is below the lowest draw, so it shows nothing
            // and can share the checks for no advert with the broken ones.
            case "good": server.Text(path, Doc("-1", "-1", "1", "1")); break;
        }
        int before = host.LogLines.Count;

        ads.ShowInterstitial(false);
        host.StepUntilIdle();

        var lines = host.LogLines.Skip(before).ToList();
        bool good = kind == "good";
        // with no address nothing was asked for, so there is no line to write
        int expected = kind == "none" ? 0 : 1;
        // A failed download writes its one line and stops; any draw or decision would add more.
        // The good document does write those, so its lines are not counted.
        Assert.True(good || lines.Count == expected, $"{why}: {expected} log line(s) and no decision, got {string.Join(" | ", lines)}");
        Assert.False(housePanel.ActiveSelf, $"{why}: no house advert");
        Assert.Equal(0, network.ShownCount);
        // The missing address counts as a failure here even though it writes no log line.
        Assert.True(host.Runtime.Service<RunReport>().TryGetNumber("configDownloadsFailed", out double failed) && failed == (good ? 0 : 1),
            $"{why}: configDownloadsFailed counts every request that got no usable document, counted {failed}");

        // the manager's routine survives what it was fed: the next request with a good document decides
        server.Text(path, Doc("100", "100", "0", "1"));
        // Address and limits are put back because the "none" and "slow" cases changed them. With
        // 100 for both shares the next request must show the house advert whatever it draws.
        settings.ConfigUrl = server.Url(path);
        settings.ConfigLimits = Engine.Net.DownloadLimits.Config;
        ads.ShowInterstitial(false);
        host.StepUntilIdle();
        Assert.True(housePanel.ActiveSelf, $"{why}: a later good document still shows the house advert");
    }

    /// <summary>
    /// The rows fix the rule: the failure word may stand anywhere in the text and is
    /// case-sensitive, but an approved reward in the same text suppresses the video. Empty and null
    /// events are accepted and do nothing.
    /// </summary>
    public static TheoryData<string?, bool> AltEvents => new()
    {
        { "LOADREWARDEDFAILED", true },
        { "alt:LOADREWARDEDFAILED:rewarded-1", true },
        { "REWARDAPPROVEDINFO LOADREWARDEDFAILED", false },
        { "LOADEDREWARDED", false },
        { "HIDDENREWARDED", false },
        { "loadrewardedfailed", false },
        { "", false },
        { null, false },
    };

    [Theory]
    [MemberData(nameof(AltEvents))]
    public void Only_a_failed_load_of_the_alternative_network_falls_back_to_the_primary_rewarded_video(string? ev, bool shows)
    {
        ads.onAltNetworkEventReceived(ev!);

        // With nothing showing, the placement reads as null and differs from the rewarded one, so
        // the same comparison serves both kinds of row.
        Assert.True(shows == (network.Showing?.Placement == StandInAdNetwork.RewardedPlacement), $"event '{ev}' {(shows ? "shows" : "does not show")} the rewarded video");
    }

    /// <summary>
    /// Goes through three endings in turn on one network: played out, skipped, and not ready. Each
    /// video must have ended before the next event, or the last check for nothing showing would see
    /// the earlier one.
    /// </summary>
    [Fact]
    public void The_fallback_video_logs_how_it_ended_and_grants_nothing()
    {
        ads.onAltNetworkEventReceived("LOADREWARDEDFAILED");
        // Runs slightly past the video's length, so the frame that ends it is included.
        host.RunFor(network.RewardedSeconds + 0.1);
        Assert.Contains("The ad was successfully shown.", host.LogLines);

        ads.onAltNetworkEventReceived("LOADREWARDEDFAILED");
        network.Skip();
        Assert.Contains("The ad was skipped before reaching the end.", host.LogLines);

        network.SetReady(StandInAdNetwork.RewardedPlacement, false);
        ads.onAltNetworkEventReceived("LOADREWARDEDFAILED");
        Assert.Null(network.Showing);
        Assert.Contains("No rewarded advert of the primary ad network is available", host.LogLines);
    }

    /// <summary>
    /// Shows that the instance is claimed when a manager is added and the place is free. After the
    /// first is removed, the second does not move up although it still exists; the third, added
    /// later, takes the place.
    /// </summary>
    [Fact]
    public void A_second_manager_does_not_replace_the_first_until_it_is_removed()
    {
        // The constructor has already added a manager, so the static field is cleared to let the
        // first one here claim it.
        AdsManager.instance = null;
        var first = new SceneObject("first").AddComponent<AdsManager>();
        var second = new SceneObject("second").AddComponent<AdsManager>();
        Assert.Same(first, AdsManager.instance);

        host.Runtime.RemoveNow(first.SceneObject);
        var third = new SceneObject("third").AddComponent<AdsManager>();

        Assert.Same(third, AdsManager.instance);
        Assert.NotSame(second, AdsManager.instance);
    }
}
