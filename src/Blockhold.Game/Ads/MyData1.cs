using Blockhold.Engine.Net;

namespace Blockhold.Game.Ads;

/// <summary>The advert shares of the remote configuration; a key that is missing, or not a string, leaves its field null.</summary>
public sealed class MyData1 : IStringRecord
{
    public string? TotalInterstitialPerc;
    public string? HouseInterstitialPerc;
    public string? UsingAltNetwork;
    public string? RewardedAltNetwork;
    public string? Startup;

    public void SetField(string key, string value)
    {
        switch (key)
        {
            case nameof(TotalInterstitialPerc): TotalInterstitialPerc = value; break;
            case nameof(HouseInterstitialPerc): HouseInterstitialPerc = value; break;
            case nameof(UsingAltNetwork): UsingAltNetwork = value; break;
            case nameof(RewardedAltNetwork): RewardedAltNetwork = value; break;
            case nameof(Startup): Startup = value; break;
        }
    }
}
