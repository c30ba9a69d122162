using System.Net.Sockets;

namespace ArTolvik.Platform.Web;

/// <summary>
/// The error texts a finished request reports, and which of them are worth a retry. The download manager tells
/// failures apart by these texts alone, so each text names its real cause (a refused connection is not a name
/// that failed to resolve) and <see cref="IsTransient"/> says whether it may mend itself.
/// </summary>
public static class WebErrorTexts
{
    /// <summary>The server's name could not be resolved (no network, or no such name).</summary>
    public const string CannotResolveDestinationHost = "Cannot resolve destination host";

    /// <summary>The other text older callers know for a failed name resolution; still read as recoverable.</summary>
    public const string NameResolutionFailure = "Error: NameResolutionFailure";

    /// <summary>Prefix of every failure to open a connection to a server whose name did resolve.</summary>
    public const string CannotConnectPrefix = "Cannot connect to destination host: ";

    public const string ConnectionRefused = CannotConnectPrefix + "connection refused";

    public const string ConnectionTimedOut = CannotConnectPrefix + "connection timed out";

    public const string HostUnreachable = CannotConnectPrefix + "host unreachable";

    public const string NetworkUnreachable = CannotConnectPrefix + "network unreachable";

    public const string Aborted = "Request aborted";

    public const string Timeout = "Request timeout";

    public const string IncompleteBody = "Received incomplete body";

    public const string ConnectionClosed = "Connection closed before the response was complete";

    /// <summary>The body arrived whole but is not the file the catalogue describes (a damaged or stale copy).</summary>
    public const string HashMismatch = "Received file does not match its catalogue hash";

    /// <summary>Prefix of the text for a body whose length differs from the one the catalogue gives.</summary>
    public const string LengthMismatchPrefix = "Received file length differs from the catalogue: ";

    /// <summary>Prefix of the text for a bundle whose assets do not match its own index.</summary>
    public const string DamagedBundlePrefix = "Received bundle is damaged: ";

    /// <summary>Prefix of the text for a bundle that arrived exactly as the catalogue describes it and still is damaged: final.</summary>
    public const string DamagedAtSourcePrefix = "Bundle on the server is damaged: ";

    /// <summary>Prefix of the text reported when the body could not be written to disk (full storage, no permission).</summary>
    public const string StoragePrefix = "Cannot write download to disk: ";

    /// <summary>
    /// True for a failure a later attempt may not meet: no network, a connection refused, reset or timed out,
    /// a body cut short or damaged on the way, a server error (5xx), 408 and 429. Other HTTP statuses, an abort,
    /// a full disk and unknown failures are final.
    /// </summary>
    public static bool IsTransient(string? error)
    {
        if (string.IsNullOrEmpty(error)) return false;
        if (error is CannotResolveDestinationHost or NameResolutionFailure or Timeout or IncompleteBody or ConnectionClosed or HashMismatch) return true;
        if (error.StartsWith(CannotConnectPrefix, StringComparison.Ordinal)
            || error.StartsWith(LengthMismatchPrefix, StringComparison.Ordinal)
            || error.StartsWith(DamagedBundlePrefix, StringComparison.Ordinal)) return true;
        var code = StatusCodeOf(error);
        return code is >= 500 and <= 599 or 408 or 429;
    }

    /// <summary>The HTTP status of a text made by <see cref="HttpStatus"/>, 0 for any other text.</summary>
    public static int StatusCodeOf(string? error)
    {
        // "HTTP/1.1 503 Service Unavailable"
        if (error is null || !error.StartsWith("HTTP/", StringComparison.Ordinal)) return 0;
        var space = error.IndexOf(' ');
        if (space < 0 || error.Length < space + 4) return 0;
        return int.TryParse(error.AsSpan(space + 1, 3), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var code) ? code : 0;
    }

    /// <summary>The text for a failure of the connection itself, naming what really went wrong.</summary>
    public static string ForTransportFailure(Exception e, bool bodyStarted)
    {
        if (e is HttpRequestException h)
        {
            return h.HttpRequestError switch
            {
                HttpRequestError.NameResolutionError => CannotResolveDestinationHost,
                HttpRequestError.ConnectionError => ForConnectFailure(h),
                _ when bodyStarted => IncompleteBody,
                HttpRequestError.ResponseEnded => ConnectionClosed,
                _ when h.InnerException is IOException => ConnectionClosed,
                _ => "Request failed: " + h.Message,
            };
        }
        return bodyStarted ? IncompleteBody : e is IOException ? ConnectionClosed : "Request failed: " + e.Message;
    }

    private static string ForConnectFailure(HttpRequestException h)
    {
        var socket = h.InnerException as SocketException ?? h.InnerException?.InnerException as SocketException;
        return socket?.SocketErrorCode switch
        {
            SocketError.ConnectionRefused => ConnectionRefused,
            SocketError.TimedOut => ConnectionTimedOut,
            SocketError.HostUnreachable or SocketError.HostDown => HostUnreachable,
            SocketError.NetworkUnreachable or SocketError.NetworkDown => NetworkUnreachable,
            SocketError.HostNotFound or SocketError.NoData or SocketError.TryAgain => CannotResolveDestinationHost,
            null when h.InnerException is TimeoutException or OperationCanceledException => ConnectionTimedOut,
            null => CannotConnectPrefix + h.Message,
            { } other => CannotConnectPrefix + other.ToString(),
        };
    }

    /// <summary>The text of an HTTP error status, e.g. "HTTP/1.1 404 Not Found".</summary>
    public static string HttpStatus(Version version, int code, string? reason) =>
        $"HTTP/{version.Major}.{version.Minor} {code} {(string.IsNullOrEmpty(reason) ? DefaultReason(code) : reason)}";

    private static string DefaultReason(int code) => code switch
    {
        400 => "Bad Request",
        401 => "Unauthorized",
        403 => "Forbidden",
        404 => "Not Found",
        408 => "Request Timeout",
        416 => "Range Not Satisfiable",
        429 => "Too Many Requests",
        500 => "Internal Server Error",
        502 => "Bad Gateway",
        503 => "Service Unavailable",
        504 => "Gateway Timeout",
        _ => "Error",
    };
}
