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

    /// <summary>The body's length as the catalogue gives it; -1 when unknown. A body of another length fails.</summary>
    public long ExpectedLength { get; init; } = -1;

    /// <summary>The MD5 of the body as the catalogue gives it (hex), null when none: hashed while it streams, checked at the end.</summary>
    public string? ExpectedMd5 { get; init; }

    /// <summary>Makes the check a body must pass (fed while it streams, asked before success is reported); null for none.</summary>
    public Func<IBodyCheck>? Check { get; init; }

    /// <summary>A partial body left by an earlier attempt at the same address; this request continues it where the server allows.</summary>
    public WebResume? ResumeFrom { get; init; }

    public static WebRequestOptions Default { get; } = new();
}
