namespace Blockhold.Game.Ads;

/// <summary>How a shown advert ended.</summary>
public enum ShowResult
{
    Failed,
    Skipped,
    Finished,
}
