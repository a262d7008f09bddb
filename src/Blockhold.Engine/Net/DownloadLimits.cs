namespace Blockhold.Engine.Net;

/// <summary>
/// How long a download may take, whole (headers and body), and how many bytes its body may have. Every
/// download has both: an address from outside must never stall or swamp the game.
/// </summary>
public sealed record DownloadLimits(int MaxBytes, TimeSpan Timeout)
{
    /// <summary>The remote configuration document: a small JSON object.</summary>
    public static readonly DownloadLimits Config = new(64 * 1024, TimeSpan.FromSeconds(10)) { FailureReportKey = "configDownloadsFailed" };

    /// <summary>A picture for an advert.</summary>
    public static readonly DownloadLimits Picture = new(4 * 1024 * 1024, TimeSpan.FromSeconds(10));

    /// <summary>Redirects followed before giving up; each must keep the scheme.</summary>
    public int MaxRedirects { get; init; } = 5;

    /// <summary>The run report counter that a failed download of this kind adds to, if any.</summary>
    public string? FailureReportKey { get; init; }
}
