namespace ArTolvik.Platform.Device;

/// <summary>The outcome of a gallery save: the file written, or why nothing was.</summary>
public sealed record GallerySaveResult(bool Success, string? Path, string? Error)
{
    public static GallerySaveResult Saved(string path) => new(true, path, null);

    public static GallerySaveResult Failed(string error) => new(false, null, error);
}
