using System.Net;
using System.Net.Sockets;

namespace Blockhold.Engine.Net;

/// <summary>
/// A small HTTP server on 127.0.0.1 only, answering each request with a handler on a background thread: the
/// tests' servers that misbehave on purpose (slow, lying, redirecting). Port 0 asks for a free port. The
/// game's own configuration server is <see cref="ConfigServer"/>, which answers every request itself.
/// </summary>
public sealed class LoopbackHttpServer : IDisposable
{
    /// <summary>Answers one request; the server closes the response afterwards.</summary>
    public delegate Task Handler(HttpListenerContext context, CancellationToken stopping);

    private const int PortAttempts = 20;

    private readonly HttpListener listener;
    private readonly Handler handler;
    private readonly Action<string>? log;
    private readonly CancellationTokenSource stopping = new();
    private int stopped;

    private LoopbackHttpServer(HttpListener listener, int port, Handler handler, Action<string>? log)
    {
        this.listener = listener;
        this.handler = handler;
        this.log = log;
        Port = port;
        _ = Task.Run(AcceptLoop);
    }

    public int Port { get; }

    /// <summary>http://127.0.0.1:PORT/</summary>
    public Uri BaseAddress => new($"http://127.0.0.1:{Port}/");

    /// <summary>
    /// Starts listening. <paramref name="log"/>, if given, gets one line per request and per handler failure,
    /// from background threads.
    /// </summary>
    public static LoopbackHttpServer Start(Handler handler, int port = 0, Action<string>? log = null)
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (port is < 0 or > 65535) throw new ArgumentOutOfRangeException(nameof(port), "a port is 0 to 65535");
        if (!HttpListener.IsSupported) throw new PlatformNotSupportedException("this platform has no HTTP listener");
        for (int attempt = 0; ; attempt++)
        {
            int chosen = port == 0 ? FreePort() : port;
            var listener = new HttpListener { IgnoreWriteExceptions = true };
            listener.Prefixes.Add($"http://127.0.0.1:{chosen}/");
            try
            {
                listener.Start();
                return new LoopbackHttpServer(listener, chosen, handler, log);
            }
            catch (HttpListenerException) when (port == 0 && attempt < PortAttempts)
            {
                // someone took the free port between our look and our start: look again
                listener.Close();
            }
        }
    }

    private static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private async Task AcceptLoop()
    {
        while (!stopping.IsCancellationRequested)
        {
            HttpListenerContext context;
            try
            {
                context = await listener.GetContextAsync().ConfigureAwait(false);
            }
            catch (Exception) when (stopping.IsCancellationRequested)
            {
                return;
            }
            catch (HttpListenerException e)
            {
                log?.Invoke($"config server: {e.Message}");
                continue;
            }
            _ = Task.Run(() => Answer(context));
        }
    }

    private async Task Answer(HttpListenerContext context)
    {
        try
        {
            await handler(context, stopping.Token).ConfigureAwait(false);
            log?.Invoke($"{context.Request.HttpMethod} {context.Request.RawUrl} {context.Response.StatusCode}");
        }
        catch (Exception e)
        {
            if (!stopping.IsCancellationRequested) log?.Invoke($"{context.Request.HttpMethod} {context.Request.RawUrl} failed: {e.Message}");
            try
            {
                context.Response.StatusCode = 500;
            }
            catch (InvalidOperationException)
            {
                // the headers are already out
            }
        }
        finally
        {
            try
            {
                context.Response.Close();
            }
            catch (Exception)
            {
                // the client went away; nothing to tell it
            }
        }
    }

    public void Stop()
    {
        if (Interlocked.Exchange(ref stopped, 1) != 0) return;
        stopping.Cancel();
        try
        {
            listener.Stop();
        }
        catch (HttpListenerException)
        {
            // stopping is best effort; Close below still lets the port go
        }
        try
        {
            listener.Close();
        }
        catch (HttpListenerException)
        {
            // the managed listener binds the port again to unregister it and fails when another server
            // took the port meanwhile; there is nothing left to let go of then
        }
    }

    public void Dispose() => Stop();
}
