using System.Net;

namespace ArTolvik.Platform.Web;

/// <summary>
/// The one HTTP client every request goes through, so connections to the content server are pooled and
/// reused across downloads instead of being opened per file.
/// </summary>
public static class WebTransport
{
    private static readonly Lazy<HttpClient> Shared = new(Create, LazyThreadSafetyMode.ExecutionAndPublication);

    public static HttpClient Client => Shared.Value;

    /// <summary>How long a connection attempt may take before the request fails as "no connection".</summary>
    public static readonly TimeSpan ConnectTimeout = TimeSpan.FromSeconds(15);

    private static HttpClient Create()
    {
        var handler = new SocketsHttpHandler
        {
            AutomaticDecompression = DecompressionMethods.None,
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = 5,
            ConnectTimeout = ConnectTimeout,
            PooledConnectionLifetime = TimeSpan.FromMinutes(10),
            PooledConnectionIdleTimeout = TimeSpan.FromMinutes(1),
            MaxConnectionsPerServer = 16,
            UseCookies = false,
        };
        return new HttpClient(handler, disposeHandler: true)
        {
            // Each request enforces its own idle timeout while reading; a whole-request limit would cut off
            // large files on slow links.
            Timeout = Timeout.InfiniteTimeSpan,
        };
    }
}
