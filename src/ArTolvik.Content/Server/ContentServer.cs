/*
 * Runs an in-process web server over one content folder. Starting checks the folder, port, options
 * and host, builds the web application, starts it, and only then works out the base address, since
 * port 0 is replaced by a real port at binding. Every request goes through one delegate that picks
 * the mail relay or the static file handler, and both share the same options object. An instance
 * exists only once the server is listening, and disposing it stops the listener.
 */
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace ArTolvik.Content.Server;

/// <summary>
/// The content server: a Kestrel host that serves one folder as plain static files (see
/// <see cref="StaticFileHandler"/>). Listens on loopback unless told otherwise; port 0 takes a free port.
/// </summary>
public sealed class ContentServer : IDisposable, IAsyncDisposable
{
    private readonly WebApplication app;
    private readonly StaticFileHandler handler;

    private ContentServer(WebApplication app, StaticFileHandler handler, string root, Uri baseUri)
    {
        this.app = app;
        this.handler = handler;
        Root = root;
        BaseUri = baseUri;
    }

    public string Root { get; }
    public Uri BaseUri { get; }

    /// <summary>"http://host:port/", with the trailing slash, so relative paths append directly.</summary>
    public string BaseUrl => BaseUri.AbsoluteUri;

    public int Port => BaseUri.Port;
    /// <summary>
    /// Posts to the relay path never reach the file handler, so they are missing here; requests it
    /// refuses with 404 or 405 do count.
    /// </summary>
    public long RequestCount => handler.RequestCount;

    /// <summary>The contact-form relay on "test/test.php".</summary>
    public MailRelay Relay { get; private init; } = null!;

    /// <summary>Requests failed on purpose by the fault injection.</summary>
    public long FaultCount => handler.FaultCount;

    /// <summary>
    /// Blocks the calling thread until the server listens; GetResult rethrows the original
    /// exception, not an AggregateException.
    /// </summary>
    public static ContentServer Start(string root, string host = "127.0.0.1", int port = 0, ContentServerOptions? options = null) =>
        StartAsync(root, host, port, options).GetAwaiter().GetResult();

    public static async Task<ContentServer> StartAsync(string root, string host = "127.0.0.1", int port = 0, ContentServerOptions? options = null)
    {
        var full = Path.GetFullPath(root);
        if (!Directory.Exists(full)) throw new DirectoryNotFoundException($"content folder '{full}' does not exist");
        if (port is < 0 or > 65535) throw new ArgumentOutOfRangeException(nameof(port));
        options ??= new ContentServerOptions();
        options.Validate();
        var address = ParseHost(host);

        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            ContentRootPath = full,
            EnvironmentName = "Production",
            Args = Array.Empty<string>(),
        });
        builder.Logging.ClearProviders();
        // The host runs inside other programs (the desktop app, tests): it must not take over their Ctrl+C or SIGTERM.
        builder.Services.AddSingleton<IHostLifetime, PassiveLifetime>();
        builder.WebHost.UseKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Listen(address, port);
        });
        var app = builder.Build();
        // The handler reads the fault seed once, here, but the fault rate and speed limit on each
        // request, so later changes to the options skip Validate.
        var handler = new StaticFileHandler(full, options);
        var relay = new MailRelay(options);
        app.Run(ctx => MailRelay.Handles(ctx) ? relay.Handle(ctx) : handler.Handle(ctx));
        await app.StartAsync();
        // Must follow StartAsync: before binding, the feature does not hold the port the system
        // chose for port 0. One Listen call gives one address.
        var bound = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        var uri = new UriBuilder(bound) { Host = address.AddressFamily == System.Net.Sockets.AddressFamily.InterNetworkV6 ? "[" + address + "]" : address.ToString(), Path = "/" }.Uri;
        if (IPAddress.Any.Equals(address) || IPAddress.IPv6Any.Equals(address))
            uri = new UriBuilder(bound) { Host = "127.0.0.1", Path = "/" }.Uri;
        return new ContentServer(app, handler, full, uri) { Relay = relay };
    }

    /// <summary>The address of a file below the root, e.g. Url("ARTolvik/manifest.bin").</summary>
    public string Url(string relativePath) => new Uri(BaseUri, relativePath).AbsoluteUri;

    public void Dispose() => DisposeAsync().AsTask().GetAwaiter().GetResult();

    public async ValueTask DisposeAsync()
    {
        // Running requests get up to two seconds to finish before shutdown stops waiting for them.
        await app.StopAsync(TimeSpan.FromSeconds(2));
        await app.DisposeAsync();
    }

    private sealed class PassiveLifetime : IHostLifetime
    {
        public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;
        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }

    private static IPAddress ParseHost(string host)
    {
        if (string.Equals(host, "localhost", StringComparison.OrdinalIgnoreCase)) return IPAddress.Loopback;
        // Brackets are trimmed so that "[::1]" and "::1" both parse; other host names are not
        // looked up but rejected.
        if (IPAddress.TryParse(host.Trim('[', ']'), out var address)) return address;
        throw new ArgumentException($"host '{host}' is not an IP address or localhost", nameof(host));
    }
}
