namespace ArTolvik.Catalogue;

/// <summary>
/// The part of the download manager that extra-resource components call: shared, reference-counted
/// file downloads by address.
/// </summary>
public interface IResourceDownloader
{
    /// <summary>
    /// The shared file download of <paramref name="url"/>, with <paramref name="callerRef"/> as one of its
    /// owners; null when the address is already used by a download of another kind.
    /// </summary>
    IFileResourceDownload? DownloadFile(string url, string hash, string? cachePath, string? fileName, long contentLength, object callerRef);

    /// <summary><paramref name="owner"/> gives up the download of <paramref name="url"/>; the last owner disposes it.</summary>
    void TryDispose(string url, object owner, bool unloadAssetBundleObjects);
}
