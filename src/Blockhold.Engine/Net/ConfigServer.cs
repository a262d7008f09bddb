using System.Net;
using System.Net.Sockets;
using System.Text;
using Blockhold.Engine.Storage;

namespace Blockhold.Engine.Net;

/// <summary>
/// Serves one folder read-only over HTTP on 127.0.0.1: GET only, files inside the folder only (no "..",
/// no hidden files, no directory listings), with the right content type for JSON and pictures. Every other
/// method is answered 405 with one plain line, whatever it carries: the server reads a request's head only,
/// answers, and closes the connection.
/// </summary>
public sealed class ConfigServer : IDisposable
{
    /// <summary>Files larger than this are not configuration: they are not served.</summary>
    public const long MaxFileBytes = 16L * 1024 * 1024;

    /// <summary>A request's line and headers larger than this are not ours to read.</summary>
    public const int MaxHeadBytes = 16 * 1024;

    private static readonly TimeSpan headTimeout = TimeSpan.FromSeconds(10);

    private readonly TcpListener listener;
    private readonly Action<string>? log;
    private readonly CancellationTokenSource stopping = new();
    private int stopped;

    private ConfigServer(string root, TcpListener listener, Action<string>? log)
    {
        Root = root;
        this.listener = listener;
        this.log = log;
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        _ = Task.Run(AcceptLoop);
    }

    /// <summary>The folder served, as a full path.</summary>
    public string Root { get; }

    public int Port { get; }

    /// <summary>http://127.0.0.1:PORT/</summary>
    public Uri BaseAddress => new($"http://127.0.0.1:{Port}/");

    /// <summary>
    /// Starts serving <paramref name="root"/>; port 0 takes a free one. <paramref name="log"/>, if given, gets
    /// one line per request, from background threads. A port in use throws a <see cref="SocketException"/>.
    /// </summary>
    public static ConfigServer Start(string root, int port = 0, Action<string>? log = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(root);
        if (port is < 0 or > 65535) throw new ArgumentOutOfRangeException(nameof(port), "a port is 0 to 65535");
        string full = Path.GetFullPath(root);
        if (!Directory.Exists(full)) throw new DirectoryNotFoundException($"there is no folder {full} to serve");
        var listener = new TcpListener(IPAddress.Loopback, port);
        listener.Start();
        return new ConfigServer(Path.TrimEndingDirectorySeparator(full), listener, log);
    }

    /// <summary>The address of a file below the root, given with forward slashes.</summary>
    public Uri AddressOf(string relativePath) => new(BaseAddress, string.Join('/', relativePath.TrimStart('/').Split('/').Select(Uri.EscapeDataString)));

    public static string ContentTypeFor(string path) => Path.GetExtension(path).ToLowerInvariant() switch
    {
        ".json" => "application/json; charset=utf-8",
        ".png" => "image/png",
        ".jpg" or ".jpeg" => "image/jpeg",
        ".txt" => "text/plain; charset=utf-8",
        _ => "application/octet-stream",
    };

    /// <summary>The file a request path names inside <paramref name="root"/>, or null when it names none we may serve.</summary>
    public static string? Resolve(string root, string requestPath)
    {
        string path = requestPath;
        int query = path.IndexOfAny(['?', '#']);
        if (query >= 0) path = path[..query];
        try
        {
            path = Uri.UnescapeDataString(path);
        }
        catch (UriFormatException)
        {
            return null;
        }
        if (path.Length == 0 || path[0] != '/' || path.Contains('\\') || path.Contains('\0') || path.Contains(':')) return null;
        var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return null;
        foreach (var part in parts)
        {
            // "..", "." and hidden files (.git and the like) are never served
            if (part[0] == '.') return null;
        }
        string full = Path.GetFullPath(Path.Combine([root, .. parts]));
        string inside = root + Path.DirectorySeparatorChar;
        return full.StartsWith(inside, StringComparison.Ordinal) ? full : null;
    }

    private async Task AcceptLoop()
    {
        while (!stopping.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stopping.Token).ConfigureAwait(false);
            }
            catch (Exception) when (stopping.IsCancellationRequested)
            {
                return;
            }
            catch (SocketException e)
            {
                log?.Invoke($"config server: {e.Message}");
                continue;
            }
            _ = Task.Run(() => Answer(client));
        }
    }

    private async Task Answer(TcpClient client)
    {
        using (client)
        {
            try
            {
                using var timeout = CancellationTokenSource.CreateLinkedTokenSource(stopping.Token);
                timeout.CancelAfter(headTimeout);
                var stream = client.GetStream();
                string? head = await ReadHead(stream, timeout.Token).ConfigureAwait(false);
                var (status, headers, body, line) = Respond(head);
                var text = new StringBuilder($"HTTP/1.1 {(int)status} {Reason(status)}\r\n");
                text.Append("X-Content-Type-Options: nosniff\r\nCache-Control: no-store\r\nConnection: close\r\n");
                foreach (var (name, value) in headers) text.Append(name).Append(": ").Append(value).Append("\r\n");
                text.Append("Content-Length: ").Append(body.Length).Append("\r\n\r\n");
                await stream.WriteAsync(Encoding.ASCII.GetBytes(text.ToString()), timeout.Token).ConfigureAwait(false);
                if (line.method != "HEAD") await stream.WriteAsync(body, timeout.Token).ConfigureAwait(false);
                log?.Invoke($"{line.method} {line.target} {(int)status}");
                // a body we did not read must not turn our close into a reset before the answer is read
                client.Client.Shutdown(SocketShutdown.Send);
                await Drain(stream, timeout.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
            {
                // the client went away or took too long; nothing to tell it
            }
        }
    }

    private (HttpStatusCode status, List<(string, string)> headers, byte[] body, (string method, string target) line) Respond(string? head)
    {
        var headers = new List<(string, string)>();
        int cr = head?.IndexOf('\r') ?? -1;
        string[] parts = head is null ? [] : (cr >= 0 ? head[..cr] : head).Split(' ');
        if (parts.Length != 3 || !parts[2].StartsWith("HTTP/1.", StringComparison.Ordinal) || parts[0].Length == 0)
        {
            return (HttpStatusCode.BadRequest, Plain(headers), "400 Bad Request: this is not an HTTP request\n"u8.ToArray(), ("?", "?"));
        }
        var line = (method: Printable(parts[0]), target: Printable(parts[1]));
        if (parts[0] != "GET")
        {
            headers.Add(("Allow", "GET"));
            return (HttpStatusCode.MethodNotAllowed, Plain(headers), "405 Method Not Allowed: only GET is served here\n"u8.ToArray(), line);
        }
        string target = parts[1];
        // a request in absolute form names the path after its authority
        if (Uri.TryCreate(target, UriKind.Absolute, out var absolute) && absolute.Scheme is "http" or "https") target = absolute.PathAndQuery;
        string? file = Resolve(Root, target);
        // a pipe or a device in the folder is never served, nor a file too large to be configuration
        var read = file is null ? default : BoundedFile.Read(file, 0, MaxFileBytes);
        if (file is null || !read.IsOk) return (HttpStatusCode.NotFound, Plain(headers), "404 Not Found\n"u8.ToArray(), line);
        headers.Add(("Content-Type", ContentTypeFor(file)));
        return (HttpStatusCode.OK, headers, read.Bytes!, line);
    }

    private static List<(string, string)> Plain(List<(string, string)> headers)
    {
        headers.Add(("Content-Type", "text/plain; charset=utf-8"));
        return headers;
    }

    private static string Reason(HttpStatusCode status) => status switch
    {
        HttpStatusCode.OK => "OK",
        HttpStatusCode.BadRequest => "Bad Request",
        HttpStatusCode.NotFound => "Not Found",
        HttpStatusCode.MethodNotAllowed => "Method Not Allowed",
        _ => status.ToString(),
    };

    // a request's words as a log line may show them: no control characters, not too long
    private static string Printable(string s)
    {
        var b = new StringBuilder(Math.Min(s.Length, 161));
        foreach (char c in s)
        {
            if (b.Length == 160)
            {
                b.Append('…');
                break;
            }
            b.Append(char.IsControl(c) ? '?' : c);
        }
        return b.ToString();
    }

    /// <summary>The request's line and headers, or null when they do not end within <see cref="MaxHeadBytes"/>.</summary>
    private static async Task<string?> ReadHead(NetworkStream stream, CancellationToken token)
    {
        var buffer = new byte[MaxHeadBytes];
        int n = 0;
        while (n < buffer.Length)
        {
            int r = await stream.ReadAsync(buffer.AsMemory(n), token).ConfigureAwait(false);
            if (r == 0) break;
            n += r;
            int end = buffer.AsSpan(0, n).IndexOf("\r\n\r\n"u8);
            if (end >= 0) return Encoding.Latin1.GetString(buffer, 0, end);
        }
        return null;
    }

    private static async Task Drain(NetworkStream stream, CancellationToken token)
    {
        using var quick = CancellationTokenSource.CreateLinkedTokenSource(token);
        quick.CancelAfter(TimeSpan.FromSeconds(1));
        var sink = new byte[4096];
        long total = 0;
        while (total < 1 << 20 && await stream.ReadAsync(sink, quick.Token).ConfigureAwait(false) is int r and > 0) total += r;
    }

    public void Stop()
    {
        if (Interlocked.Exchange(ref stopped, 1) != 0) return;
        stopping.Cancel();
        listener.Stop();
    }

    public void Dispose() => Stop();
}
