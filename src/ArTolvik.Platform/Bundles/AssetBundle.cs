using System.IO.Compression;

namespace ArTolvik.Platform.Bundles;

/// <summary>
/// An opened bundle. Opening checks the whole index and every entry name, so an unsafe or malformed bundle is
/// refused before anything is used; each load checks the asset's length and SHA-256, so a damaged entry fails
/// with a clear error instead of giving half an asset.
/// </summary>
public sealed class AssetBundle : IDisposable
{
    public const int MaxEntries = 10_000;
    private const int ChunkBytes = 256 * 1024;

    private readonly object gate = new();
    private readonly Stream source;
    private readonly ZipArchive zip;
    private readonly Dictionary<string, BundleAssetInfo> byName;
    private readonly Dictionary<string, BundleAsset> loaded = new(StringComparer.Ordinal);

    private AssetBundle(Stream source, ZipArchive zip, BundleIndex index, BundleAssetDecoders decoders)
    {
        this.source = source;
        this.zip = zip;
        Index = index;
        Decoders = decoders;
        byName = index.Assets.ToDictionary(a => a.Name, StringComparer.Ordinal);
    }

    public BundleIndex Index { get; }
    public string Name => Index.Name;
    public IReadOnlyList<BundleAssetInfo> Assets => Index.Assets;
    public BundleAssetDecoders Decoders { get; }
    public bool IsUnloaded { get; private set; }

    /// <summary>Raised by <see cref="Unload"/> with <c>true</c>, once per loaded asset, after its decoded object is released.</summary>
    public event Action<BundleAsset>? AssetUnloaded;

    public static AssetBundle LoadFromMemory(byte[] bytes, BundleAssetDecoders? decoders = null)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        return Open(new MemoryStream(bytes, writable: false), decoders ?? BundleAssetDecoders.Default, "memory");
    }

    public static AssetBundle LoadFromFile(string path, BundleAssetDecoders? decoders = null)
    {
        FileStream file;
        try
        {
            file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new AssetBundleException($"bundle file '{path}' cannot be opened: {e.Message}", e);
        }
        return Open(file, decoders ?? BundleAssetDecoders.Default, path);
    }

    /// <summary>Opens the bundle and reads every asset once; throws <see cref="AssetBundleException"/> when anything is wrong.
    /// A cache calls this before it keeps a downloaded bundle, so a damaged download never replaces a good copy.</summary>
    public static void Verify(byte[] bytes)
    {
        using var bundle = LoadFromMemory(bytes, new BundleAssetDecoders());
        foreach (var info in bundle.Assets)
            bundle.ReadChecked(info);
    }

    public bool Contains(string name) => byName.ContainsKey(name);

    public string[] GetAllAssetNames() => Index.Assets.Select(a => a.Name).ToArray();

    public BundleAssetInfo? GetInfo(string name) => byName.GetValueOrDefault(name);

    /// <summary>The named asset, read at once; null when the bundle has no such asset.</summary>
    public BundleAsset? LoadAsset(string name)
    {
        ThrowIfUnloaded();
        lock (gate)
            if (loaded.TryGetValue(name, out var cached)) return cached;
        if (!byName.TryGetValue(name, out var info)) return null;
        return Finish(info, ReadChecked(info));
    }

    /// <summary>The decoded object of the named asset when it is a <typeparamref name="T"/>, else null.</summary>
    public T? LoadAsset<T>(string name) where T : class => LoadAsset(name)?.Object as T;

    /// <summary>Loads the named asset across frames: yield the request from a routine, then read <see cref="AssetBundleRequest.Asset"/>.</summary>
    public AssetBundleRequest LoadAssetAsync(string name)
    {
        ThrowIfUnloaded();
        return new AssetBundleRequest(this, name);
    }

    /// <summary>Closes the bundle. With <paramref name="unloadAllLoadedObjects"/> the decoded objects of loaded assets are released too.</summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        BundleAsset[] assets;
        lock (gate)
        {
            if (IsUnloaded) return;
            IsUnloaded = true;
            assets = loaded.Values.ToArray();
            loaded.Clear();
            zip.Dispose();
            source.Dispose();
        }
        if (!unloadAllLoadedObjects) return;
        foreach (var asset in assets)
        {
            if (asset.Object is Assets.Asset engineAsset) engineAsset.Unload();
            (asset.Object as IDisposable)?.Dispose();
            asset.Object = null;
            AssetUnloaded?.Invoke(asset);
        }
    }

    public void Dispose() => Unload(false);

    internal BundleAssetInfo? Find(string name) => byName.GetValueOrDefault(name);

    internal BundleAsset? Cached(string name)
    {
        lock (gate) return loaded.GetValueOrDefault(name);
    }

    internal Stream OpenEntry(BundleAssetInfo info)
    {
        lock (gate)
        {
            ThrowIfUnloaded();
            var entry = zip.GetEntry(info.Entry) ?? throw Corrupt($"entry '{info.Entry}' is missing");
            if (entry.Length != info.Size) throw Corrupt($"entry '{info.Entry}' is {entry.Length} bytes, the index says {info.Size}");
            try
            {
                // A zip entry stream shares the archive's stream, so reading it in chunks is copied out under the lock.
                return entry.Open();
            }
            catch (Exception e) when (e is InvalidDataException or IOException or NotSupportedException)
            {
                throw Corrupt($"entry '{info.Entry}' cannot be read: {e.Message}", e);
            }
        }
    }

    internal int ReadChunk(Stream entryStream, byte[] buffer, int offset, BundleAssetInfo info)
    {
        lock (gate)
        {
            ThrowIfUnloaded();
            try
            {
                var want = Math.Min(ChunkBytes, buffer.Length - offset);
                return want == 0 ? 0 : entryStream.Read(buffer, offset, want);
            }
            catch (Exception e) when (e is InvalidDataException or IOException or NotSupportedException)
            {
                throw Corrupt($"entry '{info.Entry}' cannot be read: {e.Message}", e);
            }
        }
    }

    internal byte[] ReadChecked(BundleAssetInfo info)
    {
        using var s = OpenEntry(info);
        var data = new byte[info.Size];
        var offset = 0;
        while (offset < data.Length)
        {
            var n = ReadChunk(s, data, offset, info);
            if (n == 0) throw Corrupt($"entry '{info.Entry}' ends after {offset} of {info.Size} bytes");
            offset += n;
        }
        Check(info, data);
        return data;
    }

    internal void Check(BundleAssetInfo info, byte[] data)
    {
        if (AssetBundleWriter.Sha256Hex(data) != info.Sha256)
            throw Corrupt($"asset '{info.Name}' does not match its checksum");
    }

    internal BundleAsset Finish(BundleAssetInfo info, byte[] data)
    {
        var asset = new BundleAsset(info, data);
        try
        {
            asset.Object = Decoders.Decode(asset);
        }
        catch (Exception e) when (e is not AssetBundleException)
        {
            throw new AssetBundleException($"asset '{info.Name}' of bundle '{Name}' cannot be decoded: {e.Message}", e);
        }
        lock (gate)
        {
            if (loaded.TryGetValue(info.Name, out var first)) return first;
            loaded[info.Name] = asset;
        }
        return asset;
    }

    internal AssetBundleException Corrupt(string what, Exception? inner = null)
    {
        var message = $"bundle '{Name}' is corrupt: {what}";
        return inner is null ? new AssetBundleException(message) : new AssetBundleException(message, inner);
    }

    private void ThrowIfUnloaded()
    {
        if (IsUnloaded) throw new InvalidOperationException($"bundle '{Name}' was unloaded");
    }

    private static AssetBundle Open(Stream stream, BundleAssetDecoders decoders, string origin)
    {
        ZipArchive? zip = null;
        try
        {
            try
            {
                zip = new ZipArchive(stream, ZipArchiveMode.Read, leaveOpen: true);
            }
            catch (Exception e) when (e is InvalidDataException or IOException or ArgumentException)
            {
                throw new AssetBundleException($"bundle from {origin} is not a valid zip (truncated or damaged): {e.Message}", e);
            }
            if (zip.Entries.Count > MaxEntries) throw new AssetBundleException($"bundle from {origin} has too many entries");
            var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
            foreach (var entry in zip.Entries)
            {
                BundleEntryName.Validate(entry.FullName);
                if (!seen.Add(entry.FullName)) throw new AssetBundleException($"bundle from {origin} has the entry '{entry.FullName}' twice");
            }
            var indexEntry = zip.GetEntry(BundleIndex.EntryName)
                ?? throw new AssetBundleException($"bundle from {origin} has no {BundleIndex.EntryName}");
            byte[] indexBytes;
            try
            {
                using var s = indexEntry.Open();
                using var copy = new MemoryStream();
                s.CopyTo(copy);
                indexBytes = copy.ToArray();
            }
            catch (InvalidDataException e)
            {
                throw new AssetBundleException($"bundle from {origin} has an unreadable {BundleIndex.EntryName}: {e.Message}", e);
            }
            var index = BundleIndex.Parse(indexBytes);
            foreach (var info in index.Assets)
            {
                var entry = zip.GetEntry(info.Entry) ?? throw new AssetBundleException($"bundle '{index.Name}' is corrupt: asset '{info.Name}' has no entry '{info.Entry}'");
                if (entry.Length != info.Size)
                    throw new AssetBundleException($"bundle '{index.Name}' is corrupt: entry '{info.Entry}' is {entry.Length} bytes, the index says {info.Size}");
            }
            return new AssetBundle(stream, zip, index, decoders);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or NotSupportedException or ArgumentException)
        {
            // The zip's directory is read lazily, so damage can surface anywhere above, not only in the constructor.
            zip?.Dispose();
            stream.Dispose();
            throw new AssetBundleException($"bundle from {origin} is not a valid zip (truncated or damaged): {e.Message}", e);
        }
        catch
        {
            zip?.Dispose();
            stream.Dispose();
            throw;
        }
    }
}
