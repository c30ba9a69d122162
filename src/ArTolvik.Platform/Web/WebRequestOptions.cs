namespace ArTolvik.Platform.Web;

/// <summary>Where a request keeps the body it receives, and how long it may stall.</summary>
public sealed class WebRequestOptions
{
    /// <summary>
    /// Folder for bodies larger than <see cref="MemoryLimit"/>; they stream into a temporary file there instead
    /// of memory. Null keeps every body in memory.
    /// </summary>
    public string? SpillDirectory { get; init; }

    /// <summary>Largest body kept in memory when <see cref="SpillDirectory"/> is set.</summary>
    public long MemoryLimit { get; init; } = 8 * 1024 * 1024;

    /// <summary>The request fails when no byte arrives for this long (headers or body).</summary>
    public TimeSpan IdleTimeout { get; init; } = TimeSpan.FromSeconds(60);

    public static WebRequestOptions Default { get; } = new();
}
