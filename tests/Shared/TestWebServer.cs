/*
 * Lets tests exercise HTTP clients against a loopback server with scripted answers. Text, Bytes,
 * Chunked, Redirect and Slow store a handler under a path, and Answer looks it up for each
 * request, passing on the server's cancellation token. Handlers can therefore be added or replaced
 * while the server runs, until Dispose ends it.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Text;
using Blockhold.Engine.Net;

// one file compiled into the engine's and the game's tests, so its namespace cannot follow either's folders
#pragma warning disable IDE0130
namespace Blockhold.Tests;
#pragma warning restore IDE0130

/// <summary>A real HTTP server on 127.0.0.1 whose answers each test sets by path, misbehaving ones included.</summary>
public sealed class TestWebServer : IDisposable
{
    /// <summary>
    /// Requests may read this while a test writes to it, hence the concurrent dictionary. Keys
    /// match case and include the leading slash; setting a path again replaces its handler.
    /// </summary>
    private readonly ConcurrentDictionary<string, Func<HttpListenerContext, CancellationToken, Task>> routes = new();
    private readonly LoopbackHttpServer server;

    public TestWebServer() => server = LoopbackHttpServer.Start(Answer);

    public string Url(string path) => new Uri(server.BaseAddress, path).ToString();

    public void Text(string path, string body, string contentType = "application/json", int status = 200) =>
        Bytes(path, Encoding.UTF8.GetBytes(body), contentType, status);

    public void Bytes(string path, byte[] body, string contentType = "application/octet-stream", int status = 200) =>
        routes[path] = async (c, token) =>
        {
            c.Response.StatusCode = status;
            c.Response.ContentType = contentType;
            c.Response.ContentLength64 = body.Length;
            await c.Response.OutputStream.WriteAsync(body, token);
        };

    /// <summary>A body of <paramref name="size"/> bytes sent in pieces without announcing its length.</summary>
    public void Chunked(string path, int size) =>
        routes[path] = async (c, token) =>
        {
            c.Response.SendChunked = true;
            var piece = new byte[64 * 1024];
            // A size of 100000 goes out as 65536 and then 34464 bytes; a size of 0 writes nothing.
            for (int sent = 0; sent < size; sent += piece.Length)
            {
                await c.Response.OutputStream.WriteAsync(piece.AsMemory(0, Math.Min(piece.Length, size - sent)), token);
            }
        };

    public void Redirect(string path, string location, int status = 302) =>
        routes[path] = (c, _) =>
        {
            c.Response.StatusCode = status;
            // The location is sent as given, so a test can use a relative or looping target.
            c.Response.Headers["Location"] = location;
            return Task.CompletedTask;
        };

    /// <summary>Answers only after <paramref name="delay"/>.</summary>
    public void Slow(string path, TimeSpan delay, string body) =>
        routes[path] = async (c, token) =>
        {
            // Cancellation during the wait ends the handler quietly, without writing the body.
            try
            {
                await Task.Delay(delay, token);
            }
            catch (OperationCanceledException)
            {
                return;
            }
            var bytes = Encoding.UTF8.GetBytes(body);
            await c.Response.OutputStream.WriteAsync(bytes, token);
        };

    private Task Answer(HttpListenerContext context, CancellationToken token)
    {
        // AbsolutePath leaves out the query, so /a?x=1 finds the handler for /a. Paths without a
        // handler get 404.
        string path = context.Request.Url!.AbsolutePath;
        if (routes.TryGetValue(path, out var route)) return route(context, token);
        context.Response.StatusCode = 404;
        return Task.CompletedTask;
    }

    public void Dispose() => server.Dispose();
}
