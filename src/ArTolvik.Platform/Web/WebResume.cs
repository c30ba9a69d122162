using System.Security.Cryptography;

namespace ArTolvik.Platform.Web;

/// <summary>
/// What a transfer cut off mid-body leaves for the next attempt: the bytes received so far in their temporary
/// file, the validator that proves the server still has the same file, and the running hash of those bytes,
/// so a resumed body is checked whole without reading the first part again. Whoever holds it disposes it.
/// </summary>
public sealed class WebResume : IDisposable
{
    internal WebResume(string url, string path, long offset, string validator, IncrementalHash? md5)
    {
        Url = url;
        Path = path;
        Offset = offset;
        Validator = validator;
        Md5 = md5;
    }

    public string Url { get; }

    /// <summary>The temporary file holding the first <see cref="Offset"/> bytes.</summary>
    public string Path { get; }

    public long Offset { get; }

    /// <summary>The strong entity tag or the last-modified date, sent as If-Range.</summary>
    public string Validator { get; }

    internal IncrementalHash? Md5 { get; private set; }

    private bool taken;

    /// <summary>Hands the file and the hash to the request that continues; this object no longer deletes them.</summary>
    internal void Take() => taken = true;

    public void Dispose()
    {
        if (taken) return;
        taken = true;
        Md5?.Dispose();
        Md5 = null;
        try
        {
            File.Delete(Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"partial download '{Path}' could not be deleted: {e.Message}");
        }
    }
}
