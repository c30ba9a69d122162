namespace ArTolvik.Platform.Web;

/// <summary>
/// The error texts a finished request reports. The download manager tells recoverable failures from the
/// rest by these exact texts, so the two "no network" texts must never change.
/// </summary>
public static class WebErrorTexts
{
    /// <summary>No route to the server: the network is down or the server does not accept connections.</summary>
    public const string CannotResolveDestinationHost = "Cannot resolve destination host";

    /// <summary>The server's name could not be resolved.</summary>
    public const string NameResolutionFailure = "Error: NameResolutionFailure";

    public const string Aborted = "Request aborted";

    public const string Timeout = "Request timeout";

    public const string IncompleteBody = "Received incomplete body";

    public const string ConnectionClosed = "Connection closed before the response was complete";

    /// <summary>Prefix of the text reported when the body could not be written to disk (full storage, no permission).</summary>
    public const string StoragePrefix = "Cannot write download to disk: ";

    /// <summary>
    /// The text for a failure of the connection itself. No name resolution and no connection at all get the two
    /// "no network" texts; a connection that breaks, before or during the body, is reported as such.
    /// </summary>
    public static string ForTransportFailure(Exception e, bool bodyStarted)
    {
        if (e is HttpRequestException h)
        {
            return h.HttpRequestError switch
            {
                HttpRequestError.NameResolutionError => NameResolutionFailure,
                HttpRequestError.ConnectionError => CannotResolveDestinationHost,
                _ when bodyStarted => IncompleteBody,
                HttpRequestError.ResponseEnded => ConnectionClosed,
                _ when h.InnerException is IOException => ConnectionClosed,
                _ => "Request failed: " + h.Message,
            };
        }
        return bodyStarted ? IncompleteBody : e is IOException ? ConnectionClosed : "Request failed: " + e.Message;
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
        416 => "Range Not Satisfiable",
        500 => "Internal Server Error",
        502 => "Bad Gateway",
        503 => "Service Unavailable",
        504 => "Gateway Timeout",
        _ => "Error",
    };
}
