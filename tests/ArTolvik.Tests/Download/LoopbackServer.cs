/*
 * Runs an in-process Kestrel server whose answers a test picks per path. Tests call StartAsync,
 * register handlers through Serve, Status, Reset, Truncated, Slow, Held or Route, and point the
 * client at Url(path). Handle receives each request, counts it under its path and runs the handler
 * registered there, or answers 404. The route and hit tables are concurrent because tests touch
 * them while requests are being served.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace ArTolvik.Tests.Download;

/// <summary>A real Kestrel server on 127.0.0.1 with files and injected faults, started by the test.</summary>
internal sealed class LoopbackServer : IAsyncDisposable
{
    private readonly WebApplication app;
    /// <summary>
    /// Keys are compared ordinally and include the leading slash, so "/x" and "/X" differ.
    /// Registering a path again replaces its handler for later requests.
    /// </summary>
    private readonly ConcurrentDictionary<string, Func<HttpContext, Task>> routes = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, int> hits = new(StringComparer.Ordinal);
    /// <summary>
    /// Raised only by the Slow handler, so a client leaving during any other route is not counted.
    /// </summary>
    private int aborted;

    private LoopbackServer(int port)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrel(o => o.Listen(IPAddress.Loopback, port));
        app = builder.Build();
        app.Run(Handle);
        Port = port;
    }

    public int Port { get; private set; }

    public string BaseUrl => $"http://127.0.0.1:{Port}";

    /// <summary>Requests whose client went away before the response ended.</summary>
    public int AbortedRequests => Volatile.Read(ref aborted);

    public static async Task<LoopbackServer> StartAsync(int port = 0)
    {
        // Port 0 is swapped for a concrete number first, because Port and BaseUrl repeat the
        // number passed in rather than asking Kestrel what it bound.
        var server = new LoopbackServer(port == 0 ? FreePort() : port);
        await server.app.StartAsync();
        return server;
    }

    /// <summary>A port nothing listens on (yet).</summary>
    public static int FreePort()
    {
        // Binding to port 0 lets the system choose. The listener is stopped before returning, so
        // the number can be bound by a server or used as an address that refuses connections.
        using var socket = new TcpListener(IPAddress.Loopback, 0);
        socket.Start();
        var port = ((IPEndPoint)socket.LocalEndpoint).Port;
        socket.Stop();
        return port;
    }

    public string Url(string path) => BaseUrl + path;

    public int Hits(string path) => hits.GetValueOrDefault(path);

    public void Serve(string path, byte[] body, string type = "application/octet-stream") =>
        routes[path] = async ctx =>
        {
            ctx.Response.ContentType = type;
            ctx.Response.ContentLength = body.Length;
            await ctx.Response.Body.WriteAsync(body);
        };

    public void Route(string path, Func<HttpContext, Task> handler) => routes[path] = handler;

    public void Status(string path, int code) => routes[path] = ctx =>
    {
        ctx.Response.StatusCode = code;
        return Task.CompletedTask;
    };

    /// <summary>The connection is dropped before any response.</summary>
    public void Reset(string path) => routes[path] = ctx =>
    {
        ctx.Abort();
        return Task.CompletedTask;
    };

    /// <summary>Announces the full length, sends half, then drops the connection.</summary>
    public void Truncated(string path, byte[] body) => routes[path] = async ctx =>
    {
        ctx.Response.ContentLength = body.Length;
        await ctx.Response.Body.WriteAsync(body.AsMemory(0, body.Length / 2));
        // Without the flush the bytes could still sit in the server's buffer when the abort
        // discards it. A 5-byte body announces 5 and sends 2.
        await ctx.Response.Body.FlushAsync();
        // Let the headers and the first half reach the client before the connection drops.
        await Task.Delay(100);
        ctx.Abort();
    };

    /// <summary>Sends the first bytes, then waits for <paramref name="release"/> before the rest.</summary>
    public void Slow(string path, byte[] body, Task release) => routes[path] = async ctx =>
    {
        ctx.Response.ContentLength = body.Length;
        // The body needs at least 16 bytes, otherwise the slice throws.
        await ctx.Response.Body.WriteAsync(body.AsMemory(0, 16));
        await ctx.Response.Body.FlushAsync();
        try
        {
            // RequestAborted ends the wait when the client leaves, which is how a cancelled
            // transfer becomes visible to the test.
            await release.WaitAsync(ctx.RequestAborted);
        }
        catch (OperationCanceledException)
        {
            Interlocked.Increment(ref aborted);
            return;
        }
        await ctx.Response.Body.WriteAsync(body.AsMemory(16));
    };

    /// <summary>Answers only once <paramref name="release"/> completes.</summary>
    public void Held(string path, byte[] body, Task release) => routes[path] = async ctx =>
    {
        await release;
        ctx.Response.ContentLength = body.Length;
        await ctx.Response.Body.WriteAsync(body);
    };

    private Task Handle(HttpContext ctx)
    {
        var path = ctx.Request.Path.Value ?? "/";
        // Counted before the lookup and before the handler runs, so 404s count too and a test can
        // see a request that is still being held.
        hits.AddOrUpdate(path, 1, (_, n) => n + 1);
        if (routes.TryGetValue(path, out var route)) return route(ctx);
        ctx.Response.StatusCode = 404;
        return Task.CompletedTask;
    }

    public async ValueTask DisposeAsync()
    {
        // Bounds the graceful stop to two seconds, so a request still waiting on its release
        // cannot hold up the teardown.
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(2));
        await app.StopAsync(cts.Token);
        await app.DisposeAsync();
    }
}
