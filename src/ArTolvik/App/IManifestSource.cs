using ArTolvik.Catalogue;

namespace ArTolvik.App;

/// <summary>What the start-up needs from the manifest download: start it, poll it, read it.</summary>
public interface IManifestSource
{
    bool IsDone { get; }

    AppManifestInfo.ApplicationManifest? ManifestData { get; }

    /// <summary>Why the last attempt failed, for the user; null while none failed.</summary>
    string? LastError { get; }

    void DownloadManifest();

    /// <summary>The manifest was downloaded but could not be read: try again on the retry schedule.</summary>
    void ReportUnreadable(string reason);

    /// <summary>True while <see cref="ManifestData"/> is the copy a previous start left, and the download keeps trying.</summary>
    bool IsOffline => false;

    /// <summary>Counts the manifests handed out; a change after the first means a fresh one replaced the offline copy.</summary>
    int ManifestVersion => IsDone ? 1 : 0;
}
