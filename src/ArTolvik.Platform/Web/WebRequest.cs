using System.Buffers;
using System.Net;
using System.Net.Http.Headers;
using System.Security.Cryptography;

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

    /// <summary>Chunks in flight between the network read and the slowest stage.</summary>
    private const int PipelineBuffers = 8;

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

    /// <summary>How long the server asked to wait before the next attempt (Retry-After), null when it said nothing.</summary>
    public TimeSpan? RetryAfter { get; private set; }

    /// <summary>The MD5 of the body (hex) when one was asked for and the body arrived whole.</summary>
    public string? BodyMd5 { get; private set; }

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

    private WebResume? resumeLeft;

    /// <summary>What a body cut off on the way left for the next attempt; the caller owns it from here (null when nothing).</summary>
    public WebResume? TakeResume()
    {
        var left = resumeLeft;
        resumeLeft = null;
        return left;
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
        resumeLeft?.Dispose();
        resumeLeft = null;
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
        public TimeSpan? RetryAfter;
        public WebResume? Resume;
        public string? Md5;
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
        IncrementalHash? md5 = null;
        var bodyStarted = false;
        string? validator = null;
        // A body kept in memory only is read through one buffer; one streamed to disk goes through the pipeline.
        var buffer0 = ArrayPool<byte>.Shared.Rent(BufferBytes);
        BodyPipeline? pipeline = null;
        var check = options.Check?.Invoke();
        var sawWholeBody = true;
        var resume = options.ResumeFrom is { } offered && offered.Url == Url && options.BodyFileDirectory is not null ? offered : null;
        if (resume is null) options.ResumeFrom?.Dispose();
        try
        {
            if (resume is not null)
            {
                message.Headers.Range = new RangeHeaderValue(resume.Offset, null);
                message.Headers.TryAddWithoutValidation("If-Range", resume.Validator);
            }
            using var response = await WebTransport.Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            outcome.Code = (int)response.StatusCode;
            if (!response.IsSuccessStatusCode)
            {
                outcome.Error = WebErrorTexts.HttpStatus(response.Version, outcome.Code, response.ReasonPhrase);
                outcome.RetryAfter = RetryAfterOf(response);
                // The partial body is still good for a later attempt if this one was only turned away.
                if (resume is not null && outcome.Code != 416)
                {
                    outcome.Resume = resume;
                    resume = null;
                }
                return outcome;
            }

            var length = response.Content.Headers.ContentLength;
            var range = response.Content.Headers.ContentRange;
            var resumed = resume is not null && response.StatusCode == HttpStatusCode.PartialContent
                && range is { HasRange: true } && range.From == resume.Offset
                && (range.Length is null || length is null || range.Length == resume.Offset + length);
            if (resume is not null && !resumed)
            {
                // The server sent the whole file again (or something else): start over.
                resume.Dispose();
                resume = null;
            }
            var keptBytes = resumed ? resume!.Offset : 0;
            long? total = resumed ? range!.Length ?? (length is { } l ? keptBytes + l : null) : length;
            if (options.ExpectedLength >= 0 && total is { } announcedTotal && announcedTotal != options.ExpectedLength)
            {
                outcome.Error = WebErrorTexts.LengthMismatchPrefix + $"the server announces {announcedTotal} bytes, the catalogue {options.ExpectedLength}";
                if (resume is not null)
                {
                    outcome.Resume = resume;
                    resume = null;
                }
                return outcome;
            }
            Interlocked.Exchange(ref expected, total ?? -1);
            Interlocked.Exchange(ref received, keptBytes);
            if (response.Headers.AcceptRanges.Contains("bytes") || resumed)
                validator = response.Headers.ETag is { IsWeak: false } tag ? tag.Tag
                    : response.Content.Headers.LastModified is { } modified ? modified.ToString("R", System.Globalization.CultureInfo.InvariantCulture) : null;

            await using var body = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
            bodyStarted = true;
            var toFile = options.BodyFileDirectory is not null;
            var keepLimit = toFile ? options.KeepInMemoryUpTo : long.MaxValue;
            if (resumed)
            {
                md5 = resume!.Md5;
                sawWholeBody = false;
                var path = resume.Path;
                resume.Take();
                resume = null;
                Write(() => file = new SpillFile(path, options.FlushToDisk, keptBytes));
            }
            else
            {
                if (options.ExpectedMd5 is not null) md5 = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
                if (toFile) file = OpenTempFile();
                if (length is null || length <= keepLimit)
                    memory = new MemoryStream(length is > 0 and <= 64 * 1024 * 1024 ? (int)length.Value : 0);
            }
            var limit = options.ExpectedLength >= 0 ? options.ExpectedLength : long.MaxValue;
            if (file is not null)
            {
                var target = file;
                var stages = new List<Action<byte[], int>> { (b, n) => Write(() => target.Write(b.AsSpan(0, n))) };
                if (md5 is { } hash) stages.Add((b, n) => hash.AppendData(b, 0, n));
                if (check is { } bodyCheck && sawWholeBody) stages.Add((b, n) => bodyCheck.Append(b.AsSpan(0, n)));
                pipeline = new BodyPipeline(PipelineBuffers, BufferBytes, stages);
            }

            while (true)
            {
                idle.CancelAfter(options.IdleTimeout);
                var buffer = pipeline is null ? buffer0 : await pipeline.RentAsync(token).ConfigureAwait(false);
                var n = await body.ReadAsync(buffer.AsMemory(0, BufferBytes), token).ConfigureAwait(false);
                if (n == 0)
                {
                    pipeline?.Return(buffer);
                    break;
                }
                if (DownloadedBytes + n > limit)
                {
                    // A body longer than the catalogue says is not the file it names; no point reading on.
                    pipeline?.Return(buffer);
                    outcome.Error = WebErrorTexts.LengthMismatchPrefix + $"more than the {limit} bytes the catalogue gives";
                    return outcome;
                }
                if (memory is not null)
                {
                    if (memory.Length + n > keepLimit)
                        memory = null; // too large to keep as well: the file alone holds it
                    else
                        memory.Write(buffer, 0, n);
                }
                if (pipeline is not null)
                {
                    pipeline.Submit(buffer, n);
                }
                else
                {
                    md5?.AppendData(buffer, 0, n);
                    if (sawWholeBody) check?.Append(buffer.AsSpan(0, n));
                }
                Interlocked.Add(ref received, n);
                // Progress bars read the count each frame: a host asleep on an idle screen wakes to show it.
                engine.Wake();
            }

            if (pipeline is not null) await pipeline.DrainAsync().ConfigureAwait(false);
            if (total is { } announced && DownloadedBytes != announced)
            {
                outcome.Error = WebErrorTexts.IncompleteBody;
                outcome.Resume = TakeResume(ref file, md5, validator, ref md5);
                return outcome;
            }
            if (options.ExpectedLength >= 0 && DownloadedBytes != options.ExpectedLength)
            {
                outcome.Error = WebErrorTexts.LengthMismatchPrefix + $"received {DownloadedBytes} bytes, the catalogue gives {options.ExpectedLength}";
                return outcome;
            }
            if (md5 is not null)
            {
                outcome.Md5 = Convert.ToHexStringLower(md5.GetHashAndReset());
                if (options.ExpectedMd5 is not null && !string.Equals(outcome.Md5, options.ExpectedMd5, StringComparison.OrdinalIgnoreCase))
                {
                    outcome.Error = WebErrorTexts.HashMismatch;
                    return outcome;
                }
            }
            if (file is not null)
            {
                var target = file;
                await WriteAsync(async () => await target.FinishAsync().ConfigureAwait(false)).ConfigureAwait(false);
                file.Dispose();
            }
            outcome.Data = memory?.ToArray();
            if (check is not null && check.Complete(file?.Path, outcome.Data, sawWholeBody) is { } invalid)
            {
                outcome.Error = invalid;
                outcome.Data = null;
                return outcome;
            }
            if (file is not null)
            {
                outcome.File = file.Path;
                file = null;
            }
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
            var aborted = abort.IsCancellationRequested;
            // Neither an abort nor the idle limit: the connection attempt itself ran out of time.
            outcome.Error = aborted ? WebErrorTexts.Aborted
                : idle.IsCancellationRequested || bodyStarted ? WebErrorTexts.Timeout
                : WebErrorTexts.ConnectionTimedOut;
            if (!aborted) outcome.Resume = await SettleResumeAsync().ConfigureAwait(false);
            return outcome;
        }
        catch (Exception e) when (e is HttpRequestException or IOException)
        {
            outcome.Error = WebErrorTexts.ForTransportFailure(e, bodyStarted);
            outcome.Resume = await SettleResumeAsync().ConfigureAwait(false);
            return outcome;
        }
        finally
        {
            // Stops the stages first, so no write still uses a buffer or the file.
            pipeline?.Dispose();
            ArrayPool<byte>.Shared.Return(buffer0);
            if (file is not null)
            {
                file.Dispose();
                DeleteQuietly(file.Path);
            }
            md5?.Dispose();
            resume?.Dispose();
        }

        // A body cut off on the way keeps what arrived for a Range request, when the server offered ranges.
        async Task<WebResume?> SettleResumeAsync()
        {
            if (file is null || validator is null) return null;
            try
            {
                // Every chunk received is written and hashed before the partial body is kept.
                if (pipeline is not null) await pipeline.DrainAsync().ConfigureAwait(false);
            }
            catch (Exception)
            {
                return null;
            }
            return TakeResume(ref file, md5, validator, ref md5);
        }
    }

    private WebResume? TakeResume(ref SpillFile? file, IncrementalHash? hash, string? validator, ref IncrementalHash? md5)
    {
        if (file is null || validator is null || file.Length == 0) return null;
        file.Dispose();
        var kept = new WebResume(Url, file.Path, file.Length, validator, hash);
        file = null;
        md5 = null;
        return kept;
    }

    private static TimeSpan? RetryAfterOf(HttpResponseMessage response)
    {
        var header = response.Headers.RetryAfter;
        if (header is null) return null;
        if (header.Delta is { } delta) return delta < TimeSpan.Zero ? TimeSpan.Zero : delta;
        if (header.Date is { } date)
        {
            var wait = date - DateTimeOffset.UtcNow;
            return wait < TimeSpan.Zero ? TimeSpan.Zero : wait;
        }
        return null;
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
            outcome.Resume?.Dispose();
            return;
        }
        RetryAfter = outcome.RetryAfter;
        BodyMd5 = outcome.Md5;
        resumeLeft = outcome.Resume;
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
