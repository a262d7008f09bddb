using Blockhold.Engine.Rendering;
using Blockhold.Game.Ads;

namespace Blockhold.Game.Tests.Ads;

/// <summary>The sample configuration's house advert pictures, painted here and kept as PNGs in content/remote.</summary>
public static class HouseAdArt
{
    public static Texture Icon() => StandInAdPainter.Paint("icon", 128, 128, new Color(0.2f, 0.45f, 0.8f), new Color(0.55f, 0.8f, 0.95f), new Color(0.6f, 0.45f, 0.3f));

    public static Texture Interstitial() => StandInAdPainter.Paint("interstitial", 640, 360, new Color(0.15f, 0.3f, 0.6f), new Color(0.7f, 0.85f, 0.95f), new Color(0.65f, 0.5f, 0.35f));

    /// <summary>content/remote of this repository, found upward from the test binaries.</summary>
    public static string RemoteFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Blockhold.slnx"))) return Path.Combine(dir.FullName, "content", "remote");
        }
        throw new DirectoryNotFoundException("the repository's content/remote was not found");
    }
}
