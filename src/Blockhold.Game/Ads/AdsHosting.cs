using Blockhold.Engine;
using Blockhold.Engine.Net;
using Blockhold.Engine.Platform;

namespace Blockhold.Game.Ads;

/// <summary>What the executable sets up for the adverts: where the configuration comes from, and the platform's part.</summary>
public static class AdsHosting
{
    /// <summary>The sample configuration shipped beside the executable: content/remote.</summary>
    public static string DefaultContentRoot => Path.Combine(AppContext.BaseDirectory, "content", "remote");

    /// <summary>Points every advert request and house advert at a document (<c>--ads-config URL</c>); false for an address we never fetch.</summary>
    public static bool UseConfig(Runtime runtime, string url)
    {
        if (!Downloader.IsFetchable(url, out _))
        {
            runtime.Log.Error($"The advert configuration '{url}' is not an http or https address; adverts stay off");
            return false;
        }
        runtime.Assets.Get<AdsSettings>().ConfigUrl = url.Trim();
        runtime.Log.Line($"Advert configuration: {url.Trim()}");
        return true;
    }

    /// <summary>
    /// Serves <paramref name="root"/> (the shipped sample by default) on a free loopback port and points the game
    /// at its document (<c>--ads-demo</c>). The caller stops the server when the run ends.
    /// </summary>
    public static ConfigServer StartDemo(Runtime runtime, string? root = null)
    {
        var server = ConfigServer.Start(root ?? DefaultContentRoot);
        UseConfig(runtime, AdsSettings.ConfigUrlOn(server.BaseAddress));
        return server;
    }

    /// <summary>
    /// The desktop's part: store pages open in the browser (in the window only; a headless run opens nothing),
    /// and headless, where no one can press a close button, full-screen adverts close by themselves.
    /// </summary>
    public static void UseDesktop(Runtime runtime, bool headless)
    {
        if (!headless) runtime.Service<LinkOpener>().Opener = new ProcessUrlOpener();
        if (runtime.Service<PrimaryAdNetwork>().StandIn is { } standIn) standIn.ClosesItself = headless;
    }
}
