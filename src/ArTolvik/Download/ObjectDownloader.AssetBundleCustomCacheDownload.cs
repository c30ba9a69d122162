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
                    storeError = $"Downloaded bundle '{FileName}' cannot be opened";
                    data = null;
                    CustomCache.Invalidate(CustomCache.EncodeResourceId(FileName), cachePath);
                }
                return cachedBundle;
            }
        }

        protected override void SendRequestInternal()
        {
            if (disposed) return;
            ReleaseRequest();
            storeError = null;

            var storedHash = CustomCache.GetResourceHash(FileName, cachePath);
            if (!string.IsNullOrEmpty(storedHash) && storedHash == Version)
            {
                var bundle = CustomCache.GetCachedBundle(FileName, cachePath);
                if (bundle is not null)
                {
                    cachedBundle = bundle;
                    isCached = true;
                    return;
                }
            }

            isCached = false;
            var folder = PrepareCacheFolder(cachePath, out var failure);
            if (folder is null)
            {
                storeError = failure;
                return;
            }
            var request = WebRequest.Get(Url, StreamInto(folder, canLoadFromMemory ? MemoryLimit : 0));
            request.Completed += OnRequestCompleted;
            bundleRequest = request;
        }

        private void OnRequestCompleted(WebRequest request)
        {
            // A completion after dispose (or of a replaced request) must not write anything.
            if (disposed || !ReferenceEquals(request, bundleRequest)) return;
            if (!string.IsNullOrEmpty(request.Error))
            {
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

        public override void Dispose(bool unloadObject)
        {
            disposed = true;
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
