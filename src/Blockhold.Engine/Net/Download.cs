using Blockhold.Engine.Rendering;
using Blockhold.Engine.Timing;

namespace Blockhold.Engine.Net;

/// <summary>
/// One HTTP GET, made by <see cref="Downloader"/>. The request runs in the background; its result shows here on
/// the main thread, at the start of the first frame after it finished, all at once. A routine waits for it
/// with <c>yield return download;</c> and then reads <see cref="IsSuccess"/> and the body.
/// </summary>
public sealed class Download : IRoutineWait
{
    private volatile DownloadOutcome? finished;

    internal Download(string? url, DownloadKind kind, DownloadLimits limits)
    {
        Url = url;
        Kind = kind;
        Limits = limits;
    }

    /// <summary>The address asked for.</summary>
    public string? Url { get; }

    public DownloadKind Kind { get; }

    public DownloadLimits Limits { get; }

    /// <summary>True from the frame on which the result became visible.</summary>
    public bool IsDone { get; private set; }

    public bool IsSuccess { get; private set; }

    /// <summary>Why it failed, in a few words; null on success.</summary>
    public string? Error { get; private set; }

    /// <summary>The HTTP status of the last answer, or 0 when none came.</summary>
    public int StatusCode { get; private set; }

    /// <summary>The body (for bytes and pictures); null on failure.</summary>
    public byte[]? Bytes { get; private set; }

    /// <summary>The body as UTF-8 text (for text downloads); null on failure.</summary>
    public string? Text { get; private set; }

    /// <summary>The decoded picture (for picture downloads); null on failure.</summary>
    public Texture? Texture { get; private set; }

    public bool KeepWaiting => !IsDone;

    internal bool HasFinished => finished is not null;

    /// <summary>Called from the background once, when the request has ended either way.</summary>
    internal void Finish(DownloadOutcome outcome) => finished = outcome;

    /// <summary>Makes the result visible; main thread only.</summary>
    internal void Publish()
    {
        var o = finished!;
        StatusCode = o.Status;
        Error = o.Error;
        Bytes = o.Bytes;
        Text = o.Text;
        Texture = o.Texture;
        IsSuccess = o.Error is null;
        IsDone = true;
    }
}
