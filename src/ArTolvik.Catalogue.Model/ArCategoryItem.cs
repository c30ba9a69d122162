namespace ArTolvik.Catalogue;

/// <summary>
/// One book or product of the catalogue. Its name identifies it in preference keys, resource
/// names and bundle asset names.
/// </summary>
public class ArCategoryItem
{
    public enum ArEnabledModes
    {
        Tracker = 0,
        Trackerless = 1,
        TrackerAndTrackerless = 2,
        Headset = 3,
    }

    /// <summary>Smallest byte size of an item record: five empty strings, three empty lists, thirteen
    /// empty links, an empty password, the modes, the flag and an empty resource table.</summary>
    internal const int MinimumRecordBytes = 5 + 4 + 4 + Social.FieldCount + 1 + 4 + 1 + 4 + 4;

    private string name = string.Empty;

    public string Name
    {
        get => name;
        set => name = value ?? string.Empty;
    }

    public string handlerPrefabName = string.Empty;

    /// <summary>Not in the file; empty means the default, see <see cref="CategoryCoverId"/>.</summary>
    public string categoryCoverId = string.Empty;

    /// <summary>Back reference; not set on records read from the file.</summary>
    public ArCategory? category;

    /// <summary>The content template itself, set only while authoring; its name wins over <see cref="handlerPrefabName"/>.</summary>
    public ArTolvik.Platform.Object? handlerPrefab;

    public string categoryItemName = string.Empty;
    public string categoryItemAddress = string.Empty;
    public string categoryItemDescriptionKey = string.Empty;
    public List<HighPrecisionPosition> gpsLocations = new(0);
    private string[] openTimesValue = Array.Empty<string>();
    // Boxed so that the many items whose links are never decoded do not carry thirteen empty slots.
    private System.Runtime.CompilerServices.StrongBox<Social>? socialInfoBox;

    // Opening times and contact links are carried in the file but read by nothing in the app, so a
    // record read from a manifest keeps their checked bytes and decodes them only if asked.
    private byte[]? extrasBuffer;
    private int extrasStart;
    private int extrasLength;

    public string[] openTimes
    {
        get
        {
            DecodeExtras();
            return openTimesValue;
        }
        set
        {
            DecodeExtras();
            openTimesValue = value ?? Array.Empty<string>();
        }
    }

    public Social socialInfo
    {
        get
        {
            DecodeExtras();
            return socialInfoBox?.Value ?? new Social();
        }
        set
        {
            DecodeExtras();
            socialInfoBox = new(value);
        }
    }

    /// <summary>Password of a private item; empty for a public one. Never log or show it.</summary>
    public string acessPassword = string.Empty;

    public string[] tags = Array.Empty<string>();
    public ArEnabledModes arEnabledModes = ArEnabledModes.Tracker;
    public bool useExtendedTracking;
    public CategoryItemResourceHandler resourceHandler = new();

    /// <summary>Not in the file: whether the store build of the catalogue publishes the item.</summary>
    public bool allowInStoreBuild;

    public string HandlerPrefabName => handlerPrefab?.Name ?? handlerPrefabName ?? string.Empty;

    /// <summary>The cover's resource name; the default is remembered once asked for.</summary>
    public string CategoryCoverId
    {
        get
        {
            if (string.IsNullOrEmpty(categoryCoverId)) categoryCoverId = Name + "_Copertina";
            return categoryCoverId;
        }
    }

    /// <summary>Preference key of the favourite flag.</summary>
    public string FavouriteKey => Name + "is_fav";

    public bool HasPassword => !string.IsNullOrEmpty(acessPassword);

    /// <summary>The display name through <paramref name="getText"/>, falling back to the key itself.</summary>
    public string GetLocalizedCategoryItemName(Func<string, string?> getText)
    {
        string? text = getText(categoryItemName);
        return string.IsNullOrEmpty(text) ? categoryItemName : text;
    }

    public virtual void StorePageOpened()
    {
    }

    public virtual void StorePageClosed()
    {
    }

    /// <summary>Whether any of the item's resources is in <paramref name="cache"/>, looked up the way the downloads stored them.</summary>
    public bool HasCachedResources(IResourceCacheIndex cache)
    {
        if (resourceHandler is null) return false;
        foreach (var (resourceName, info) in resourceHandler.Entries)
        {
            if (cache.IsCached(ResourceCacheIds.ResourceId(info))) return true;
            if (ResourceCacheIds.IsUsableFileName(resourceName) && cache.IsCached(resourceName)) return true;
        }
        return false;
    }

    /// <summary>Removes every cached copy of the item's resources, whichever way they were stored.</summary>
    public void DeleteCachedElements(IResourceCacheIndex cache)
    {
        if (resourceHandler is null) return;
        foreach (var (resourceName, info) in resourceHandler.Entries)
        {
            string id = ResourceCacheIds.ResourceId(info);
            if (cache.IsCached(id)) cache.DeleteResource(id);
            if (ResourceCacheIds.IsUsableFileName(resourceName) && cache.IsCached(resourceName)) cache.DeleteNamedFile(resourceName);
        }
    }

    public void Serialize(ManifestWriter writer)
    {
        if (!Enum.IsDefined(arEnabledModes))
            throw new InvalidOperationException($"item \"{Name}\" has no such AR mode: {(int)arEnabledModes}");
        writer.WriteString(Name);
        writer.WriteString(categoryItemName);
        writer.WriteString(HandlerPrefabName);
        writer.WriteString(categoryItemAddress);
        writer.WriteString(categoryItemDescriptionKey);
        var gps = gpsLocations ?? new List<HighPrecisionPosition>();
        writer.WriteCount(gps.Count);
        foreach (var p in gps)
        {
            writer.WriteDouble(p.x);
            writer.WriteDouble(p.y);
        }
        if (extrasBuffer is not null)
        {
            writer.WriteRaw(extrasBuffer.AsSpan(extrasStart, extrasLength));
        }
        else
        {
            WriteStrings(writer, openTimesValue);
            (socialInfoBox?.Value ?? new Social()).Serialize(writer);
        }
        writer.WriteString(acessPassword);
        writer.WriteInt32((int)arEnabledModes);
        writer.WriteBool(useExtendedTracking);
        WriteStrings(writer, tags);
        (resourceHandler ?? new CategoryItemResourceHandler()).Serialize(writer);
    }

    public void Deserialize(ManifestReader reader)
    {
        Name = reader.ReadString();
        categoryItemName = reader.ReadString();
        handlerPrefabName = reader.ReadString();
        categoryItemAddress = reader.ReadString();
        categoryItemDescriptionKey = reader.ReadString();
        int gpsCount = reader.ReadCount(16, "GPS location");
        gpsLocations ??= new List<HighPrecisionPosition>(gpsCount);
        gpsLocations.Clear();
        gpsLocations.EnsureCapacity(gpsCount);
        for (int i = 0; i < gpsCount; i++)
        {
            double x = reader.ReadDouble();
            double y = reader.ReadDouble();
            gpsLocations.Add(new HighPrecisionPosition(x, y));
        }
        extrasBuffer = null;
        int extrasAt = reader.Mark;
        int lines = reader.ReadCount(1, "opening-times line");
        for (int i = 0; i < lines; i++) reader.SkipString();
        for (int i = 0; i < Social.FieldCount; i++) reader.SkipString();
        if (reader.Mark - extrasAt == 4 + Social.FieldCount)
        {
            openTimesValue = Array.Empty<string>();
            socialInfoBox = null;
        }
        else
        {
            extrasBuffer = reader.Buffer;
            extrasStart = extrasAt;
            extrasLength = reader.Mark - extrasAt;
        }
        acessPassword = reader.ReadString();
        int modesAt = reader.Mark;
        int modes = reader.ReadInt32();
        if (modes < (int)ArEnabledModes.Tracker || modes > (int)ArEnabledModes.Headset)
            throw reader.Fail($"unknown AR mode {modes}", modesAt);
        arEnabledModes = (ArEnabledModes)modes;
        useExtendedTracking = reader.ReadBool();
        tags = ReadStrings(reader, "tag", shared: true);
        resourceHandler ??= new CategoryItemResourceHandler();
        resourceHandler.Deserialize(reader);
    }

    // The password stays out of every text form of the record.
    public override string ToString() => $"ArCategoryItem {Name}";

    private void DecodeExtras()
    {
        if (extrasBuffer is null) return;
        var reader = new ManifestReader(extrasBuffer, extrasStart, extrasLength);
        extrasBuffer = null;
        openTimesValue = ReadStrings(reader, "opening-times line", shared: false);
        socialInfoBox = new(Social.Deserialize(reader));
    }

    private static void WriteStrings(ManifestWriter writer, string[]? values)
    {
        values ??= Array.Empty<string>();
        writer.WriteCount(values.Length);
        foreach (string v in values) writer.WriteString(v);
    }

    private static string[] ReadStrings(ManifestReader reader, string what, bool shared)
    {
        int count = reader.ReadCount(1, what);
        if (count == 0) return Array.Empty<string>();
        var values = new string[count];
        for (int i = 0; i < count; i++) values[i] = shared ? reader.ReadSharedString() : reader.ReadString();
        return values;
    }
}
