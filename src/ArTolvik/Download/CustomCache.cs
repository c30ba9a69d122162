using System.IO.Enumeration;
using System.Text;
using ArTolvik.Catalogue;
using ArTolvik.Platform;
using ArTolvik.Platform.Bundles;
using ArTolvik.Platform.Web;

namespace ArTolvik.Download;

/// <summary>
/// The on-device bundle cache below the data folder's "CustomCache": each file beside a "_hash" sidecar
/// holding the version it was stored with. An entry is written so that a crash at any point leaves the old
/// complete entry, the new complete entry, or no usable entry, never a partial file that looks cached.
/// </summary>
public static class CustomCache
{
    public const string FolderName = "CustomCache";
    public const string HashSuffix = "_hash";

    private static readonly object Gate = new();
    private static readonly Dictionary<string, CacheState> States = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, PendingSidecar> PendingSidecars = new(StringComparer.Ordinal);

    /// <summary>
    /// Called at the steps of a store ("data-written", "sidecar-removed", "data-renamed") of one cache folder;
    /// tests throw here to stand in for a crash. Keyed by the cache root so a test's hook only meets its own stores.
    /// </summary>
    internal static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Action<string>> StoreStepHooks = new(StringComparer.Ordinal);

    private sealed class CacheState(string root)
    {
        public readonly string Root = root;
        public long CurrentFrame = -1;
        public volatile bool Changed = true;
        public float ListedAt;
        public string[] FileNames = [];
        public string[] FileFolders = [];
        public HashSet<string> NameSet = new(StringComparer.Ordinal);
        public int ListingCount;
    }

    /// <summary>Seconds a listing is reused when the cache has not been changed through this class.</summary>
    public const float ListingMaxAge = 1f;

    private static void StoreStep(string dataPath, string step)
    {
        if (StoreStepHooks.IsEmpty) return;
        foreach (var (root, hook) in StoreStepHooks)
            if (dataPath.StartsWith(root, StringComparison.Ordinal)) hook(step);
    }

    /// <summary>The cache seen as the catalogue's index of cached resources.</summary>
    public static IResourceCacheIndex Index { get; } = new CacheIndex();

    /// <summary>The cache root of the running engine: the persistent data folder + "/CustomCache".</summary>
    public static string fullPath => State().Root;

    /// <summary>How many times the recursive listing ran for this cache (it must stay at one per frame).</summary>
    public static int ListingCount => State().ListingCount;

    /// <summary>
    /// The name a resource id is stored under: its standard Base64 form, or, when that form holds "/", the
    /// URL-safe form, so the name stays one file inside its folder. Ids without "/" keep the standard form,
    /// which existing caches use.
    /// </summary>
    public static string EncodeResourceId(string resourceId)
    {
        var name = Convert.ToBase64String(Encoding.UTF8.GetBytes(resourceId ?? string.Empty));
        return name.Contains('/') ? name.Replace('+', '-').Replace('/', '_') : name;
    }

    public static string? GetHash(string fileName, string? cachePath)
    {
        var paths = Resolve(fileName, cachePath, out var reason);
        if (paths is null)
        {
            Log.Warning($"cache lookup refused for '{fileName}' in '{cachePath}': {reason}");
            return null;
        }
        lock (Gate)
            if (PendingSidecars.TryGetValue(paths.Value.Hash, out var pending)) return pending.Hash;
        try
        {
            return File.Exists(paths.Value.Hash) ? File.ReadAllText(paths.Value.Hash, Encoding.UTF8) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"cache version of '{fileName}' could not be read: {e.Message}");
            return null;
        }
    }

    public static string? GetPath(string fileName, string? cachePath)
    {
        var paths = Resolve(fileName, cachePath, out var reason);
        if (paths is null)
        {
            Log.Warning($"cache lookup refused for '{fileName}' in '{cachePath}': {reason}");
            return null;
        }
        return File.Exists(paths.Value.Data) ? paths.Value.Data : null;
    }

    public static string? GetResourceHash(string resourceId, string? cachePath) => GetHash(EncodeResourceId(resourceId), cachePath);

    public static string? GetResourcePath(string resourceId, string? cachePath) => GetPath(EncodeResourceId(resourceId), cachePath);

    /// <summary>Stores <paramref name="data"/> with its version; the data path, or null when the store was refused or failed (logged).</summary>
    public static string? CacheFile(string fileName, string? hash, string? cachePath, byte[] data) =>
        Store(fileName, hash, cachePath, data, null).Path;

    public static string? CacheResource(string resourceId, string? hash, string? cachePath, byte[] data) =>
        CacheFile(EncodeResourceId(resourceId), hash, cachePath, data);

    /// <summary>The result of a store: the data path, or why nothing was stored.</summary>
    public readonly record struct StoreResult(string? Path, string? Failure, bool IsStorageProblem);

    /// <summary>
    /// Stores bytes, or moves a finished temporary file (same file system) into place as the entry's data. Bytes
    /// are written durably before the rename and the sidecar follows at once. A moved file is made durable in the
    /// background and its sidecar written only then; until that the entry reads with its new version in this run,
    /// and a run that ends first leaves no sidecar, so the next start downloads again.
    /// </summary>
    public static StoreResult Store(string fileName, string? hash, string? cachePath, byte[]? data, string? sourceFile)
    {
        var paths = Resolve(fileName, cachePath, out var reason);
        if (paths is null)
        {
            var refused = $"cache store refused for '{fileName}' in '{cachePath}': {reason}";
            Log.Error(refused);
            return new StoreResult(null, refused, false);
        }
        var (dataPath, hashPath) = paths.Value;
        var pending = new PendingSidecar(hash ?? string.Empty);
        string? temp = null;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(dataPath)!);
            if (sourceFile is null)
            {
                temp = TempPathBeside(dataPath);
                WriteDurably(temp, data ?? []);
            }
            else
            {
                temp = sourceFile;
            }
            StoreStep(dataPath, "data-written");
            // The old sidecar goes first: from here until the new one is in place the entry is not cached on disk.
            lock (Gate) PendingSidecars[hashPath] = pending;
            if (File.Exists(hashPath)) File.Delete(hashPath);
            StoreStep(dataPath, "sidecar-removed");
            File.Move(temp, dataPath, overwrite: true);
            temp = null;
            MarkChanged(dataPath);
            StoreStep(dataPath, "data-renamed");
            if (sourceFile is null)
                WriteSidecar(hashPath, pending);
            else
                pending.Commit = Task.Run(() => CommitMovedFile(dataPath, hashPath, pending));
            return new StoreResult(dataPath, null, false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            lock (Gate)
                if (PendingSidecars.TryGetValue(hashPath, out var mine) && ReferenceEquals(mine, pending))
                    PendingSidecars.Remove(hashPath);
            if (temp is not null && temp == sourceFile)
            {
                DeleteQuietly(temp);
                temp = null;
            }
            var failure = $"cache store of '{fileName}' in '{cachePath}' failed: {e.Message}";
            Log.Error(failure);
            return new StoreResult(null, failure, true);
        }
        finally
        {
            if (temp is not null && temp != sourceFile) DeleteQuietly(temp);
        }
    }

    /// <summary>Makes an entry read as not cached (its data proved unusable), so the next request downloads it again.</summary>
    public static void Invalidate(string fileName, string? cachePath)
    {
        var paths = Resolve(fileName, cachePath, out _);
        if (paths is null) return;
        lock (Gate) PendingSidecars.Remove(paths.Value.Hash);
        DeleteQuietly(paths.Value.Hash);
    }

    /// <summary>Waits for moved files to become durable and get their sidecars (on quit, and in tests).</summary>
    public static bool FlushPendingWrites(TimeSpan timeout)
    {
        Task[] tasks;
        lock (Gate) tasks = PendingSidecars.Values.Select(p => p.Commit).OfType<Task>().ToArray();
        try
        {
            return Task.WaitAll(tasks, timeout);
        }
        catch (AggregateException)
        {
            return true;
        }
    }

    private sealed class PendingSidecar(string hash)
    {
        public readonly string Hash = hash;
        public Task? Commit;
    }

    private static void CommitMovedFile(string dataPath, string hashPath, PendingSidecar pending)
    {
        try
        {
            using (var handle = File.OpenHandle(dataPath, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite))
                RandomAccess.FlushToDisk(handle);
            WriteSidecar(hashPath, pending);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            lock (Gate)
                if (PendingSidecars.TryGetValue(hashPath, out var mine) && ReferenceEquals(mine, pending))
                    PendingSidecars.Remove(hashPath);
            Log.Warning($"cached file '{dataPath}' could not be made durable, it will be fetched again: {e.Message}");
        }
    }

    /// <summary>Writes the sidecar unless a newer store of the same entry has taken over meanwhile.</summary>
    private static void WriteSidecar(string hashPath, PendingSidecar pending)
    {
        // The slow part (writing and flushing) happens outside the lock, so main-thread lookups never wait for a disk.
        var hashTemp = TempPathBeside(hashPath);
        try
        {
            WriteDurably(hashTemp, Encoding.UTF8.GetBytes(pending.Hash));
            lock (Gate)
            {
                if (!PendingSidecars.TryGetValue(hashPath, out var current) || !ReferenceEquals(current, pending)) return;
                PendingSidecars.Remove(hashPath);
                File.Move(hashTemp, hashPath, overwrite: true);
                MarkChanged(hashPath);
            }
        }
        catch
        {
            lock (Gate)
                if (PendingSidecars.TryGetValue(hashPath, out var current) && ReferenceEquals(current, pending))
                    PendingSidecars.Remove(hashPath);
            throw;
        }
        finally
        {
            if (File.Exists(hashTemp)) DeleteQuietly(hashTemp);
        }
    }

    /// <summary>The folder a cache sub-path resolves to, created; null (logged) when the sub-path is unsafe or cannot be created.</summary>
    public static string? PrepareFolder(string? cachePath)
    {
        var paths = Resolve("x", cachePath, out var reason);
        if (paths is null)
        {
            Log.Error($"cache folder '{cachePath}' refused: {reason}");
            return null;
        }
        var folder = Path.GetDirectoryName(paths.Value.Data)!;
        try
        {
            Directory.CreateDirectory(folder);
            return folder;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"cache folder '{cachePath}' could not be created: {e.Message}");
            return null;
        }
    }

    /// <summary>The bundle stored for the resource id, or null when there is none or it cannot be opened.</summary>
    public static AssetBundle? GetCachedBundle(string resourceId, string? cachePath)
    {
        var path = GetResourcePath(resourceId, cachePath);
        if (path is null) return null;
        try
        {
            return AssetBundle.LoadFromFile(path);
        }
        catch (AssetBundleException e)
        {
            Log.Warning($"cached bundle '{resourceId}' could not be opened: {e.Message}");
            return null;
        }
    }

    /// <summary>Whether any file below the root is named <paramref name="resourceId"/> or its stored name.</summary>
    public static bool IsCached(string resourceId)
    {
        var state = Listing();
        return state.NameSet.Contains(resourceId) || state.NameSet.Contains(EncodeResourceId(resourceId));
    }

    /// <summary>Deletes the data files stored for the resource id; their sidecars stay, so the next request downloads again.</summary>
    public static void DeleteResource(string resourceId) => DeleteNamed(EncodeResourceId(resourceId));

    /// <summary>Deletes the data files stored under a caller-given name.</summary>
    public static void DeleteNamedFile(string fileName) => DeleteNamed(fileName);

    /// <summary>
    /// Deletes every entry (data and sidecar) in one sub-folder whose stored name is not in <paramref name="keep"/>;
    /// returns how many entries went. Temporary files of running downloads are left alone.
    /// </summary>
    public static int SweepFolder(string cachePath, IReadOnlySet<string> keep)
    {
        var folder = PrepareFolder(cachePath);
        if (folder is null) return 0;
        var removed = 0;
        try
        {
            foreach (var file in Directory.EnumerateFiles(folder))
            {
                var name = Path.GetFileName(file);
                if (name.EndsWith(WebRequest.TempFileSuffix, StringComparison.Ordinal)) continue;
                var entry = name.EndsWith(HashSuffix, StringComparison.Ordinal) ? name[..^HashSuffix.Length] : name;
                if (keep.Contains(entry)) continue;
                lock (Gate)
                    if (PendingSidecars.ContainsKey(Path.Combine(folder, entry) + HashSuffix)) continue;
                DeleteQuietly(file);
                if (!name.EndsWith(HashSuffix, StringComparison.Ordinal)) removed++;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"cache folder '{cachePath}' could not be swept: {e.Message}");
        }
        if (removed > 0) MarkChanged(Path.Combine(folder, "x"));
        return removed;
    }

    public static void ClearCache()
    {
        var state = State();
        lock (Gate)
            foreach (var key in PendingSidecars.Keys.Where(k => k.StartsWith(state.Root + Path.DirectorySeparatorChar, StringComparison.Ordinal)).ToArray())
                PendingSidecars.Remove(key);
        try
        {
            if (Directory.Exists(state.Root)) Directory.Delete(state.Root, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"cache could not be cleared: {e.Message}");
        }
        Directory.CreateDirectory(state.Root);
        state.CurrentFrame = -1;
        state.Changed = true;
    }

    private static void DeleteNamed(string name)
    {
        var state = Listing();
        for (var i = 0; i < state.FileNames.Length; i++)
        {
            if (!string.Equals(state.FileNames[i], name, StringComparison.Ordinal)) continue;
            try
            {
                File.Delete(Path.Combine(state.FileFolders[i], name));
                state.Changed = true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"cached file '{name}' in '{state.FileFolders[i]}' could not be deleted: {e.Message}");
            }
        }
    }

    /// <summary>Flags the listing of the cache holding <paramref name="path"/> as out of date (any thread).</summary>
    private static void MarkChanged(string path)
    {
        lock (Gate)
            foreach (var state in States.Values)
                if (path.StartsWith(state.Root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
                    state.Changed = true;
    }

    private static CacheState Listing()
    {
        var state = State();
        var frame = Time.FrameCount;
        if (state.CurrentFrame == frame) return state;
        // Nothing this process wrote or deleted since the last listing: reuse it for a while. Changes made from
        // outside (a file removed by hand) are seen after at most ListingMaxAge.
        var now = Time.RealtimeSinceStartup;
        if (!state.Changed && now - state.ListedAt < ListingMaxAge && now >= state.ListedAt)
        {
            state.CurrentFrame = frame;
            return state;
        }
        state.Changed = false;
        state.ListedAt = now;
        var folders = new List<string>();
        var names = new List<string>();
        // Folder names are shared by many files: each is made a string once per listing.
        var folderStrings = new Dictionary<string, string>(StringComparer.Ordinal);
        var folderLookup = folderStrings.GetAlternateLookup<ReadOnlySpan<char>>();
        try
        {
            var files = new FileSystemEnumerable<(string Name, string Folder)>(
                state.Root,
                (ref FileSystemEntry e) =>
                {
                    if (!folderLookup.TryGetValue(e.Directory, out var folder))
                    {
                        folder = e.Directory.ToString();
                        folderStrings[folder] = folder;
                    }
                    return (e.FileName.ToString(), folder);
                },
                new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true, AttributesToSkip = 0 })
            {
                ShouldIncludePredicate = (ref FileSystemEntry e) => !e.IsDirectory && !e.FileName.EndsWith(WebRequest.TempFileSuffix, StringComparison.Ordinal),
            };
            foreach (var (name, folder) in files)
            {
                folders.Add(folder);
                names.Add(name);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"cache could not be listed: {e.Message}");
        }
        state.FileFolders = folders.ToArray();
        state.FileNames = names.ToArray();
        state.NameSet = new HashSet<string>(names, StringComparer.Ordinal);
        state.CurrentFrame = frame;
        state.ListingCount++;
        return state;
    }

    private static CacheState State()
    {
        var root = Path.GetFullPath(Path.Combine(Application.PersistentDataPath, FolderName));
        lock (Gate)
        {
            if (States.TryGetValue(root, out var state)) return state;
            Directory.CreateDirectory(root);
            SweepTemporaryFiles(root);
            state = new CacheState(root);
            States[root] = state;
            return state;
        }
    }

    /// <summary>Leftovers of a run that ended while writing: never entries, so they can go.</summary>
    private static void SweepTemporaryFiles(string root)
    {
        try
        {
            foreach (var path in Directory.EnumerateFiles(root, "*" + WebRequest.TempFileSuffix, SearchOption.AllDirectories))
                DeleteQuietly(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"cache could not be swept: {e.Message}");
        }
    }

    /// <summary>
    /// The data and sidecar paths of a name in a sub-folder, or null when the name or the sub-folder would
    /// lead outside the root (checked after normalising the joined path).
    /// </summary>
    private static (string Data, string Hash)? Resolve(string? fileName, string? cachePath, out string reason)
    {
        if (!ResourceCacheIds.IsUsableFileName(fileName))
        {
            reason = "the name is not a plain file name";
            return null;
        }
        if (!ResourceCacheIds.IsUsableCachePath(cachePath))
        {
            reason = "the sub-folder is not a relative path inside the cache";
            return null;
        }
        var root = State().Root;
        var joined = string.Format("{0}/{1}/{2}", root, cachePath ?? string.Empty, fileName);
        var data = Path.GetFullPath(joined);
        var prefix = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        if (!data.StartsWith(prefix, StringComparison.Ordinal) || data.Length <= prefix.Length)
        {
            reason = "the path leaves the cache folder";
            return null;
        }
        reason = string.Empty;
        return (data, data + HashSuffix);
    }

    private static string TempPathBeside(string path) =>
        Path.Combine(Path.GetDirectoryName(path)!, ".st-" + Guid.NewGuid().ToString("N") + WebRequest.TempFileSuffix);

    private static void WriteDurably(string path, byte[] bytes)
    {
        using var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        stream.Write(bytes);
        stream.Flush(flushToDisk: true);
    }

    private static void DeleteQuietly(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"temporary cache file '{path}' could not be deleted: {e.Message}");
        }
    }

    /// <summary>Drops what this process remembers about the running engine's cache root, as a restart would (tests).</summary>
    internal static void ForgetState()
    {
        // Only the running engine's cache: other engines (tests side by side) keep theirs.
        var root = Path.GetFullPath(Path.Combine(Application.PersistentDataPath, FolderName));
        lock (Gate)
        {
            States.Remove(root);
            foreach (var path in PendingSidecars.Keys.Where(p => p.StartsWith(root, StringComparison.Ordinal)).ToArray())
                PendingSidecars.Remove(path);
        }
    }

    private sealed class CacheIndex : IResourceCacheIndex
    {
        public bool IsCached(string resourceId) => CustomCache.IsCached(resourceId);
        public void DeleteResource(string resourceId) => CustomCache.DeleteResource(resourceId);
        public void DeleteNamedFile(string fileName) => CustomCache.DeleteNamedFile(fileName);
    }
}
