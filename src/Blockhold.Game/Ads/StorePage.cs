using Blockhold.Engine;
using Blockhold.Engine.Platform;

namespace Blockhold.Game.Ads;

/// <summary>Store page addresses: the store's app page address with the application identifier escaped as the query value.</summary>
public static class StorePage
{
    /// <summary>The page of <paramref name="applicationId"/>, or null when the store's address is not an https address.</summary>
    public static string? AddressFor(string storeAppPageAddress, string? applicationId)
    {
        if (!LinkOpener.IsSafe(storeAppPageAddress)) return null;
        return storeAppPageAddress + Uri.EscapeDataString(applicationId ?? "");
    }

    /// <summary>Opens the store page of <paramref name="applicationId"/> in the platform; false (and one log line) when it could not.</summary>
    public static bool Open(Runtime runtime, string? applicationId)
    {
        var settings = runtime.Assets.Get<AdsSettings>();
        string? address = AddressFor(settings.StoreAppPageAddress, applicationId);
        if (address is null)
        {
            runtime.Log.Line($"The store address '{settings.StoreAppPageAddress}' is not an https address; no store page is opened");
            return false;
        }
        return runtime.Service<LinkOpener>().Open(address);
    }
}
