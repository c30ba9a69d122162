using ArTolvik.Catalogue;
using ArTolvik.Platform;
using ArTolvik.Platform.Web;

namespace ArTolvik.Download;

/// <summary>
/// The one place the app fetches anything from the content server. Each address has one shared download
/// object, counted by its owners; it is disposed when the last owner gives it up.
/// </summary>
public partial class ObjectDownloader : Component, IResourceDownloader
{
    public const string CoversFolder = "CategoryItemCovers";
    public const string HandlersFolder = "CategoryItemARHandlers";
    public const string ArObjectsFolder = "ARObjects";
    public const string VideoFolder = "VideoCache";
    public const string ModelTargetsFolder = "ModelTargets";

    /// <summary>Localisation key of the message shown when a download cannot be stored (full storage, no permission).</summary>
    public const string StorageMessageKey = "message_downloadStorageError";

    private static readonly TimeSpan UserMessageSpacing = TimeSpan.FromSeconds(30);

    /// <summary>What each engine's download manager shares with its callers: the live instance and its message line.</summary>
    private sealed class EngineDownloads
    {
        public ObjectDownloader? Instance;
        public Action<string, string>? UserMessage;
        public readonly Dictionary<string, float> LastUserMessage = new(StringComparer.Ordinal);
    }

    private static readonly EngineLocal<EngineDownloads> PerEngine = new(() => new EngineDownloads());

    /// <summary>The current engine's download manager.</summary>
    public static ObjectDownloader? Instance => PerEngine.Value.Instance;

    /// <summary>The download manager of <paramref name="engine"/>, if it has a live one.</summary>
    public static ObjectDownloader? For(Engine? engine) => PerEngine.Get(engine).Instance is { IsDestroyed: false } live ? live : null;

    /// <summary>
    /// A message for the user: a localisation key and the detail behind it. The app shell shows it in its
    /// message panel; the same key is raised at most once every 30 seconds so a failing retry loop does not flood it.
    /// Each engine has its own line: a subscriber hears only the downloads of the engine it subscribed on.
    /// </summary>
    public static event Action<string, string>? UserMessage
    {
        add => PerEngine.Value.UserMessage += value;
        remove => PerEngine.Value.UserMessage -= value;
    }

    public readonly Dictionary<string, ObjectDownloadReference> downloadObjects = new(StringComparer.Ordinal);

    /// <summary>
    /// The address relative resource addresses are read against: the manifest's own, so a catalogue folder can be
    /// published anywhere without rewriting it. Absolute addresses are used as they are.
    /// </summary>
    public Uri? ContentBaseAddress { get; set; }

    /// <summary>The address a download of <paramref name="url"/> goes to (and is known by).</summary>
    public string ResolveUrl(string url)
    {
        if (ContentBaseAddress is null || string.IsNullOrEmpty(url) || !Uri.IsWellFormedUriString(url, UriKind.Relative)) return url;
        return new Uri(ContentBaseAddress, url).AbsoluteUri;
    }

    protected override void Awake()
    {
        var shared = PerEngine.Get(GameObject.Engine);
        if (shared.Instance is not null && !ReferenceEquals(shared.Instance, this) && !shared.Instance.IsDestroyed)
        {
            Destroy(this);
            return;
        }
        DontDestroyOnLoad(GameObject);
        shared.Instance = this;
        ResourceDownloaders.PerEngine.Set(GameObject.Engine, this);
        engine = GameObject.Engine;
        engine.Quitting += FlushCacheWrites;
    }

    private Engine? engine;

    /// <summary>Gives downloads that finished just before quitting the moment to become durable cache entries.</summary>
    private static void FlushCacheWrites() => CustomCache.FlushPendingWrites(TimeSpan.FromSeconds(10));

    protected override void OnDestroy()
    {
        var shared = PerEngine.Get(GameObject.Engine);
        if (!ReferenceEquals(shared.Instance, this)) return;
        foreach (var reference in downloadObjects.Values.ToArray())
            reference.DownloadObj.Dispose(true);
        downloadObjects.Clear();
        shared.Instance = null;
        if (ReferenceEquals(ResourceDownloaders.PerEngine.Get(GameObject.Engine), this)) ResourceDownloaders.PerEngine.Set(GameObject.Engine, null);
        if (engine is not null) engine.Quitting -= FlushCacheWrites;
        FlushCacheWrites();
    }

    public AssetBundleDownload? DownloadAssetBundle(ResourceDownloadInfo? dlInfo, object callerRef, string? customCacheFolderPath, bool allowLoadFromMemory)
    {
        ArgumentNullException.ThrowIfNull(callerRef);
        if (dlInfo is null || string.IsNullOrEmpty(dlInfo.Url))
        {
            Log.Error("asset bundle download asked without a resource address");
            return null;
        }
        var url = ResolveUrl(dlInfo.Url);
        if (downloadObjects.TryGetValue(url, out var existing))
        {
            if (existing.DownloadObj is not AssetBundleDownload bundle)
            {
                Log.Warning($"asset bundle download of '{url}' refused: the address is already used by a {existing.DownloadObj.GetType().Name}");
                return null;
            }
            existing.AddOwner(callerRef);
            return bundle;
        }

        var cacheId = ResourceCacheIds.ResourceId(dlInfo);
        AssetBundleDownload created = string.IsNullOrEmpty(customCacheFolderPath)
            ? new AssetBundleDownload(url, dlInfo.Hash, cacheId, dlInfo.ContentLength)
            : new AssetBundleCustomCacheDownload(url, dlInfo.Hash, cacheId, dlInfo.ContentLength, customCacheFolderPath, allowLoadFromMemory);
        Register(created, callerRef);
        return created;
    }

    public FileDownload? DownloadFile(string url, string? hash, string? cachePath, long contentLength, object callerRef) =>
        DownloadFile(url, hash, cachePath, null, contentLength, callerRef);

    public FileDownload? DownloadFile(string url, string? hash, string? cachePath, string? fileName, long contentLength, object callerRef)
    {
        ArgumentNullException.ThrowIfNull(callerRef);
        if (string.IsNullOrEmpty(url))
        {
            Log.Error("file download asked without an address");
            return null;
        }
        url = ResolveUrl(url);
        if (downloadObjects.TryGetValue(url, out var existing))
        {
            if (existing.DownloadObj is not FileDownload file)
            {
                Log.Warning($"file download of '{url}' refused: the address is already used by a {existing.DownloadObj.GetType().Name}");
                return null;
            }
            existing.AddOwner(callerRef);
            return file;
        }

        var created = new FileDownload(url, hash, cachePath, fileName, contentLength);
        Register(created, callerRef);
        return created;
    }

    /// <summary>The owner gives up the download of <paramref name="url"/>; the last one out disposes it.</summary>
    IFileResourceDownload? IResourceDownloader.DownloadFile(string url, string hash, string? cachePath, string? fileName, long contentLength, object callerRef) =>
        DownloadFile(url, hash, cachePath, fileName, contentLength, callerRef);

    public void TryDispose(string? url, object owner, bool unloadAssetBundleObjects)
    {
        if (string.IsNullOrEmpty(url)) return;
        url = ResolveUrl(url);
        if (!downloadObjects.TryGetValue(url, out var reference)) return;
        reference.RemoveOwner(owner);
        if (reference.RefCount > 0) return;
        downloadObjects.Remove(url);
        reference.DownloadObj.Dispose(unloadAssetBundleObjects);
    }

    /// <summary>How long a transfer of this manager may receive nothing before it fails as timed out and is retried.</summary>
    public TimeSpan RequestIdleTimeout { get; set; } = WebRequestOptions.Default.IdleTimeout;

    private void Register(ObjectDownload download, object owner)
    {
        download.IdleTimeout = RequestIdleTimeout;
        var reference = new ObjectDownloadReference(download);
        reference.AddOwner(owner);
        downloadObjects[download.Url] = reference;
        download.SendRequest();
    }

    /// <summary>Tells the user (through whoever listens) that something went wrong with a download.</summary>
    internal static void NotifyUser(string key, string detail)
    {
        var now = Time.RealtimeSinceStartup;
        var shared = PerEngine.Value;
        if (shared.LastUserMessage.TryGetValue(key, out var last) && now - last < UserMessageSpacing.TotalSeconds && now >= last) return;
        shared.LastUserMessage[key] = now;
        try
        {
            shared.UserMessage?.Invoke(key, detail);
        }
        catch (Exception e)
        {
            Log.Error($"user message handler failed: {e.Message}");
        }
    }

    /// <summary>Forgets when messages were last raised (tests start fresh clocks).</summary>
    internal static void ResetUserMessages() => PerEngine.Value.LastUserMessage.Clear();
}
