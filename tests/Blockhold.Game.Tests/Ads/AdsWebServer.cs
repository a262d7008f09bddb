/*
 * Answers HTTP requests from a table that maps an absolute path to a handler. Tests fill the table
 * through Text, Bytes, Redirect and Slow and take the full address from Url; Answer looks up the
 * path of an incoming request and replies 404 when no route matches. Registering a path again
 * replaces its handler.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Text;
using Blockhold.Engine.Net;

namespace Blockhold.Game.Tests.Ads;

/// <summary>A real HTTP server on 127.0.0.1 serving what each test puts at a path, misbehaving answers included.</summary>
public sealed class AdsWebServer : IDisposable
{
    /// <summary>
    /// Concurrent because a test may add a route while the server is answering. Keys start with a
    /// slash, as AbsolutePath does.
    /// </summary>
    private readonly ConcurrentDictionary<string, Func<HttpListenerContext, CancellationToken, Task>> routes = new();
    private readonly LoopbackHttpServer server;

    public AdsWebServer() => server = LoopbackHttpServer.Start(Answer);

    public string Url(string path) => new Uri(server.BaseAddress, path).ToString();

    public void Text(string path, string body, int status = 200) => Bytes(path, Encoding.UTF8.GetBytes(body), status);

    public void Bytes(string path, byte[] body, int status = 200) =>
        routes[path] = async (c, token) =>
        {
            c.Response.StatusCode = status;
            c.Response.ContentLength64 = body.Length;
            await c.Response.OutputStream.WriteAsync(body, token);
        };

    public void Redirect(string path, string location) =>
        routes[path] = (c, _) =>
        {
            c.Response.StatusCode = 302;
            c.Response.Headers["Location"] = location;
            return Task.CompletedTask;
        };

    /// <summary>
    /// Sends nothing until the delay has passed; a cancellation during the wait or the write ends
    /// the handler without an error.
    /// </summary>
    public void Slow(string path, TimeSpan delay, string body) =>
        routes[path] = async (c, token) =>
        {
            try
            {
                await Task.Delay(delay, token);
                await c.Response.OutputStream.WriteAsync(Encoding.UTF8.GetBytes(body), token);
            }
            catch (OperationCanceledException)
            {
            }
        };

    private Task Answer(HttpListenerContext context, CancellationToken token)
    {
        // AbsolutePath leaves out the query, so "/a?x=1" finds the route "/a".
        if (routes.TryGetValue(context.Request.Url!.AbsolutePath, out var route)) return route(context, token);
        context.Response.StatusCode = 404;
        return Task.CompletedTask;
    }

    public void Dispose() => server.Dispose();
}
