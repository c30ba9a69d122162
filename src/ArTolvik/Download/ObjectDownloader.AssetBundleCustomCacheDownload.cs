using ArTolvik.Platform;
using ArTolvik.Platform.Bundles;
using ArTolvik.Platform.Web;

namespace ArTolvik.Download;

public partial class ObjectDownloader
{
    /// <summary>An asset bundle kept in the bundle cache under its cache id, served from there while the version matches.</summary>
    public sealed class AssetBundleCustomCacheDownload : AssetBundleDownload
    {
        /// <summary>Bundles up to this size are kept in memory after the download, to be opened without reading the file back.</summary>
        public const long MemoryLimit = 16 * 1024 * 1024;

        private bool isCached;
        private readonly string cachePath;
        private readonly bool canLoadFromMemory;
        private byte[]? data;
        private bool disposed;
        private string? storeError;

        public AssetBundleCustomCacheDownload(string url, string? version, string fileName, long bundleSize, string customCachePath, bool allowLoadFromMemory)
            : base(url, version, fileName, bundleSize)
        {
            cachePath = customCachePath;
            canLoadFromMemory = allowLoadFromMemory;
        }

        public bool IsCached => isCached;

        public bool IsDisposed => disposed;

        public string CachePath => cachePath;

        public override string? Error => storeError ?? base.Error;

        public override bool Downloaded => isCached;

        public override long DownloadedBytes => bundleRequest?.DownloadedBytes ?? (isCached ? Math.Max(0, DownloadSize) : 0);

        public override AssetBundle? Bundle
        {
            get
            {
                if (cachedBundle is not null && !cachedBundle.IsUnloaded) return cachedBundle;
                if (disposed || !isCached || storeError is not null) return null;
                cachedBundle = canLoadFromMemory && data is not null
                    ? OpenBundle(() => AssetBundle.LoadFromMemory(data), FileName)
                    : CustomCache.GetCachedBundle(FileName, cachePath);
                if (cachedBundle is null)
                {
                    // A bundle that does not open is reported once as a failed download, and its entry is
                    // dropped so the next request fetches it again instead of failing the same way.
                    DropEntry($"bundle '{FileName}' cannot be opened");
                    return null;
                }
                Watch(cachedBundle);
                return cachedBundle;
            }
        }

        protected override void SendRequestInternal()
        {
            if (disposed) return;
            ReleaseRequest();
            storeError = null;

            if (cachedBundle is { IsUnloaded: false } damaged && brokenOnLoad)
            {
                damaged.Unload(false);
                cachedBundle = null;
            }
            brokenOnLoad = false;

            var storedHash = CustomCache.GetResourceHash(FileName, cachePath);
            if (!string.IsNullOrEmpty(storedHash) && storedHash == Version)
            {
                var path = CustomCache.GetResourcePath(FileName, cachePath);
                var bundle = path is not null && CachedFileIsIntact(path, Version) ? CustomCache.GetCachedBundle(FileName, cachePath) : null;
                if (bundle is not null && !IntactOnHit(bundle, path!))
                {
                    bundle.Unload(false);
                    bundle = null;
                }
                if (bundle is not null)
                {
                    cachedBundle = bundle;
                    Watch(bundle);
                    isCached = true;
                    return;
                }
                if (path is not null) CustomCache.Invalidate(CustomCache.EncodeResourceId(FileName), cachePath);
            }

            isCached = false;
            var folder = PrepareCacheFolder(cachePath, out var failure);
            if (folder is null)
            {
                storeError = failure;
                return;
            }
            var request = WebRequest.Get(Url, RequestOptions(folder, canLoadFromMemory ? MemoryLimit : 0, Version,
                () => new BundleBodyCheck(Md5Of(Version) is null ? WebErrorTexts.DamagedBundlePrefix : WebErrorTexts.DamagedAtSourcePrefix)));
            request.Completed += OnRequestCompleted;
            bundleRequest = request;
        }

        private void OnRequestCompleted(WebRequest request)
        {
            // A completion after dispose (or of a replaced request) must not write anything.
            if (disposed || !ReferenceEquals(request, bundleRequest)) return;
            if (!string.IsNullOrEmpty(request.Error))
            {
                NoteFailure(request);
                ReportStorageFailure(request);
                return;
            }
            var bytes = request.Data;
            var result = StoreBody(request, CustomCache.EncodeResourceId(FileName), Version, cachePath, "bundle");
            ReleaseRequest();
            if (result.Path is null)
            {
                storeError = "Cannot store download: " + result.Failure;
                return;
            }
            data = canLoadFromMemory ? bytes : null;
            isCached = true;
        }

        /// <summary>
        /// Checks the body against the bundle's own SHA-256 index while it streams, off the main thread, so the
        /// bytes become a cache entry only once every asset matched. When the catalogue's MD5 matched too, damage
        /// was there before the file was sent: no retry will mend it, so the failure is final.
        /// </summary>
        private sealed class BundleBodyCheck(string failurePrefix) : IBodyCheck
        {
            private readonly BundleStreamVerifier verifier = new();
            private byte[]? head;

            public void Append(ReadOnlySpan<byte> chunk)
            {
                head ??= chunk[..Math.Min(8, chunk.Length)].ToArray();
                verifier.Append(chunk);
            }

            public string? Complete(string? file, byte[]? bytes, bool sawWholeBody)
            {
                try
                {
                    // A cover may be published as a plain picture instead of a bundle; its decoder checks it.
                    if (IsPicture(bytes ?? (sawWholeBody && head is not null ? head : ReadHead(file)))) return null;
                    verifier.Complete(file, bytes, sawWholeBody);
                    return null;
                }
                catch (AssetBundleException e)
                {
                    return failurePrefix + e.Message;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    return WebErrorTexts.StoragePrefix + e.Message;
                }
            }
        }

        private static byte[] ReadHead(string? file)
        {
            if (file is null) return [];
            using var stream = File.OpenRead(file);
            var head = new byte[8];
            var n = stream.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
            return head[..n];
        }

        private static bool IsPicture(ReadOnlySpan<byte> head) =>
            head.StartsWith((ReadOnlySpan<byte>)[0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A])
            || head.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xD8, 0xFF]);

        /// <summary>A small cached bundle is checked whole on every hit; a large one as its assets load.</summary>
        private bool IntactOnHit(AssetBundle bundle, string path)
        {
            if (new FileInfo(path).Length > CheckOnHitUpTo) return true;
            try
            {
                bundle.VerifyAssets();
                return true;
            }
            catch (AssetBundleException e)
            {
                Log.Warning($"cached bundle '{FileName}' failed its check, it is dropped and downloaded again: {e.Message}");
                return false;
            }
        }

        private bool brokenOnLoad;

        private void Watch(AssetBundle bundle) => bundle.CheckFailed += OnCheckFailed;

        /// <summary>An asset of the loaded copy did not match its checksum: the entry goes and the next retry fetches it again.</summary>
        private void OnCheckFailed(AssetBundle bundle, AssetBundleException e)
        {
            if (disposed || !ReferenceEquals(bundle, cachedBundle)) return;
            brokenOnLoad = true;
            DropEntry(e.Message);
        }

        private void DropEntry(string why)
        {
            Log.Warning($"cached bundle '{FileName}' dropped: {why}");
            storeError = WebErrorTexts.DamagedBundlePrefix + why;
            data = null;
            isCached = false;
            CustomCache.Invalidate(CustomCache.EncodeResourceId(FileName), cachePath);
        }

        public override void Dispose(bool unloadObject)
        {
            disposed = true;
            DropResume();
            if (cachedBundle is not null) cachedBundle.CheckFailed -= OnCheckFailed;
            cachedBundle?.Unload(unloadObject);
            cachedBundle = null;
            data = null;
            ReleaseRequest();
        }

        protected override void ReleaseRequest()
        {
            if (bundleRequest is not null) bundleRequest.Completed -= OnRequestCompleted;
            base.ReleaseRequest();
        }
    }
}
