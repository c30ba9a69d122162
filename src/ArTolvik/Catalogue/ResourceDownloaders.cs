using ArTolvik.Platform;

namespace ArTolvik.Catalogue;

/// <summary>
/// The download manager that content components use when none is given to them. The download
/// manager registers itself here when it becomes the live instance and clears it when it goes.
/// </summary>
public static class ResourceDownloaders
{
    internal static readonly EngineLocal<IResourceDownloader?> PerEngine = new(() => null);

    /// <summary>The current engine's download manager.</summary>
    public static IResourceDownloader? Current
    {
        get => PerEngine.Value;
        set => PerEngine.Value = value;
    }
}
