using ArTolvik.Platform;

namespace ArTolvik.Catalogue;

/// <summary>
/// An item's downloadable resources by name. Entries keep the order they were added in (the order
/// of the file), so writing a table that was read gives back the same bytes.
/// </summary>
/// <remarks>
/// A table read from a manifest is checked in full while the manifest is read, but its entries are
/// only decoded when the table is first used: the tables are most of a manifest's bytes and most
/// items are never opened in a session. Like the other records, a table is for one thread at a time.
/// </remarks>
public sealed class CategoryItemResourceHandler
{
    // Most items carry a handful of entries: a linear scan beats hashing until the table grows.
    private const int IndexThreshold = 8;

    private readonly List<KeyValuePair<string, ResourceDownloadInfo>> resourceMap = new(0);
    private Dictionary<string, int>? index;

    // The checked bytes of a table not yet decoded.
    private byte[]? pendingBuffer;
    private int pendingStart;
    private int pendingLength;
    private int pendingCount;

    public int Count => pendingBuffer is null ? resourceMap.Count : pendingCount;

    /// <summary>The entries, values only.</summary>
    public IEnumerable<ResourceDownloadInfo> ResourcesEnumerator
    {
        get
        {
            Materialize();
            foreach (var pair in resourceMap) yield return pair.Value;
        }
    }

    /// <summary>Name and entry, in table order.</summary>
    public IReadOnlyList<KeyValuePair<string, ResourceDownloadInfo>> Entries
    {
        get
        {
            Materialize();
            return resourceMap;
        }
    }

    public IEnumerable<string> ResourceNames => Entries.Select(p => p.Key);

    /// <summary>The entry under <paramref name="resourceName"/>, or null (logged).</summary>
    public ResourceDownloadInfo? GetResource(string resourceName)
    {
        var found = TryGetResource(resourceName);
        if (found is null)
            Log.Error($"Resource - {resourceName} - could not be found in CategoryItem resources database");
        return found;
    }

    /// <summary>The entry under <paramref name="resourceName"/>, or null without a log line.</summary>
    public ResourceDownloadInfo? TryGetResource(string? resourceName)
    {
        if (resourceName is null) return null;
        int i = IndexOf(resourceName);
        return i < 0 ? null : resourceMap[i].Value;
    }

    public bool Contains(string resourceName) => IndexOf(resourceName) >= 0;

    public void AddResource(string resourceName, string resourceUrl, string resourceHash, long resourceSizeInBytes)
    {
        if (IsRepeat(resourceName, resourceUrl, resourceHash, resourceSizeInBytes)) return;
        Append(resourceName, new ResourceDownloadInfo(resourceUrl, resourceHash, resourceSizeInBytes));
    }

    public void AddAssetBundleResource(string resourceName, string assetBundleName, string resourceUrl, string resourceHash, long resourceSizeInBytes)
    {
        if (IsRepeat(resourceName, resourceUrl, resourceHash, resourceSizeInBytes)) return;
        Append(resourceName, new AssetBundleResourceDownloadInfo(resourceUrl, resourceHash, resourceSizeInBytes, assetBundleName));
    }

    public void Clear()
    {
        resourceMap.Clear();
        index = null;
        pendingBuffer = null;
    }

    /// <summary>
    /// Sum of the known sizes of all entries, for "n MB to download" displays. Entries of unknown
    /// (negative) size add nothing, and the sum saturates instead of wrapping.
    /// </summary>
    public long TotalContentLength => DownloadSizes.Sum(Entries.Select(p => p.Value.ContentLength));

    public void Serialize(ManifestWriter writer)
    {
        if (pendingBuffer is not null)
        {
            // Still the bytes that were read and checked: they are their own serialisation.
            writer.WriteRaw(pendingBuffer.AsSpan(pendingStart, pendingLength));
            return;
        }
        writer.WriteCount(resourceMap.Count);
        foreach (var (name, info) in resourceMap)
        {
            writer.WriteString(name);
            info.Serialize(writer);
        }
    }

    /// <summary>
    /// Reads a table, checking every entry (lengths, UTF-8, types, repeated names) so that a malformed
    /// table fails here, at its offset. Small tables are kept as checked bytes and decoded on first use.
    /// </summary>
    public void Deserialize(ManifestReader reader)
    {
        Clear();
        int start = reader.Mark;
        int count = reader.ReadCount(ResourceDownloadInfo.MinimumEntryBytes, "resource");
        if (count > IndexThreshold)
        {
            DecodeEntries(reader, count);
            return;
        }
        Span<int> nameStarts = stackalloc int[IndexThreshold];
        Span<int> nameLengths = stackalloc int[IndexThreshold];
        byte[] buffer = reader.Buffer;
        for (int i = 0; i < count; i++)
        {
            int at = reader.Mark;
            var name = reader.SkipString();
            for (int j = 0; j < i; j++)
                if (name.SequenceEqual(buffer.AsSpan(nameStarts[j], nameLengths[j])))
                    throw reader.Fail($"resource name \"{System.Text.Encoding.UTF8.GetString(name)}\" appears twice in one item", at);
            nameStarts[i] = reader.Mark - name.Length;
            nameLengths[i] = name.Length;
            int typeAt = reader.Mark;
            int type = reader.ReadInt32();
            if (type is not ((int)ResourceDownloadInfo.ResourceInfoType.standard or (int)ResourceDownloadInfo.ResourceInfoType.assetbundle))
                throw reader.Fail($"unknown resource type {type}", typeAt);
            reader.SkipString();
            reader.SkipString();
            reader.ReadInt64();
            if (type == (int)ResourceDownloadInfo.ResourceInfoType.assetbundle) reader.SkipString();
        }
        if (count == 0) return;
        pendingBuffer = buffer;
        pendingStart = start;
        pendingLength = reader.Mark - start;
        pendingCount = count;
    }

    private void Materialize()
    {
        if (pendingBuffer is null) return;
        var reader = new ManifestReader(pendingBuffer, pendingStart, pendingLength);
        pendingBuffer = null;
        int count = reader.ReadInt32();
        DecodeEntries(reader, count);
    }

    private void DecodeEntries(ManifestReader reader, int count)
    {
        resourceMap.Capacity = count;
        for (int i = 0; i < count; i++)
        {
            int at = reader.Mark;
            string name = reader.ReadString();
            int typeAt = reader.Mark;
            int type = reader.ReadInt32();
            ResourceDownloadInfo info = type switch
            {
                (int)ResourceDownloadInfo.ResourceInfoType.standard => new ResourceDownloadInfo(reader),
                (int)ResourceDownloadInfo.ResourceInfoType.assetbundle => new AssetBundleResourceDownloadInfo(reader),
                _ => throw reader.Fail($"unknown resource type {type}", typeAt),
            };
            // A map cannot hold a name twice; keeping either entry would silently drop data.
            if (IndexOf(name) >= 0) throw reader.Fail($"resource name \"{name}\" appears twice in one item", at);
            Append(name, info);
        }
    }

    private bool IsRepeat(string resourceName, string url, string hash, long size)
    {
        ArgumentNullException.ThrowIfNull(resourceName);
        Materialize();
        int i = IndexOf(resourceName);
        if (i < 0) return false;
        if (!resourceMap[i].Value.HasSameStats(url ?? string.Empty, hash ?? string.Empty, size))
            Log.Error($"Resource - {resourceName} - is already present in category and stats are different");
        return true;
    }

    private void Append(string name, ResourceDownloadInfo info)
    {
        resourceMap.Add(new(name, info));
        if (index is not null) index[name] = resourceMap.Count - 1;
        else if (resourceMap.Count > IndexThreshold) BuildIndex();
    }

    private void BuildIndex()
    {
        index = new Dictionary<string, int>(resourceMap.Count * 2, StringComparer.Ordinal);
        for (int i = 0; i < resourceMap.Count; i++) index[resourceMap[i].Key] = i;
    }

    private int IndexOf(string name)
    {
        Materialize();
        if (index is not null) return index.TryGetValue(name, out int i) ? i : -1;
        for (int i = 0; i < resourceMap.Count; i++)
            if (string.Equals(resourceMap[i].Key, name, StringComparison.Ordinal)) return i;
        return -1;
    }
}
