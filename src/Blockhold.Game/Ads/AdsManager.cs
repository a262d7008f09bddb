using System.Collections;
using System.Globalization;
using Blockhold.Engine.Core;
using Blockhold.Engine.Scenes;

namespace Blockhold.Game.Ads;

/// <summary>
/// Decides at each natural break whether a full-screen advert shows, and which: every request downloads the
/// remote configuration afresh and draws two numbers from 0 to 99 against its percentages. The outcome is no
/// advert, the house advert (its panel is activated), the alternative network (a log line only), or the
/// primary network's default interstitial, which a start-up request shows only when the configuration allows.
/// </summary>
public sealed class AdsManager : Component
{
    /// <summary>The one of this runtime (see <see cref="Singleton"/>); nothing when there is none or it was removed.</summary>
    public static AdsManager? instance { get => Singleton.Get<AdsManager>(); set => Singleton.Set(value); }

    private string? totalInterstitialPercString;
    private string? houseInterstitialPercString;
    private string? usingAltNetworkString;
    private string? rewardedAltNetworkString;
    private string? startupString;
    public int totalInterstitialPerc = 100;
    public int houseInterstitialPerc = 100;
    public int usingAltNetwork;
    public int rewardedAltNetwork;
    public int startupResult = 1;
    private string? json;

    /// <summary>The configuration document; when left empty, the address in <see cref="AdsSettings"/>.</summary>
    public string? url;

    /// <summary>The full-screen house advert's panel.</summary>
    public SceneObject? houseInterstitialAd;

    internal string? Json => json;

    internal (string? total, string? house, string? alt, string? rewardedAlt, string? startup) RawValues =>
        (totalInterstitialPercString, houseInterstitialPercString, usingAltNetworkString, rewardedAltNetworkString, startupString);

    protected override void OnCreate()
    {
        Singleton.Claim(this);
        // the report names the advert figures from the start, 0 until something happens
        var report = Runtime.Service<RunReport>();
        report.Add("adRequests", 0);
        report.Add("adsShown", 0);
        report.Add(ConfigFetch.FailureReportKey, 0);
    }

    protected override void OnRemove() => Singleton.Release(this);

    /// <summary>The address requests download.</summary>
    public string? ConfigAddress => string.IsNullOrWhiteSpace(url) ? Runtime.Assets.Get<AdsSettings>().ConfigUrl : url;

    /// <summary>Starts one advert request; the decision follows over the next frames.</summary>
    public void ShowInterstitial(bool startup)
    {
        Runtime.Service<RunReport>().Add("adRequests");
        StartRoutine(LoadJSON(startup));
    }

    private IEnumerator LoadJSON(bool startup)
    {
        yield return null;
        var fetch = ConfigFetch.Start(Runtime, ConfigAddress);
        yield return fetch;
        if (fetch.Text is null) yield break;
        json = fetch.Text;
        var data = new MyData1();
        if (!fetch.TryRead(data, "Remote configuration")) yield break;
        totalInterstitialPercString = data.TotalInterstitialPerc;
        houseInterstitialPercString = data.HouseInterstitialPerc;
        usingAltNetworkString = data.UsingAltNetwork;
        rewardedAltNetworkString = data.RewardedAltNetwork;
        startupString = data.Startup;
        totalInterstitialPerc = ParseNumber(totalInterstitialPercString);
        houseInterstitialPerc = ParseNumber(houseInterstitialPercString);
        usingAltNetwork = ParseNumber(usingAltNetworkString);
        rewardedAltNetwork = ParseNumber(rewardedAltNetworkString);
        startupResult = ParseNumber(startupString);
        Log.Line($"total percent: {totalInterstitialPerc}. house percent: {houseInterstitialPerc}");
        int randomTotal = Draw();
        int randomHouse = Draw();
        Log.Line($"radomTotal: {randomTotal} .randomHouse {randomHouse}");
        Log.Line($"Startup Result: {startupResult}");
        Decide(startup, randomTotal, randomHouse);
    }

    /// <summary>Where the request's two draws from 0 to 99 come from; the run's random source unless a test sets them.</summary>
    internal Func<int>? draws;

    private int Draw() => draws?.Invoke() ?? Runtime.Random.Range(0, 100);

    private void Decide(bool startup, int randomTotal, int randomHouse)
    {
        if (randomTotal > totalInterstitialPerc) return;
        if (randomHouse <= houseInterstitialPerc)
        {
            if (houseInterstitialAd.IsAlive() && !houseInterstitialAd!.ActiveSelf)
            {
                houseInterstitialAd.SetActive(true);
                Runtime.Service<RunReport>().Add("adsShown");
            }
            Log.Line("House Ad");
            return;
        }
        if (usingAltNetwork != 0)
        {
            Log.Line("Alternative ad network chosen: it has no client here, so no advert shows");
            return;
        }
        if (!startup || startupResult == 1)
        {
            Runtime.Service<PrimaryAdNetwork>().Client.Show();
            Log.Line("Primary ad network: default interstitial");
        }
        else
        {
            Log.Line("Primary ad network: no interstitial on start-up");
        }
    }

    /// <summary>A decimal whole number with optional sign and white space around it; anything else is 0.</summary>
    internal static int ParseNumber(string? value) =>
        int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : 0;

#pragma warning disable IDE1006 // the alternative network's clients call this entry by this name
    /// <summary>Events of the alternative network; the word is looked for anywhere in the text.</summary>
    public void onAltNetworkEventReceived(string ev)
#pragma warning restore IDE1006
    {
        ev ??= "";
        if (ev.Contains("REWARDAPPROVEDINFO", StringComparison.Ordinal)) return;
        if (ev.Contains("LOADEDREWARDED", StringComparison.Ordinal)) return;
        if (ev.Contains("LOADREWARDEDFAILED", StringComparison.Ordinal)) ShowRewardedVideo();
    }

    private void ShowRewardedVideo()
    {
        var network = Runtime.Service<PrimaryAdNetwork>().Client;
        if (!network.IsReady(StandInAdNetwork.RewardedPlacement))
        {
            Log.Line("No rewarded advert of the primary ad network is available");
            return;
        }
        network.Show(StandInAdNetwork.RewardedPlacement, HandleShowResult);
    }

    private void HandleShowResult(ShowResult result)
    {
        switch (result)
        {
            case ShowResult.Failed: Log.Error("The ad failed to be shown."); break;
            case ShowResult.Skipped: Log.Line("The ad was skipped before reaching the end."); break;
            case ShowResult.Finished: Log.Line("The ad was successfully shown."); break;
        }
    }
}
