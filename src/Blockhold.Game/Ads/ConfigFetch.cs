using Blockhold.Engine;
using Blockhold.Engine.Core;
using Blockhold.Engine.Net;
using Blockhold.Engine.Timing;

namespace Blockhold.Game.Ads;

/// <summary>
/// One download of the remote configuration, read the one way the advert choice and the house advert both use.
/// A routine yields it, then reads it into its record with <see cref="TryRead"/>. A failed download is logged
/// and counted by the downloader; a document that came but cannot be used (not one JSON object of strings,
/// not valid text) is refused here with one line and counted under "configDownloadsFailed" too.
/// </summary>
public sealed class ConfigFetch : IRoutineWait
{
    public const string FailureReportKey = "configDownloadsFailed";

    private readonly Runtime runtime;
    private readonly Download download;

    private ConfigFetch(Runtime runtime, string? address)
    {
        this.runtime = runtime;
        Address = address;
        download = runtime.Service<Downloader>().GetText(address, runtime.Assets.Get<AdsSettings>().ConfigLimits);
    }

    /// <summary>Starts downloading the document at <paramref name="address"/>.</summary>
    public static ConfigFetch Start(Runtime runtime, string? address) => new(runtime, address);

    public string? Address { get; }

    public bool KeepWaiting => download.KeepWaiting;

    /// <summary>The document's text once it has arrived; null when the download failed.</summary>
    public string? Text => download.IsSuccess ? download.Text : null;

    /// <summary>
    /// Fills <paramref name="record"/> from the document. False when the download failed or the document was
    /// refused (one line, naming <paramref name="what"/>, and counted); the record is then untouched.
    /// </summary>
    public bool TryRead(IStringRecord record, string what)
    {
        if (!download.IsSuccess) return false;
        if (JsonRecordReader.TryFill(download.Bytes, record, out string? why)) return true;
        runtime.Log.Line($"{what} from {Address} refused: {why}");
        runtime.Service<RunReport>().Add(FailureReportKey);
        return false;
    }
}
