namespace ArTolvik.Catalogue;

/// <summary>
/// Content that needs files beyond its models. The item store calls, in order,
/// <see cref="InitializeDownloadInfo"/>, <see cref="DownloadResource"/> and <see cref="GetDownloadObjects"/>
/// when the content is created, and <see cref="InitializeResource"/> before the AR view starts.
/// </summary>
public interface IArDownloadableResource
{
    bool DownloadFinished();

    void DownloadResource();

    void InitializeResource();

    void InitializeDownloadInfo(ArCategoryItem catItem);

    List<IResourceDownload> GetDownloadObjects();
}
