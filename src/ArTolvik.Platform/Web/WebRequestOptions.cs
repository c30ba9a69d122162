namespace ArTolvik.Platform.Web;

/// <summary>Where a request keeps the body it receives, and how long it may stall.</summary>
public sealed class WebRequestOptions
{
    /// <summary>
    /// Folder the body streams into, as a temporary file (<see cref="WebRequest.BodyFilePath"/>), so large bodies
    /// never sit in memory. Null keeps the body in memory only.
    /// </summary>
    public string? BodyFileDirectory { get; init; }

    /// <summary>With a body folder, bodies up to this size are also kept in memory (<see cref="WebRequest.Data"/>).</summary>
    public long KeepInMemoryUpTo { get; init; }

    /// <summary>
    /// Whether a body streamed to a file is flushed to disk before the request completes. A caller that makes
    /// the file durable itself, off the transfer's path, turns this off.
    /// </summary>
    public bool FlushToDisk { get; init; } = true;

    /// <summary>The request fails when no byte arrives for this long (headers or body).</summary>
    public TimeSpan IdleTimeout { get; init; } = TimeSpan.FromSeconds(60);

    public static WebRequestOptions Default { get; } = new();
}
