using ArTolvik.Platform;
using ArTolvik.Platform.Ar;
using ArTolvik.Platform.Assets;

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
        if (DatabasePath is not null) return;
        DatabasePath = path;
        // Those that wait for the recognised objects learn once that they can be tracked.
        if (LoadObjects(path)) RaiseDatabaseCreated();
    }

    /// <summary>
    /// Makes every object of the database an image target of the AR layer (disabled until an AR view in
    /// tracker mode enables it) and fills <see cref="modelTargetBehaviours"/>. False when the database cannot
    /// be read; objects whose picture does not decode are logged and left out.
    /// </summary>
    private bool LoadObjects(string xmlPath)
    {
        ObjectTargetDatabase database;
        try
        {
            database = ObjectTargetDatabase.Read(xmlPath);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"object database {databaseName} not loaded: {e.Message}");
            return false;
        }
        var driver = ArSessionDriver.Instance;
        if (driver is null || driver.IsDestroyed)
        {
            Log.Warning($"object database {databaseName}: no AR session to track its objects");
            return false;
        }
        foreach (var entry in database.Entries)
        {
            ArImage picture;
            try
            {
                var texture = Texture2D.Decode(entry.Picture, entry.Name);
                picture = new ArImage(texture.Width, texture.Height, ArPixelFormat.Rgba32, texture.Pixels);
            }
            catch (Exception e) when (e is InvalidDataException or ArgumentException)
            {
                Log.Error($"object {entry.Name} of database {databaseName}: picture not readable: {e.Message}");
                continue;
            }
            var target = driver.CreateImageTarget(picture, entry.Width, entry.Name);
            target.Enabled = false;
            created.Add(target);
            modelTargetBehaviours.Add(new ObjectTargetBehaviour(target));
        }
        Log.Info($"object database {databaseName}: {created.Count} objects can be tracked");
        return true;
    }

    private readonly List<ImageTargetBehaviour> created = new();

    public override void FreeResources()
    {
        DisposeDownloads();
        foreach (var target in created)
            if (!target.IsDestroyed && !target.GameObject.IsDestroyed) Destroy(target.GameObject);
        created.Clear();
        modelTargetBehaviours.Clear();
    }

    public IModelTargetBehaviour? GetTrackableBehaviour(string trackableName) =>
        modelTargetBehaviours.FirstOrDefault(b => b.TrackableName == trackableName);

    /// <summary>For the AR layer once it has loaded the database and filled <see cref="modelTargetBehaviours"/>.</summary>
    public void RaiseDatabaseCreated() => databaseCreated?.Invoke();
}
