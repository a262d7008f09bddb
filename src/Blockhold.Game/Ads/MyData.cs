/*
 * Receives the string values of one configuration document, which GetJSON reads through
 * ConfigFetch.TryRead and then copies into its own fields.
 */
using Blockhold.Engine.Net;

namespace Blockhold.Game.Ads;

/// <summary>The house advert's part of the remote configuration; a key that is missing, or not a string, leaves its field null.</summary>
public sealed class MyData : IStringRecord
{
    /// <summary>
    /// GetJSON compares this with exactly "true", so "True" or "1" leaves the small advert hidden.
    /// </summary>
    public string? IsEnabled;
    public string? AppTitle;
    public string? IconUrl;
    public string? InterstitialSpriteUrl;
    public string? Id;
    public string? Text;
    public string? FRate;
    public string? TotalInterstitialPerc;
    public string? HouseInterstitialPerc;

    public void SetField(string key, string value)
    {
        // Keys match field names exactly, case included, so renaming a field also changes the
        // document key it accepts. An unlisted key is ignored, and a second call with the same key
        // overwrites the first.
        switch (key)
        {
            case nameof(IsEnabled): IsEnabled = value; break;
            case nameof(AppTitle): AppTitle = value; break;
            case nameof(IconUrl): IconUrl = value; break;
            case nameof(InterstitialSpriteUrl): InterstitialSpriteUrl = value; break;
            case nameof(Id): Id = value; break;
            case nameof(Text): Text = value; break;
            case nameof(FRate): FRate = value; break;
            case nameof(TotalInterstitialPerc): TotalInterstitialPerc = value; break;
            case nameof(HouseInterstitialPerc): HouseInterstitialPerc = value; break;
        }
    }
}
