namespace ArTolvik.Catalogue;

/// <summary>What catalogue content needs to know about one running or finished download, for progress and readiness.</summary>
public interface IResourceDownload
{
    string Url { get; }

    /// <summary>Expected size in bytes; negative when unknown.</summary>
    long DownloadSize { get; }

    long DownloadedBytes { get; }

    bool Downloaded { get; }
}
