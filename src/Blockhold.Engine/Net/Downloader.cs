using System.Buffers;
using System.Net;
using System.Text;
using Blockhold.Engine.Core;

namespace Blockhold.Engine.Net;

/// <summary>
/// The runtime's HTTP downloads (<c>runtime.Service&lt;Downloader&gt;()</c>): GET of text, bytes or a picture,
/// each within its <see cref="DownloadLimits"/>, over http or https only. Redirects are followed by hand and
/// only when they keep the scheme, so an answer can never send us to a file or to another protocol. Every
/// failure ends the download quietly with one log line; nothing here ever blocks a frame.
/// </summary>
public sealed class Downloader : IRuntimeService, IFrameSystem
{
    private const int MaxLoggedUrl = 160;

    private static readonly HttpClient client = CreateClient();
    private static readonly UTF8Encoding utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    private readonly List<Download> inFlight = new();
    private Runtime runtime = null!;

    public void Attach(Runtime runtime)
    {
        this.runtime = runtime;
        runtime.AddSystem(this, FrameSlot.Downloads);
    }

    /// <summary>Downloads started so far.</summary>
    public int Requests { get; private set; }

    /// <summary>Downloads that ended without a usable result.</summary>
    public int Failures { get; private set; }

    /// <summary>Downloads whose result has not shown yet.</summary>
    public int InFlight => inFlight.Count;

    public Download GetText(string? url, DownloadLimits limits) => Start(url, DownloadKind.Text, limits);

    public Download GetBytes(string? url, DownloadLimits limits) => Start(url, DownloadKind.Bytes, limits);

    /// <summary>Downloads a picture and decodes it in the background, refusing one larger than <see cref="PictureDecoder.MaxSide"/>.</summary>
    public Download GetTexture(string? url, DownloadLimits limits) => Start(url, DownloadKind.Texture, limits);

    /// <summary>An address we are willing to fetch: absolute, http or https.</summary>
    public static bool IsFetchable(string? url, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url.Trim(), UriKind.Absolute, out var u)) return false;
        if (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps) return false;
        uri = u;
        return true;
    }

    private Download Start(string? url, DownloadKind kind, DownloadLimits limits)
    {
        ArgumentNullException.ThrowIfNull(limits);
        var download = new Download(url, kind, limits);
        Requests++;
        inFlight.Add(download);
        if (string.IsNullOrWhiteSpace(url))
        {
            download.Finish(DownloadOutcome.Fail(0, "no address is configured"));
        }
        else if (!IsFetchable(url, out var uri))
        {
            download.Finish(DownloadOutcome.Fail(0, "not an http or https address"));
        }
        else
        {
            _ = Task.Run(async () => download.Finish(await Fetch(uri!, kind, limits).ConfigureAwait(false)));
        }
        return download;
    }

    public void RunFrame(FramePhase phase)
    {
        for (int i = 0; i < inFlight.Count; i++)
        {
            var d = inFlight[i];
            if (!d.HasFinished) continue;
            inFlight.RemoveAt(i--);
            d.Publish();
            if (d.IsSuccess) continue;
            Failures++;
            // a request with no address asked for nothing, so there is nothing worth a line
            if (!string.IsNullOrWhiteSpace(d.Url)) runtime.Log.Line($"Download of {ForLog(d.Url)} failed: {d.Error}");
            if (d.Limits.FailureReportKey is { } key) runtime.Service<RunReport>().Add(key);
        }
    }

    private static string ForLog(string? url)
    {
        if (string.IsNullOrEmpty(url)) return "(no address)";
        var s = new StringBuilder(Math.Min(url.Length, MaxLoggedUrl + 1));
        foreach (char c in url)
        {
            if (s.Length == MaxLoggedUrl)
            {
                s.Append('…');
                break;
            }
            s.Append(char.IsControl(c) ? '?' : c);
        }
        return s.ToString();
    }

    // ---- the background side: nothing here touches the runtime ----

    private static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = false,
            UseCookies = false,
            AutomaticDecompression = DecompressionMethods.None,
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        };
        var c = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
        c.DefaultRequestHeaders.UserAgent.ParseAdd("Blockhold/1.0");
        return c;
    }

    private static async Task<DownloadOutcome> Fetch(Uri uri, DownloadKind kind, DownloadLimits limits)
    {
        using var cts = new CancellationTokenSource(limits.Timeout);
        int status = 0;
        try
        {
            var current = uri;
            for (int hop = 0; ; hop++)
            {
                using var request = new HttpRequestMessage(HttpMethod.Get, current);
                using var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
                status = (int)response.StatusCode;
                if (status is >= 300 and < 400)
                {
                    var location = response.Headers.Location;
                    if (location is null) return DownloadOutcome.Fail(status, $"the server answered {status} without an address");
                    var next = location.IsAbsoluteUri ? location : new Uri(current, location);
                    if (!string.Equals(next.Scheme, current.Scheme, StringComparison.OrdinalIgnoreCase))
                    {
                        return DownloadOutcome.Fail(status, $"a redirect to another scheme ({next.Scheme}:) was refused");
                    }
                    if (hop >= limits.MaxRedirects) return DownloadOutcome.Fail(status, $"more than {limits.MaxRedirects} redirects");
                    current = next;
                    continue;
                }
                if (status is < 200 or > 299) return DownloadOutcome.Fail(status, $"the server answered {status}");
                long? length = response.Content.Headers.ContentLength;
                if (length > limits.MaxBytes) return DownloadOutcome.Fail(status, $"the body of {length} bytes is larger than {limits.MaxBytes}");
                var stream = await response.Content.ReadAsStreamAsync(cts.Token).ConfigureAwait(false);
                await using (stream.ConfigureAwait(false))
                {
                    var body = await ReadCapped(stream, limits.MaxBytes, length, cts.Token).ConfigureAwait(false);
                    if (body is null) return DownloadOutcome.Fail(status, $"the body is larger than {limits.MaxBytes} bytes");
                    return Finish(status, kind, body, uri);
                }
            }
        }
        catch (OperationCanceledException) when (cts.IsCancellationRequested)
        {
            return DownloadOutcome.Fail(status, $"no complete answer within {limits.Timeout.TotalSeconds:0.##} s");
        }
        catch (HttpRequestException e)
        {
            return DownloadOutcome.Fail(status, e.Message);
        }
        catch (Exception e)
        {
            return DownloadOutcome.Fail(status, $"{e.GetType().Name}: {e.Message}");
        }
    }

    private static DownloadOutcome Finish(int status, DownloadKind kind, byte[] body, Uri uri)
    {
        switch (kind)
        {
            case DownloadKind.Text:
                var span = body.AsSpan();
                if (span.StartsWith("\uFEFF"u8)) span = span[3..];
                return new DownloadOutcome(status, null, body, utf8.GetString(span));
            case DownloadKind.Texture:
                var texture = PictureDecoder.TryDecode(body, uri.AbsolutePath, out string? why);
                return texture is null ? DownloadOutcome.Fail(status, $"the picture was refused: {why}") : new DownloadOutcome(status, null, body, null, texture);
            default:
                return new DownloadOutcome(status, null, body);
        }
    }

    /// <summary>
    /// The whole body, or null as soon as it grows past <paramref name="max"/> bytes. A body whose length was
    /// announced is read straight into an array of that length, so it is held once, not twice.
    /// </summary>
    private static async Task<byte[]?> ReadCapped(Stream stream, int max, long? announced, CancellationToken token)
    {
        if (announced is { } exact and >= 0 and <= int.MaxValue && exact <= max)
        {
            var whole = new byte[exact];
            int got = 0;
            while (got < whole.Length)
            {
                int n = await stream.ReadAsync(whole.AsMemory(got), token).ConfigureAwait(false);
                if (n == 0) return whole[..got];
                got += n;
            }
            // a server that sends more than it announced is cut off at what it announced
            return whole;
        }
        var chunk = ArrayPool<byte>.Shared.Rent(16 * 1024);
        try
        {
            using var body = new MemoryStream();
            while (true)
            {
                int n = await stream.ReadAsync(chunk.AsMemory(), token).ConfigureAwait(false);
                if (n == 0) return body.ToArray();
                if (body.Length + n > max) return null;
                body.Write(chunk, 0, n);
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(chunk);
        }
    }
}
