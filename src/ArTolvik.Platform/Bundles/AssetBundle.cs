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

    /// <summary>
    /// The most an entry may inflate, uncompressed to compressed, once it is larger than <see cref="RatioCheckAbove"/>.
    /// Real content (models, pictures, clips, texts) stays far below; a zip bomb is far above.
    /// </summary>
    public const int MaxCompressionRatio = 100;

    /// <summary>Entries up to this size are not ratio-checked one by one (a small run of zeros compresses a lot); the bundle's total is.</summary>
    public const long RatioCheckAbove = 1024 * 1024;

    /// <summary>Video clips above this size are streamed to a file when loaded instead of being held in memory.</summary>
    public const long StreamAssetsAbove = 8L * 1024 * 1024;

    /// <summary>Where streamed assets are written while their bundle is loaded; the system's temporary folder unless set.</summary>
    public static string MediaFolder { get; set; } = Path.Combine(Path.GetTempPath(), "artolvik-media");

    private readonly List<string> streamedFiles = new();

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

    /// <summary>Raised on the thread that loads when an asset does not match its index (damaged since it was stored).</summary>
    public event Action<AssetBundle, AssetBundleException>? CheckFailed;

    internal AssetBundleException FailCheck(AssetBundleException e)
    {
        try
        {
            CheckFailed?.Invoke(this, e);
        }
        catch (Exception handler) when (handler is not OutOfMemoryException)
        {
            Log.Error($"bundle check handler failed: {handler.Message}");
        }
        return e;
    }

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
        bundle.VerifyAssets();
    }

    /// <summary>The same check for a bundle file, reading each asset in chunks (no asset is held in memory).</summary>
    public static void VerifyFile(string path)
    {
        using var bundle = LoadFromFile(path, new BundleAssetDecoders());
        bundle.VerifyAssets();
    }

    /// <summary>Reads every asset once in chunks and checks its length and SHA-256 against the index.</summary>
    public void VerifyAssets()
    {
        foreach (var info in Assets) VerifyAsset(info);
    }

    /// <summary>Reads one asset in chunks and checks its length and SHA-256 against the index.</summary>
    public void VerifyAsset(BundleAssetInfo info)
    {
        var buffer = new byte[ChunkBytes];
        {
            using var s = OpenEntry(info);
            using var hash = System.Security.Cryptography.IncrementalHash.CreateHash(System.Security.Cryptography.HashAlgorithmName.SHA256);
            var left = info.Size;
            while (left > 0)
            {
                var n = ReadChunk(s, buffer, 0, info);
                if (n == 0) throw Corrupt($"entry '{info.Entry}' ends after {info.Size - left} of {info.Size} bytes");
                n = (int)Math.Min(n, left);
                hash.AppendData(buffer, 0, n);
                left -= n;
            }
            if (Convert.ToHexStringLower(hash.GetHashAndReset()) != info.Sha256)
                throw Corrupt($"asset '{info.Name}' does not match its checksum");
        }
    }

    /// <summary>Whether loading this asset writes it to a file instead of holding it in memory.</summary>
    public static bool IsStreamed(BundleAssetInfo info) => info.Type == BundleAssetType.VideoClip && info.Size > StreamAssetsAbove;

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
        if (IsStreamed(info))
        {
            using var sink = new StreamedAssetSink(this, info);
            using var s = OpenEntry(info);
            var buffer = new byte[ChunkBytes];
            while (!sink.IsComplete)
            {
                var n = ReadChunk(s, buffer, 0, info);
                if (n == 0) throw FailCheck(Corrupt($"entry '{info.Entry}' ends after {sink.Written} of {info.Size} bytes"));
                sink.Append(buffer, n);
            }
            return FinishStreamed(info, sink.Complete());
        }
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
        // Files of streamed assets belong to their objects: they go only with them.
        foreach (var file in streamedFiles) StreamedAssetSink.DeleteQuietly(file);
        streamedFiles.Clear();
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
            var entry = zip.GetEntry(info.Entry) ?? throw FailCheck(Corrupt($"entry '{info.Entry}' is missing"));
            if (entry.Length != info.Size) throw FailCheck(Corrupt($"entry '{info.Entry}' is {entry.Length} bytes, the index says {info.Size}"));
            try
            {
                // A zip entry stream shares the archive's stream, so reading it in chunks is copied out under the lock.
                return entry.Open();
            }
            catch (Exception e) when (e is InvalidDataException or IOException or NotSupportedException)
            {
                throw FailCheck(Corrupt($"entry '{info.Entry}' cannot be read: {e.Message}", e));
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
                throw FailCheck(Corrupt($"entry '{info.Entry}' cannot be read: {e.Message}", e));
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
            if (n == 0) throw FailCheck(Corrupt($"entry '{info.Entry}' ends after {offset} of {info.Size} bytes"));
            offset += n;
        }
        Check(info, data);
        return data;
    }

    internal void Check(BundleAssetInfo info, byte[] data)
    {
        if (AssetBundleWriter.Sha256Hex(data) != info.Sha256)
            throw FailCheck(Corrupt($"asset '{info.Name}' does not match its checksum"));
    }

    internal BundleAsset FinishStreamed(BundleAssetInfo info, string file)
    {
        lock (gate) streamedFiles.Add(file);
        return Finish(info, [], file);
    }

    internal BundleAsset Finish(BundleAssetInfo info, byte[] data, string? file = null)
    {
        var asset = new BundleAsset(info, data, file);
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
            if (indexEntry.Length > BundleIndex.MaxIndexBytes) throw new AssetBundleException($"bundle from {origin} has a {BundleIndex.EntryName} that is too large");
            byte[] indexBytes;
            try
            {
                // The sizes in a zip's directory are only claims: read at most one byte past the limit, so an
                // index that inflates without end is refused after 4 MB instead of filling memory.
                using var s = indexEntry.Open();
                var buffer = new byte[BundleIndex.MaxIndexBytes + 1];
                var read = 0;
                while (read < buffer.Length)
                {
                    var n = s.Read(buffer, read, buffer.Length - read);
                    if (n == 0) break;
                    read += n;
                }
                if (read > BundleIndex.MaxIndexBytes) throw new AssetBundleException($"bundle from {origin} has a {BundleIndex.EntryName} that is too large");
                indexBytes = buffer.AsSpan(0, read).ToArray();
            }
            catch (InvalidDataException e)
            {
                throw new AssetBundleException($"bundle from {origin} has an unreadable {BundleIndex.EntryName}: {e.Message}", e);
            }
            var index = BundleIndex.Parse(indexBytes);
            long inflated = 0, compressed = 0;
            foreach (var info in index.Assets)
            {
                var entry = zip.GetEntry(info.Entry) ?? throw new AssetBundleException($"bundle '{index.Name}' is corrupt: asset '{info.Name}' has no entry '{info.Entry}'");
                if (entry.Length != info.Size)
                    throw new AssetBundleException($"bundle '{index.Name}' is corrupt: entry '{info.Entry}' is {entry.Length} bytes, the index says {info.Size}");
                if (info.Size > RatioCheckAbove && info.Size > (long)MaxCompressionRatio * Math.Max(1, entry.CompressedLength))
                    throw new AssetBundleException($"bundle '{index.Name}' is refused: entry '{info.Entry}' inflates {info.Size / Math.Max(1, entry.CompressedLength)} times");
                inflated += info.Size;
                compressed += entry.CompressedLength;
            }
            if (inflated > BundleIndex.MaxInMemoryAssetBytes && inflated > (long)MaxCompressionRatio * Math.Max(1, compressed))
                throw new AssetBundleException($"bundle '{index.Name}' is refused: its assets inflate {inflated / Math.Max(1, compressed)} times");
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
