namespace ArTolvik.Catalogue;

/// <summary>
/// The download manager that content components use when none is given to them. The download
/// manager registers itself here when it becomes the live instance and clears it when it goes.
/// </summary>
public static class ResourceDownloaders
{
    public static IResourceDownloader? Current { get; set; }
}
