using System.Net;
using Blockhold.Engine.Storage;

namespace Blockhold.Engine.Net;

/// <summary>
/// Serves one folder read-only over HTTP on 127.0.0.1: GET only, files inside the folder only (no "..",
/// no hidden files, no directory listings), with the right content type for JSON and pictures.
/// </summary>
public sealed class ConfigServer : IDisposable
{
    /// <summary>Files larger than this are not configuration: they are not served.</summary>
    public const long MaxFileBytes = 16L * 1024 * 1024;

    private readonly LoopbackHttpServer server;

    private ConfigServer(string root, int port, Action<string>? log)
    {
        Root = root;
        server = LoopbackHttpServer.Start(Serve, port, log);
    }

    /// <summary>The folder served, as a full path.</summary>
    public string Root { get; }

    public int Port => server.Port;

    public Uri BaseAddress => server.BaseAddress;

    /// <summary>Starts serving <paramref name="root"/>; port 0 takes a free one.</summary>
    public static ConfigServer Start(string root, int port = 0, Action<string>? log = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(root);
        string full = Path.GetFullPath(root);
        if (!Directory.Exists(full)) throw new DirectoryNotFoundException($"there is no folder {full} to serve");
        return new ConfigServer(Path.TrimEndingDirectorySeparator(full), port, log);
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

    private async Task Serve(HttpListenerContext context, CancellationToken stopping)
    {
        var request = context.Request;
        var response = context.Response;
        response.Headers["X-Content-Type-Options"] = "nosniff";
        response.Headers["Cache-Control"] = "no-store";
        if (request.HttpMethod != "GET")
        {
            response.StatusCode = (int)HttpStatusCode.MethodNotAllowed;
            response.Headers["Allow"] = "GET";
            return;
        }
        string? file = Resolve(Root, request.RawUrl ?? "");
        // a pipe or a device in the folder is never served, nor a file too large to be configuration
        var read = file is null ? default : BoundedFile.Read(file, 0, MaxFileBytes);
        if (file is null || !read.IsOk)
        {
            response.StatusCode = (int)HttpStatusCode.NotFound;
            return;
        }
        byte[] body = read.Bytes!;
        var info = new FileInfo(file!);
        response.StatusCode = (int)HttpStatusCode.OK;
        response.ContentType = ContentTypeFor(info.Name);
        response.ContentLength64 = body.Length;
        await response.OutputStream.WriteAsync(body, stopping).ConfigureAwait(false);
    }

    public void Stop() => server.Stop();

    public void Dispose() => Stop();
}
