/*
 * Fetches one address into the cache folder and hands the result out as a path. The base's
 * SendRequest calls SendRequestInternal, which either accepts a matching cache entry at once or
 * starts a web request whose completion handler stores the body. No state is kept as such: the
 * base derives it from Error and Downloaded, so storeError, downloadRequest and DownloadedFilePath
 * must stay consistent.
 */
using ArTolvik.Catalogue;
using ArTolvik.Platform;
using ArTolvik.Platform.Web;

namespace ArTolvik.Download;

public partial class ObjectDownloader
{
    /// <summary>A file kept in the bundle cache and read back by its path.</summary>
    public sealed class FileDownload : ObjectDownload, IFileResourceDownload
    {
        private long downloadLength;
        private WebRequest? downloadRequest;
        private readonly string fileHash;
        private readonly string? fileCachePath;
        private readonly string? fileName;
        private string? storeError;
        private bool disposed;

        public FileDownload(string url, string? hash, string? cachePath, string? fileName, long contentLength)
            : base(url, contentLength)
        {
            fileHash = hash ?? string.Empty;
            fileCachePath = cachePath;
            this.fileName = string.IsNullOrEmpty(fileName) ? null : fileName;
        }

        /// <summary>Full path of the cached file once available; null before.</summary>
        public string? DownloadedFilePath { get; private set; }

        /// <summary>
        /// storeError comes first because it is set when no request is held, either refused before
        /// sending or released after a failed store.
        /// </summary>
        public override string? Error => storeError ?? (downloadRequest is { IsDone: true } r ? r.Error : null);

        public override bool Downloaded => !string.IsNullOrEmpty(DownloadedFilePath);

        public override long DownloadedBytes => downloadRequest?.DownloadedBytes ?? downloadLength;

        public bool IsDisposed => disposed;

        /// <summary>
        /// Lookup, invalidation and storing must all use this same name, or a stored file would not
        /// be found again.
        /// </summary>
        private string StoredName => fileName ?? CustomCache.EncodeResourceId(Url);

        protected override void SendRequestInternal()
        {
            if (disposed) return;
            // A retry replaces the failed request; the old one is released first so it cannot complete later.
            ReleaseRequest();
            storeError = null;

            var storedHash = CustomCache.GetHash(StoredName, fileCachePath);
            var path = CustomCache.GetPath(StoredName, fileCachePath);
            // Without a catalogue hash there is no hit, even if a file is stored, because nothing
            // proves it current.
            if (!string.IsNullOrEmpty(fileHash) && !string.IsNullOrEmpty(storedHash) && storedHash == fileHash && !string.IsNullOrEmpty(path))
            {
                if (CachedFileIsIntact(path, fileHash))
                {
                    DownloadedFilePath = path;
                    return;
                }
                CustomCache.Invalidate(StoredName, fileCachePath);
            }

            var folder = PrepareCacheFolder(fileCachePath, out var failure);
            if (folder is null)
            {
                storeError = failure;
                return;
            }
            // RequestOptions hands over the partial body of the last failure and forgets it, so
            // call it only when a request follows.
            var request = WebRequest.Get(Url, RequestOptions(folder, 0, fileHash));
            request.Completed += DownloadRequestOperationCompleted;
            downloadRequest = request;
        }

        private void DownloadRequestOperationCompleted(WebRequest request)
        {
            // Only the current request of a live download may store anything.
            if (disposed || !ReferenceEquals(request, downloadRequest)) return;
            // The failed request stays in downloadRequest, since Error reads its text from there
            // until the next attempt.
            if (!request.IsDone || !string.IsNullOrEmpty(request.Error))
            {
                NoteFailure(request);
                ReportStorageFailure(request);
                return;
            }
            // Read before ReleaseRequest disposes the request; DownloadedBytes falls back to this
            // length afterwards.
            var length = request.DownloadedBytes;
            var result = StoreBody(request, StoredName, fileHash, fileCachePath, "file");
            ReleaseRequest();
            if (result.Path is null)
            {
                storeError = "Cannot store download: " + result.Failure;
                return;
            }
            downloadLength = length;
            DownloadedFilePath = result.Path;
        }

        public override void Dispose(bool unloadObject)
        {
            // Set first, so a late completion or a further SendRequest does nothing.
            disposed = true;
            ReleaseRequest();
            DropResume();
        }

        private void ReleaseRequest()
        {
            // Returning on null lets the send, completion and dispose paths call this in any
            // order.
            if (downloadRequest is null) return;
            downloadRequest.Completed -= DownloadRequestOperationCompleted;
            downloadRequest.Dispose();
            downloadRequest = null;
        }
    }
}
