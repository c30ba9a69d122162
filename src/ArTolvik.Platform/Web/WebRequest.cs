using System.Buffers;

namespace ArTolvik.Platform.Web;

/// <summary>
/// One HTTP request running in the background. Progress (<see cref="DownloadedBytes"/>) can be read at any
/// time; the outcome (<see cref="IsDone"/>, <see cref="Error"/>, the body) changes only on the main thread,
/// between frames, when <see cref="Completed"/> is raised, so a frame never sees half a result.
/// </summary>
public sealed class WebRequest : IDisposable
{
    /// <summary>Ending of the temporary files bodies stream into; the cache skips and sweeps them.</summary>
    public const string TempFileSuffix = ".partial";

    private const int BufferBytes = 256 * 1024;

    private readonly MainThreadDispatcher dispatcher;
    private readonly Engine engine;
    private readonly WebRequestOptions options;
    private readonly CancellationTokenSource abort = new();
    private long received;
    private long expected = -1;
    private volatile bool disposed;
    private bool bodyFileTaken;

    private WebRequest(string url, string method, WebRequestOptions? options)
    {
        ArgumentException.ThrowIfNullOrEmpty(url);
        var engine = Engine.Current ?? throw new InvalidOperationException("web requests need a running engine to deliver their results");
        dispatcher = engine.Dispatcher;
        this.engine = engine;
        Url = url;
        Method = method;
        this.options = options ?? WebRequestOptions.Default;
    }

    public string Url { get; }

    public string Method { get; }

    /// <summary>True once the request has ended, with or without an error (main thread).</summary>
    public bool IsDone { get; private set; }

    /// <summary>What went wrong, null while running and after a success.</summary>
    public string? Error { get; private set; }

    /// <summary>The HTTP status code, 0 when no response arrived.</summary>
    public int ResponseCode { get; private set; }

    /// <summary>True when the request failed because the body could not be written to disk.</summary>
    public bool IsStorageFailure { get; private set; }

    /// <summary>Body bytes received so far; safe to read every frame while the transfer runs.</summary>
    public long DownloadedBytes => Interlocked.Read(ref received);

    /// <summary>The announced body length, -1 when the server gave none or no response arrived yet.</summary>
    public long ExpectedBytes => Interlocked.Read(ref expected);

    public float DownloadProgress
    {
        get
        {
            if (IsDone && Error is null) return 1f;
            var total = ExpectedBytes;
            return total <= 0 ? 0f : (float)Math.Clamp((double)DownloadedBytes / total, 0, 1);
        }
    }

    /// <summary>The body when it was kept in memory (always without a body folder; up to the set size with one).</summary>
    public byte[]? Data { get; private set; }

    /// <summary>The temporary file holding the body when a body folder was set; deleted on dispose unless taken.</summary>
    public string? BodyFilePath { get; private set; }

    /// <summary>Raised on the main thread when the request ends, never after <see cref="Dispose"/>.</summary>
    public event Action<WebRequest>? Completed;

    public static WebRequest Get(string url, WebRequestOptions? options = null)
    {
        var request = new WebRequest(url, "GET", options);
        request.Start(() => new HttpRequestMessage(HttpMethod.Get, url));
        return request;
    }

    /// <summary>Posts the fields url-encoded; the response body is kept in memory.</summary>
    public static WebRequest PostForm(string url, IEnumerable<KeyValuePair<string, string>> fields, WebRequestOptions? options = null)
    {
        var pairs = fields.ToArray();
        var request = new WebRequest(url, "POST", options);
        request.Start(() => new HttpRequestMessage(HttpMethod.Post, url) { Content = new FormUrlEncodedContent(pairs) });
        return request;
    }

    /// <summary>Hands the body file to the caller (who moves it into place); the request no longer deletes it.</summary>
    public string? TakeBodyFile()
    {
        if (BodyFilePath is null) return null;
        bodyFileTaken = true;
        return BodyFilePath;
    }

    /// <summary>Cancels the transfer; the request then ends with <see cref="WebErrorTexts.Aborted"/>.</summary>
    public void Abort()
    {
        try
        {
            abort.Cancel();
        }
        catch (ObjectDisposedException)
        {
        }
    }

    /// <summary>Cancels a running transfer, drops the body and any temporary file; no completion follows.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Abort();
        Data = null;
        if (IsDone && !bodyFileTaken) DeleteQuietly(BodyFilePath);
        Completed = null;
    }

    private void Start(Func<HttpRequestMessage> makeMessage)
    {
        _ = Task.Run(async () =>
        {
            Outcome outcome;
            try
            {
                using var message = makeMessage();
                outcome = await TransferAsync(message).ConfigureAwait(false);
            }
            catch (Exception e)
            {
                outcome = new Outcome { Error = "Request failed: " + e.Message };
            }
            dispatcher.Post(() => Finish(outcome));
        });
    }

    private sealed class Outcome
    {
        public string? Error;
        public int Code;
        public byte[]? Data;
        public string? File;
        public bool Storage;
    }

    private sealed class StorageException(Exception inner) : Exception(inner.Message, inner);

    private async Task<Outcome> TransferAsync(HttpRequestMessage message)
    {
        var outcome = new Outcome();
        using var idle = CancellationTokenSource.CreateLinkedTokenSource(abort.Token);
        var token = idle.Token;
        idle.CancelAfter(options.IdleTimeout);
        SpillFile? file = null;
        MemoryStream? memory = null;
        var bodyStarted = false;
        // Two buffers: the next read fills one while the other is written to disk.
        byte[][] buffers = [ArrayPool<byte>.Shared.Rent(BufferBytes), ArrayPool<byte>.Shared.Rent(BufferBytes)];
        var current = 0;
        Task pendingWrite = Task.CompletedTask;
        try
        {
            using var response = await WebTransport.Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            outcome.Code = (int)response.StatusCode;
            if (!response.IsSuccessStatusCode)
            {
                outcome.Error = WebErrorTexts.HttpStatus(response.Version, outcome.Code, response.ReasonPhrase);
                return outcome;
            }

            var length = response.Content.Headers.ContentLength;
            Interlocked.Exchange(ref expected, length ?? -1);
            await using var body = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
            bodyStarted = true;
            var toFile = options.BodyFileDirectory is not null;
            var keepLimit = toFile ? options.KeepInMemoryUpTo : long.MaxValue;
            if (toFile) file = OpenTempFile();
            if (length is null || length <= keepLimit)
                memory = new MemoryStream(length is > 0 and <= 64 * 1024 * 1024 ? (int)length.Value : 0);

            while (true)
            {
                idle.CancelAfter(options.IdleTimeout);
                var buffer = buffers[current];
                var n = await body.ReadAsync(buffer.AsMemory(0, BufferBytes), token).ConfigureAwait(false);
                if (n == 0) break;
                if (memory is not null)
                {
                    if (memory.Length + n > keepLimit)
                        memory = null; // too large to keep as well: the file alone holds it
                    else
                        memory.Write(buffer, 0, n);
                }
                if (file is not null)
                {
                    await pendingWrite.ConfigureAwait(false);
                    var target = file;
                    var count = n;
                    pendingWrite = Task.Run(() => Write(() => target.Write(buffer.AsSpan(0, count))));
                    current ^= 1;
                }
                Interlocked.Add(ref received, n);
                // Progress bars read the count each frame: a host asleep on an idle screen wakes to show it.
                engine.Wake();
            }

            await pendingWrite.ConfigureAwait(false);
            if (length is { } announced && DownloadedBytes != announced)
            {
                outcome.Error = WebErrorTexts.IncompleteBody;
                return outcome;
            }
            if (file is not null)
            {
                var target = file;
                await WriteAsync(async () => await target.FinishAsync().ConfigureAwait(false)).ConfigureAwait(false);
                file.Dispose();
                outcome.File = file.Path;
                file = null;
            }
            outcome.Data = memory?.ToArray();
            return outcome;
        }
        catch (StorageException e)
        {
            outcome.Error = WebErrorTexts.StoragePrefix + e.Message;
            outcome.Storage = true;
            return outcome;
        }
        catch (OperationCanceledException)
        {
            outcome.Error = abort.IsCancellationRequested ? WebErrorTexts.Aborted : WebErrorTexts.Timeout;
            return outcome;
        }
        catch (Exception e) when (e is HttpRequestException or IOException)
        {
            outcome.Error = WebErrorTexts.ForTransportFailure(e, bodyStarted);
            return outcome;
        }
        finally
        {
            try
            {
                await pendingWrite.ConfigureAwait(false);
            }
            catch (Exception)
            {
                // The outcome is settled already; this only makes sure no write still uses the buffers.
            }
            ArrayPool<byte>.Shared.Return(buffers[0]);
            ArrayPool<byte>.Shared.Return(buffers[1]);
            if (file is not null)
            {
                file.Dispose();
                DeleteQuietly(file.Path);
            }
        }
    }

    private SpillFile OpenTempFile()
    {
        var path = Path.Combine(options.BodyFileDirectory!, ".dl-" + Guid.NewGuid().ToString("N") + TempFileSuffix);
        SpillFile? file = null;
        Write(() => file = new SpillFile(path, options.FlushToDisk));
        return file!;
    }

    private static void Write(Action write)
    {
        try
        {
            write();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StorageException(e);
        }
    }

    private static async Task WriteAsync(Func<Task> write)
    {
        try
        {
            await write().ConfigureAwait(false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StorageException(e);
        }
    }

    private void Finish(Outcome outcome)
    {
        if (disposed)
        {
            DeleteQuietly(outcome.File);
            return;
        }
        ResponseCode = outcome.Code;
        Error = outcome.Error;
        IsStorageFailure = outcome.Storage;
        Data = outcome.Data;
        BodyFilePath = outcome.File;
        IsDone = true;
        Completed?.Invoke(this);
    }

    private static void DeleteQuietly(string? path)
    {
        if (path is null) return;
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"temporary download file '{path}' could not be deleted: {e.Message}");
        }
    }

    public override string ToString() => $"{Method} {Url}";

}
