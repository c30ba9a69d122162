namespace ArTolvik.Platform.Web;

/// <summary>
/// A check of a body that runs while it streams: it sees every chunk in order (off the main thread, beside the
/// disk write), and once the body is complete it says whether the body is good, before the request reports
/// success. One instance per request.
/// </summary>
public interface IBodyCheck
{
    void Append(ReadOnlySpan<byte> chunk);

    /// <summary>
    /// The body is complete: <paramref name="file"/> holds it (or null), <paramref name="data"/> too when it was kept
    /// in memory. <paramref name="sawWholeBody"/> is false when the transfer continued an earlier attempt, so the
    /// check saw only the last part. Returns an error text, or null when the body is good.
    /// </summary>
    string? Complete(string? file, byte[]? data, bool sawWholeBody);
}
