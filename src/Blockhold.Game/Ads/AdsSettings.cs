using Blockhold.Engine.Core;
using Blockhold.Engine.Net;

namespace Blockhold.Game.Ads;

/// <summary>
/// Where the adverts and the store links point, set by the executable before the scenes start: the remote
/// configuration's address (none by default, so requests fail quietly and no advert shows), the store's
/// app page address and the game's own application identifier.
/// </summary>
public sealed class AdsSettings : DataAsset
{
    /// <summary>The configuration document's path on its server.</summary>
    public const string DocumentPath = "/FOLDER_NAME/data.json";

    /// <summary>Our placeholder store; the identifier is appended as the value of "id".</summary>
    public const string DefaultStoreAppPageAddress = "https://store.blockhold.example/store/apps/details?id=";

    public const string DefaultApplicationIdentifier = "com.blockhold.game";

    /// <summary>The remote configuration document; null or empty: no configuration, no adverts.</summary>
    public string? ConfigUrl { get; set; }

    /// <summary>An https address ending where the application identifier goes.</summary>
    public string StoreAppPageAddress { get; set; } = DefaultStoreAppPageAddress;

    /// <summary>This game's identifier in the store: its rate link opens it, and the house advert never shows it.</summary>
    public string ApplicationIdentifier { get; set; } = DefaultApplicationIdentifier;

    public DownloadLimits ConfigLimits { get; set; } = DownloadLimits.Config;

    public DownloadLimits PictureLimits { get; set; } = DownloadLimits.Picture;

    /// <summary>The document's address on a configuration server.</summary>
    public static string ConfigUrlOn(Uri server) => new Uri(server, DocumentPath).ToString();
}
