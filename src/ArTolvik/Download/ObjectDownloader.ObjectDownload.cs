using ArTolvik.Platform;
using ArTolvik.Platform.Web;

namespace ArTolvik.Download;

public partial class ObjectDownloader
{
    /// <summary>Base of the download objects: the address, the expected size, the state and rate-limited retries.</summary>
    public abstract class ObjectDownload
    {
        public enum DownloadStatus
        {
            Downloading = 0,
            Finished = 1,
            RecoverableError = 2,
            UnrecoverableError = 3,
        }

        /// <summary>Longest spacing between two requests of one download.</summary>
        public const float MaxTimeOut = 10f;

        protected float lastRequestTime;
        protected float timeOut = 1f;
        private bool requestSent;

        protected ObjectDownload(string url, long downloadSize)
        {
            Url = url;
            DownloadSize = downloadSize;
        }

        public string Url { get; }

        /// <summary>Expected size in bytes from the catalogue; -1 when unknown.</summary>
        public long DownloadSize { get; }

        /// <summary>The current request's error text, null when there is none.</summary>
        public abstract string? Error { get; }

        public abstract bool Downloaded { get; }

        public abstract long DownloadedBytes { get; }

        /// <summary>Seconds that must pass after the last request before <see cref="SendRequest"/> sends again.</summary>
        public float TimeOut => timeOut;

        public float LastRequestTime => lastRequestTime;

        protected abstract void SendRequestInternal();

        public abstract void Dispose(bool unloadObject);

        public DownloadStatus DownloadState => Classify(Error, Downloaded);

        /// <summary>
        /// The two "no network" texts are worth retrying; every other failure (HTTP error statuses included)
        /// will not mend itself.
        /// </summary>
        public static DownloadStatus Classify(string? error, bool downloaded)
        {
            if (string.IsNullOrEmpty(error)) return downloaded ? DownloadStatus.Finished : DownloadStatus.Downloading;
            return error is WebErrorTexts.CannotResolveDestinationHost or WebErrorTexts.NameResolutionFailure
                ? DownloadStatus.RecoverableError
                : DownloadStatus.UnrecoverableError;
        }

        /// <summary>
        /// Sends the request again unless the last one went out less than <see cref="TimeOut"/> seconds ago;
        /// true when a request really went out. The spacing doubles each time, up to 10 seconds.
        /// </summary>
        public bool SendRequest()
        {
            // Real time: a paused game (time scale 0) must not stop downloads from retrying.
            var now = Time.RealtimeSinceStartup;
            // The small allowance keeps float rounding of the clock from pushing a retry one frame late.
            if (requestSent && now - lastRequestTime < timeOut - 1e-4f) return false;
            SendRequestInternal();
            requestSent = true;
            timeOut = Math.Clamp(timeOut * 2f, 0f, MaxTimeOut);
            lastRequestTime = now;
            return true;
        }

        /// <summary>
        /// Options for a download: the body streams into the cache folder it will end up in, and the cache makes
        /// it durable off the main thread before the entry counts, so neither the transfer nor a frame waits for the disk.
        /// </summary>
        protected static WebRequestOptions StreamInto(string folder, long keepInMemoryUpTo) =>
            new() { BodyFileDirectory = folder, KeepInMemoryUpTo = keepInMemoryUpTo, FlushToDisk = false };

        /// <summary>Moves a finished body into the cache; logs and tells the user when the storage refused it.</summary>
        protected static CustomCache.StoreResult StoreBody(WebRequest request, string name, string? hash, string? cachePath, string what)
        {
            var file = request.TakeBodyFile();
            var result = CustomCache.Store(name, hash, cachePath, file is null ? request.Data ?? [] : null, file);
            if (result.Path is null)
            {
                Log.Error($"{what} '{request.Url}' was downloaded but could not be stored: {result.Failure}");
                if (result.IsStorageProblem) NotifyUser(StorageMessageKey, result.Failure ?? string.Empty);
            }
            return result;
        }

        /// <summary>
        /// The cache folder a download streams into, created. A sub-folder outside the cache is refused; one the
        /// storage will not create tells the user too.
        /// </summary>
        protected static string? PrepareCacheFolder(string? cachePath, out string? failure)
        {
            failure = null;
            if (!Catalogue.ResourceCacheIds.IsUsableCachePath(cachePath))
            {
                failure = $"Cannot store download: cache folder '{cachePath}' refused";
                Log.Error(failure);
                return null;
            }
            var folder = CustomCache.PrepareFolder(cachePath);
            if (folder is not null) return folder;
            failure = $"Cannot store download: cache folder '{cachePath}' cannot be created";
            NotifyUser(StorageMessageKey, failure);
            return null;
        }

        /// <summary>A request that failed because its body could not be written tells the user too.</summary>
        protected static void ReportStorageFailure(WebRequest request)
        {
            if (!request.IsStorageFailure) return;
            Log.Error($"download of '{request.Url}' could not be written: {request.Error}");
            NotifyUser(StorageMessageKey, request.Error ?? string.Empty);
        }

        public override string ToString() => $"{GetType().Name} {Url} ({DownloadState})";
    }
}
