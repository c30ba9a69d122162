using ArTolvik.Platform;
using ArTolvik.Platform.Assets;

namespace ArTolvik.Catalogue;

/// <summary>Downloads a list of files into its own cache folder, each cached under its resource name.</summary>
public class FileListDownloadResource : ArExtraDownloadResource<IFileResourceDownload>
{
    /// <summary>Cache sub-folder; one or more "/"-separated segments.</summary>
    public string cachePath = string.Empty;

    /// <summary>Objects shipped with the content.</summary>
    public Asset[] filesToLoad = Array.Empty<Asset>();

    public override void DownloadResource()
    {
        // The folder comes with downloaded content: it must stay below the cache root.
        if (!ResourceCacheIds.IsUsableCachePath(cachePath))
        {
            Log.Error($"cache folder not usable, extra resources of '{Name}' not downloaded: \"{cachePath}\"");
            return;
        }
        DownloadFiles(cachePath);
    }

    public override void InitializeResource()
    {
    }

    public override void FreeResources() => DisposeDownloads();
}
