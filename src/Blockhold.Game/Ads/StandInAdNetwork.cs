using Blockhold.Engine;
using Blockhold.Engine.Core;
using Blockhold.Engine.Rendering;

namespace Blockhold.Game.Ads;

/// <summary>
/// Our own stand-in for the primary ad network on the desktop. A full-screen advert shows a picture we paint
/// and offers its close button after <see cref="CloseAfterSeconds"/>; a rewarded video counts down
/// <see cref="RewardedSeconds"/> with a skip button: finished when the count runs out, skipped when the player
/// skips. Both count real time. While an advert is up the game stands still, as a phone app does behind a
/// full-screen advert: the time scale is 0 and the pointer is free; afterwards both are put back.
/// <para>
/// Every placement is ready unless a test says otherwise (<see cref="SetReady"/>). <see cref="Showing"/> and
/// the <see cref="AdStarted"/> and <see cref="AdEnded"/> events are what a screen draws from; with
/// <see cref="ClosesItself"/> (headless runs) a full-screen advert closes as soon as it may.
/// </para>
/// </summary>
public sealed class StandInAdNetwork : IAdNetwork, IFrameSystem
{
    /// <summary>The placement <see cref="Show()"/> uses.</summary>
    public const string DefaultPlacement = "video";

    public const string RewardedPlacement = "rewardedVideo";

    private readonly Runtime runtime;
    private readonly Dictionary<string, bool> readiness = new(StringComparer.Ordinal);
    private Texture? interstitialPicture;
    private Texture? rewardedPicture;

    public StandInAdNetwork(Runtime runtime)
    {
        this.runtime = runtime;
        runtime.AddSystem(this, FrameSlot.AdNetwork);
    }

    /// <summary>Readiness of every placement not set one by one.</summary>
    public bool AllReady { get; set; } = true;

    public float CloseAfterSeconds { get; set; } = 3f;

    public float RewardedSeconds { get; set; } = 5f;

    /// <summary>A full-screen advert closes by itself once its close button would show (no one is there to press it).</summary>
    public bool ClosesItself { get; set; }

    /// <summary>The advert up now, or null.</summary>
    public AdOnScreen? Showing { get; private set; }

    /// <summary>Adverts put on screen so far.</summary>
    public int ShownCount { get; private set; }

    public event Action<AdOnScreen>? AdStarted;

    public event Action<AdOnScreen, ShowResult>? AdEnded;

    public void SetReady(string placementId, bool ready) => readiness[placementId] = ready;

    public bool IsReady(string placementId) => readiness.TryGetValue(placementId, out bool r) ? r : AllReady;

    public void Show() => Begin(DefaultPlacement, null);

    public void Show(string placementId, Action<ShowResult> onResult)
    {
        ArgumentNullException.ThrowIfNull(onResult);
        if (!IsReady(placementId))
        {
            Report(onResult, ShowResult.Failed);
            return;
        }
        Begin(placementId, onResult);
    }

    /// <summary>The close button: ends a full-screen advert once its countdown is over.</summary>
    public bool Close()
    {
        if (Showing is not { CanClose: true } ad) return false;
        End(ad, ShowResult.Finished);
        return true;
    }

    /// <summary>The skip button of a rewarded video.</summary>
    public bool Skip()
    {
        if (Showing is not { CanSkip: true } ad) return false;
        End(ad, ShowResult.Skipped);
        return true;
    }

    /// <summary>The advert can no longer be seen (its screen went with its scene): it ends as failed.</summary>
    internal void Abandon(AdOnScreen ad)
    {
        if (ReferenceEquals(Showing, ad)) End(ad, ShowResult.Failed);
    }

    public void RunFrame(FramePhase phase)
    {
        if (Showing is not { } ad) return;
        // nothing in the frozen game may take the pointer back while the advert is up
        runtime.Input.PointerLocked = false;
        ad.SecondsLeft -= runtime.Clock.UnscaledDeltaTime;
        // frame steps that sum to a hair under the countdown still end it
        if (ad.SecondsLeft <= 1e-4f) ad.SecondsLeft = 0f;
        if (ad.SecondsLeft > 0) return;
        if (ad.IsRewarded) End(ad, ShowResult.Finished);
        else if (ClosesItself) End(ad, ShowResult.Finished);
    }

    private void Begin(string placementId, Action<ShowResult>? onResult)
    {
        if (Showing is not null)
        {
            runtime.Log.Line($"Stand-in ad network: '{placementId}' asked for while another advert is up");
            if (onResult is not null) Report(onResult, ShowResult.Failed);
            return;
        }
        bool rewarded = placementId == RewardedPlacement;
        var picture = rewarded ? rewardedPicture ??= StandInAdPainter.Rewarded() : interstitialPicture ??= StandInAdPainter.Interstitial();
        var ad = new AdOnScreen(placementId, rewarded, picture, rewarded ? RewardedSeconds : CloseAfterSeconds, onResult)
        {
            SavedTimeScale = runtime.Clock.TimeScale,
            SavedPointerLock = runtime.Input.PointerLocked,
        };
        Showing = ad;
        runtime.Clock.TimeScale = 0f;
        runtime.Input.PointerLocked = false;
        ShownCount++;
        runtime.Service<RunReport>().Add("adsShown");
        runtime.Log.Line($"Stand-in ad network: showing '{placementId}'");
        try
        {
            AdStarted?.Invoke(ad);
        }
        catch (Exception e)
        {
            runtime.Log.Error($"Advert screen failed: {e}");
        }
    }

    private void End(AdOnScreen ad, ShowResult result)
    {
        Showing = null;
        // a time scale that someone else changed while the advert was up is theirs to keep
        if (runtime.Clock.TimeScale == 0f) runtime.Clock.TimeScale = ad.SavedTimeScale;
        runtime.Input.PointerLocked = ad.SavedPointerLock;
        try
        {
            AdEnded?.Invoke(ad, result);
        }
        catch (Exception e)
        {
            runtime.Log.Error($"Advert screen failed: {e}");
        }
        if (ad.OnResult is not null) Report(ad.OnResult, result);
    }

    private void Report(Action<ShowResult> onResult, ShowResult result)
    {
        try
        {
            onResult(result);
        }
        catch (Exception e)
        {
            runtime.Log.Error($"An advert's result handler failed: {e}");
        }
    }
}
