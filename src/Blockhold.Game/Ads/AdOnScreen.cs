using Blockhold.Engine.Rendering;

namespace Blockhold.Game.Ads;

/// <summary>
/// The stand-in network's advert while it is up: what the screen draws (the picture, the countdown, a close
/// or skip button) and what its buttons call. A full-screen advert can be closed once its countdown is over;
/// a rewarded video can be skipped at any time and finishes by itself when its countdown runs out.
/// </summary>
public sealed class AdOnScreen
{
    internal AdOnScreen(string placement, bool rewarded, Texture picture, float seconds, Action<ShowResult>? onResult)
    {
        Placement = placement;
        IsRewarded = rewarded;
        Picture = picture;
        SecondsLeft = seconds;
        OnResult = onResult;
    }

    public string Placement { get; }

    public bool IsRewarded { get; }

    public Texture Picture { get; }

    /// <summary>Real seconds until the close button shows (full-screen) or the video ends (rewarded).</summary>
    public float SecondsLeft { get; internal set; }

    /// <summary>Whole seconds left, as the countdown shows them.</summary>
    public int Countdown => (int)MathF.Ceiling(SecondsLeft);

    public bool CanClose => !IsRewarded && SecondsLeft <= 0;

    public bool CanSkip => IsRewarded;

    internal Action<ShowResult>? OnResult { get; }

    /// <summary>Internal state kept while up, restored when it ends.</summary>
    internal float SavedTimeScale { get; set; }

    internal bool SavedPointerLock { get; set; }
}
