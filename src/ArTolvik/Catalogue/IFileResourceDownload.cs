namespace ArTolvik.Catalogue;

/// <summary>A download that ends as a file in the cache.</summary>
public interface IFileResourceDownload : IResourceDownload
{
    /// <summary>Full path of the cached file once it is available; null before.</summary>
    string? DownloadedFilePath { get; }
}
