namespace ArTolvik.Catalogue;

/// <summary>One downloadable resource of an item: where it lives, its current version and its size.</summary>
public class ResourceDownloadInfo
{
    public enum ResourceInfoType
    {
        standard = 0,
        assetbundle = 1,
    }

    /// <summary>Smallest byte size of a table entry: name, type, address, hash, length.</summary>
    internal const int MinimumEntryBytes = 1 + 4 + 1 + 1 + 8;

    public ResourceDownloadInfo(string url, string hash, long sizeInBytes)
    {
        Url = url ?? string.Empty;
        Hash = hash ?? string.Empty;
        ContentLength = sizeInBytes;
    }

    /// <summary>Reads the entry's values; the table has read its name and type before.</summary>
    public ResourceDownloadInfo(ManifestReader reader)
    {
        Url = reader.ReadString();
        Hash = reader.ReadString();
        ContentLength = reader.ReadInt64();
    }

    /// <summary>Address of the resource on the content server.</summary>
    public string Url { get; set; }

    /// <summary>Version text of the current content, compared as a whole with the cached one.</summary>
    public string Hash { get; set; }

    /// <summary>Size in bytes for progress displays; may be unknown (negative) in hand-made files.</summary>
    public long ContentLength { get; set; }

    public virtual ResourceInfoType ResourceType => ResourceInfoType.standard;

    /// <summary>Writes the type and the values; the table writes the name before.</summary>
    public virtual void Serialize(ManifestWriter writer)
    {
        writer.WriteInt32((int)ResourceType);
        writer.WriteString(Url);
        writer.WriteString(Hash);
        writer.WriteInt64(ContentLength);
    }

    /// <summary>Same address, version and size: the test the table uses for a repeated name.</summary>
    public bool HasSameStats(string url, string hash, long sizeInBytes) =>
        string.Equals(Url, url, StringComparison.Ordinal)
        && string.Equals(Hash, hash, StringComparison.Ordinal)
        && ContentLength == sizeInBytes;

    public override string ToString() => $"{ResourceType} {Url} hash={Hash} bytes={ContentLength}";
}
