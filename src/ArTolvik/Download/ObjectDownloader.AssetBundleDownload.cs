using ArTolvik.Platform;
using ArTolvik.Platform.Bundles;
using ArTolvik.Platform.Web;

namespace ArTolvik.Download;

public partial class ObjectDownloader
{
    /// <summary>
    /// An asset bundle fetched into memory and opened from its bytes, without the cache. The app creates
    /// <see cref="AssetBundleCustomCacheDownload"/> instead; this variant serves callers without a cache folder.
    /// </summary>
    public class AssetBundleDownload : ObjectDownload
    {
        protected WebRequest? bundleRequest;
        protected AssetBundle? cachedBundle;
        private byte[]? received;

        public AssetBundleDownload(string url, string? version, string fileName, long bundleSize)
            : base(url, bundleSize)
        {
            Version = version ?? string.Empty;
            FileName = fileName;
        }

        public WebRequest? BundleRequest => bundleRequest;

        /// <summary>Expected version text from the catalogue.</summary>
        public string Version { get; }

        /// <summary>The cache id: the bundle name, or the address when the catalogue gives none.</summary>
        public string FileName { get; }

        public override string? Error => bundleRequest is { IsDone: true } r ? r.Error : null;

        public override bool Downloaded => bundleRequest is { IsDone: true, Error: null } || cachedBundle is not null || received is not null;

        public override long DownloadedBytes =>
            bundleRequest?.DownloadedBytes ?? (cachedBundle is not null || received is not null ? DownloadSize : 0);

        /// <summary>The loaded bundle, null while downloading or when it cannot be opened.</summary>
        public virtual AssetBundle? Bundle
        {
            get
            {
                if (cachedBundle is not null) return cachedBundle;
                if (bundleRequest is { IsDone: true, Error: null, Data: { } bytes })
                {
                    received = bytes;
                    bundleRequest.Dispose();
                    bundleRequest = null;
                }
                if (received is null) return null;
                cachedBundle = OpenBundle(() => AssetBundle.LoadFromMemory(received), FileName);
                received = null;
                return cachedBundle;
            }
        }

        protected override void SendRequestInternal()
        {
            ReleaseRequest();
            bundleRequest = WebRequest.Get(Url, new WebRequestOptions { ExpectedMd5 = Md5Of(Version), ExpectedLength = DownloadSize > 0 ? DownloadSize : -1 });
        }

        public override void Dispose(bool unloadObject)
        {
            cachedBundle?.Unload(unloadObject);
            cachedBundle = null;
            received = null;
            ReleaseRequest();
        }

        protected virtual void ReleaseRequest()
        {
            if (bundleRequest is null) return;
            bundleRequest.Dispose();
            bundleRequest = null;
        }

        protected static AssetBundle? OpenBundle(Func<AssetBundle> open, string name)
        {
            try
            {
                return open();
            }
            catch (AssetBundleException e)
            {
                Log.Error($"bundle '{name}' could not be opened: {e.Message}");
                return null;
            }
        }
    }
}
