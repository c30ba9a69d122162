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

        /// <summary>The longest wait a server's Retry-After is honoured for; a longer one is cut to this.</summary>
        public const float MaxRetryAfter = 300f;

        /// <summary>Cached entries up to this size are checked in full on every cache hit; larger ones when their assets load.</summary>
        public const long CheckOnHitUpTo = 4L * 1024 * 1024;

        /// <summary>How long a transfer may receive nothing before it fails as timed out (and is retried); the manager sets it.</summary>
        public TimeSpan IdleTimeout { get; set; } = WebRequestOptions.Default.IdleTimeout;

        protected float lastRequestTime;
        protected float timeOut = 1f;
        private bool requestSent;
        private float retryNotBefore;
        private WebResume? resume;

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
        /// Failures that may mend themselves are recoverable: no network, a refused, reset or timed-out connection,
        /// a body cut short or not matching the catalogue, server errors (5xx), 408 and 429. Other HTTP statuses,
        /// a full disk and unknown failures are not.
        /// </summary>
        public static DownloadStatus Classify(string? error, bool downloaded)
        {
            if (string.IsNullOrEmpty(error)) return downloaded ? DownloadStatus.Finished : DownloadStatus.Downloading;
            return WebErrorTexts.IsTransient(error) ? DownloadStatus.RecoverableError : DownloadStatus.UnrecoverableError;
        }

        /// <summary>Seconds until the server's Retry-After allows the next request; 0 when it said nothing or the time has passed.</summary>
        public float RetryAfterRemaining => Math.Max(0f, retryNotBefore - Time.RealtimeSinceStartup);

        /// <summary>Bytes a retry will not fetch again because the server resumes where the last attempt broke off.</summary>
        public long ResumableBytes => resume?.Offset ?? 0;

        /// <summary>The expected MD5 when the catalogue's version text is one (32 hex digits); null otherwise.</summary>
        public static string? Md5Of(string? hash) =>
            hash is { Length: 32 } && hash.All(char.IsAsciiHexDigit) ? hash.ToLowerInvariant() : null;

        /// <summary>
        /// Options for one request: streamed into the cache folder it will end up in, checked against the
        /// catalogue's MD5 and length while it streams, continued from the last attempt's partial body.
        /// </summary>
        protected WebRequestOptions RequestOptions(string folder, long keepInMemoryUpTo, string? hash, Func<IBodyCheck>? check = null)
        {
            var from = resume;
            resume = null;
            return new WebRequestOptions
            {
                BodyFileDirectory = folder,
                KeepInMemoryUpTo = keepInMemoryUpTo,
                FlushToDisk = false,
                IdleTimeout = IdleTimeout,
                ExpectedMd5 = Md5Of(hash),
                ExpectedLength = DownloadSize > 0 ? DownloadSize : -1,
                Check = check,
                ResumeFrom = from,
            };
        }

        /// <summary>
        /// The wait before the next attempt once the same wrong file came twice in a row: damage on the way differs
        /// each time, the same wrong bytes are what the server (or a cache before it) holds, and fetching them again
        /// every few seconds would only burn the user's data.
        /// </summary>
        public const float SameWrongFileWait = 60f;

        private string? lastWrongMd5;

        /// <summary>A failed request: remembers what the server asked (Retry-After) and what it left to resume from.</summary>
        protected void NoteFailure(WebRequest request)
        {
            if (request.Error == WebErrorTexts.HashMismatch && request.BodyMd5 is { } got)
            {
                if (got == lastWrongMd5)
                {
                    retryNotBefore = Math.Max(retryNotBefore, Time.RealtimeSinceStartup + SameWrongFileWait);
                    Log.Warning($"'{request.Url}' came twice with the same wrong MD5 {got}; the next attempt waits {SameWrongFileWait} s");
                }
                lastWrongMd5 = got;
            }
            else
            {
                lastWrongMd5 = null;
            }
            resume?.Dispose();
            resume = request.TakeResume();
            if (request.RetryAfter is { } wait)
                retryNotBefore = Time.RealtimeSinceStartup + (float)Math.Min(wait.TotalSeconds, MaxRetryAfter);
            Log.Info($"download of '{request.Url}' failed: {request.Error}" + (resume is null ? "" : $" ({resume.Offset} bytes kept to resume)"));
        }

        /// <summary>Drops the partial body a retry would have continued.</summary>
        protected void DropResume()
        {
            resume?.Dispose();
            resume = null;
        }

        /// <summary>Whether a cached file still is what the catalogue describes: its length, and for small files its MD5.</summary>
        protected bool CachedFileIsIntact(string path, string? hash)
        {
            try
            {
                var info = new FileInfo(path);
                if (DownloadSize > 0 && info.Length != DownloadSize) return Reject($"is {info.Length} bytes, the catalogue gives {DownloadSize}");
                if (Md5Of(hash) is { } md5 && info.Length <= CheckOnHitUpTo)
                {
                    using var stream = File.OpenRead(path);
                    if (Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(stream)) != md5) return Reject("does not match its catalogue hash");
                }
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return Reject("cannot be read: " + e.Message);
            }

            bool Reject(string why)
            {
                Log.Warning($"cached copy of '{Url}' {why}; it is dropped and downloaded again");
                return false;
            }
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
            // A server that said when to come back is not asked earlier.
            if (requestSent && now < retryNotBefore) return false;
            SendRequestInternal();
            requestSent = true;
            timeOut = Math.Clamp(timeOut * 2f, 0f, MaxTimeOut);
            lastRequestTime = now;
            return true;
        }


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
