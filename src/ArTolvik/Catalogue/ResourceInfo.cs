namespace ArTolvik.Catalogue;

/// <summary>One resource a content component asks for, by its name in the item's table.</summary>
public class ResourceInfo
{
    public string resourceName = string.Empty;

    /// <summary>The table entry, found by <see cref="IArDownloadableResource.InitializeDownloadInfo"/>; null when the name is missing.</summary>
    public ResourceDownloadInfo? downloadInfo;

    public ResourceInfo()
    {
    }

    public ResourceInfo(string resourceName)
    {
        this.resourceName = resourceName ?? string.Empty;
    }
}
