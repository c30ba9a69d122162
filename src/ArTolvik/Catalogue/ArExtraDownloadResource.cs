using ArTolvik.Platform;

namespace ArTolvik.Catalogue;

/// <summary>
/// Base of the content components that download extra files listed in <see cref="resourceInfos"/>.
/// Downloads are given up when the component is destroyed.
/// </summary>
public abstract class ArExtraDownloadResource<T> : Component, IArDownloadableResource
    where T : class, IResourceDownload
{
    public ResourceInfo[] resourceInfos = Array.Empty<ResourceInfo>();

    private IResourceDownloader? downloader;

    public List<T> ResourceDownloadObjects { get; private set; } = new();

    /// <summary>The download manager to use; the registered one when none was set.</summary>
    public IResourceDownloader? Downloader
    {
        get => downloader ?? ResourceDownloaders.Current;
        set => downloader = value;
    }

    protected override bool WantsFrameCallbacks => false;

    public virtual bool DownloadFinished() => ResourceDownloadObjects.All(d => d.Downloaded);

    public virtual void InitializeDownloadInfo(ArCategoryItem catItem)
    {
        foreach (var info in resourceInfos ?? Array.Empty<ResourceInfo>())
            info.downloadInfo = catItem.resourceHandler.GetResource(info.resourceName);
    }

    public virtual List<IResourceDownload> GetDownloadObjects() => new(ResourceDownloadObjects);

    protected override void Awake()
    {
        ResourceDownloadObjects = new List<T>();
    }

    protected override void OnDestroy() => FreeResources();

    public abstract void DownloadResource();

    public abstract void InitializeResource();

    public abstract void FreeResources();

    /// <summary>
    /// The requests that can go out: entries found in the item's table, under a name that can be a
    /// file name. The others are logged and skipped, so one bad entry does not stop the rest.
    /// </summary>
    protected IEnumerable<ResourceInfo> UsableResourceInfos()
    {
        foreach (var info in resourceInfos ?? Array.Empty<ResourceInfo>())
        {
            if (info.downloadInfo is null)
            {
                Log.Error($"Resource - {info.resourceName} - could not be found in CategoryItem resources database");
                continue;
            }
            if (!ResourceCacheIds.IsUsableFileName(info.resourceName))
            {
                Log.Error($"resource name not usable as a file name, skipped: \"{info.resourceName}\"");
                continue;
            }
            yield return info;
        }
    }

    /// <summary>Starts the file downloads of <see cref="UsableResourceInfos"/> into <paramref name="cachePath"/>.</summary>
    protected void DownloadFiles(string cachePath)
    {
        var manager = Downloader;
        if (manager is null)
        {
            Log.Error($"no download manager for the extra resources of '{Name}'");
            return;
        }
        foreach (var info in UsableResourceInfos())
        {
            var dl = manager.DownloadFile(info.downloadInfo!.Url, info.downloadInfo.Hash, cachePath, info.resourceName, info.downloadInfo.ContentLength, this);
            if (dl is T typed) ResourceDownloadObjects.Add(typed);
            else Log.Error($"download of resource - {info.resourceName} - could not be started: {info.downloadInfo.Url}");
        }
    }

    /// <summary>Gives up this component's share of each download it could have started.</summary>
    protected void DisposeDownloads()
    {
        var manager = Downloader;
        // An entry never found was reported when it was looked up and was never downloaded: nothing to give up.
        foreach (var info in resourceInfos ?? Array.Empty<ResourceInfo>())
            if (info.downloadInfo is not null) manager?.TryDispose(info.downloadInfo.Url, this, true);
    }
}
