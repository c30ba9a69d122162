using ArTolvik.Catalogue;
using ArTolvik.Content.Server;

namespace ArTolvik.Content.Demo;

/// <summary>The demo catalogue built and served on one address: what the desktop app starts when it has no content address.</summary>
public sealed class DemoContentHost : IDisposable
{
    private DemoContentHost(ContentServer server, DemoBuildResult build)
    {
        Server = server;
        Build = build;
    }

    public ContentServer Server { get; }
    public DemoBuildResult Build { get; }
    public string BaseUrl => Server.BaseUrl;

    /// <summary>Where an edition's content is on this server.</summary>
    public ContentAddress Content(string edition) => new(new Uri(BaseUrl), edition);

    /// <summary>The address of an edition's "manifest.bin".</summary>
    public string ManifestUrl(string edition) => Content(edition).Manifest.AbsoluteUri;

    /// <summary>
    /// Starts the server on the cache's site folder (a free port by default), then builds or reuses the demo
    /// there. With <paramref name="absoluteAddresses"/> the manifests carry full addresses on this server, so a
    /// client need not resolve relative ones; only the two manifests change from one port to the next.
    /// </summary>
    public static DemoContentHost Start(string cacheFolder, string host = "127.0.0.1", int port = 0, bool absoluteAddresses = true, ContentServerOptions? options = null)
    {
        var site = Path.Combine(Path.GetFullPath(cacheFolder), DemoCatalogue.SiteFolderName);
        Directory.CreateDirectory(site);
        var server = ContentServer.Start(site, host, port, options);
        try
        {
            DemoCatalogue.EnsureBuilt(cacheFolder, absoluteAddresses ? server.BaseUrl : null, out var build);
            return new DemoContentHost(server, build);
        }
        catch
        {
            server.Dispose();
            throw;
        }
    }

    /// <summary>The folder the server serves, where an edition's files can be changed or removed.</summary>
    public string SiteFolder => Server.Root;

    public void Dispose() => Server.Dispose();
}
