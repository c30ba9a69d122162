using ArTolvik.Catalogue;

namespace ArTolvik.App;

/// <summary>The start-up's view of the manifest download component.</summary>
public sealed class ManifestHandlerSource(AppManifestHandler handler) : IManifestSource
{
    public AppManifestHandler Handler => handler;

    public bool IsDone => handler.IsDone;

    public AppManifestInfo.ApplicationManifest? ManifestData => handler.ManifestData;

    public string? LastError => handler.LastFailure;

    public void DownloadManifest() => handler.DownloadManifest();

    public bool IsOffline => handler.IsOffline;

    public int ManifestVersion => handler.ManifestVersion;

    // The handler only reports done with a manifest that reads; one that stops reading later is fetched again.
    public void ReportUnreadable(string reason) => handler.DownloadManifest();
}
