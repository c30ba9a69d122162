using ArTolvik.Platform;

namespace ArTolvik.Catalogue;

/// <summary>Downloads an object-recognition database (a ".xml" description and its data file) into "ModelTargets".</summary>
public class ArModelTargetDatabaseResource : ArExtraDownloadResource<IFileResourceDownload>
{
    public const string CacheFolder = "ModelTargets";

    public delegate void DefaultDelegate();

    public string databaseName = string.Empty;

    public List<IModelTargetBehaviour> modelTargetBehaviours = new();

    public event DefaultDelegate? databaseCreated;

    public string DatabaseName => databaseName;

    /// <summary>The downloaded ".xml" description, found by <see cref="InitializeResource"/>; null until then.</summary>
    public string? DatabasePath { get; private set; }

    public override void DownloadResource() => DownloadFiles(CacheFolder);

    public override void InitializeResource()
    {
        if (ResourceDownloadObjects.Count == 0) return;
        string? path = null;
        foreach (var dl in ResourceDownloadObjects)
        {
            if (!dl.Downloaded) return;
            if (dl.DownloadedFilePath is { } p && Path.GetFileName(p).Contains(".xml", StringComparison.Ordinal)) path = p;
        }
        if (path is null)
        {
            Log.Error("no database path found");
            return;
        }
        var first = DatabasePath is null;
        DatabasePath = path;
        // Those that wait for the recognised objects learn once that the database is in place.
        if (first) RaiseDatabaseCreated();
    }

    public override void FreeResources() => DisposeDownloads();

    public IModelTargetBehaviour? GetTrackableBehaviour(string trackableName) =>
        modelTargetBehaviours.FirstOrDefault(b => b.TrackableName == trackableName);

    /// <summary>For the AR layer once it has loaded the database and filled <see cref="modelTargetBehaviours"/>.</summary>
    public void RaiseDatabaseCreated() => databaseCreated?.Invoke();
}
