using Microsoft.Win32.SafeHandles;

namespace ArTolvik.Platform.Web;

/// <summary>
/// The temporary file a large body streams into. When it must be durable, written pages are flushed to disk in
/// the background while the transfer runs, so the final flush has little left to do.
/// </summary>
internal sealed class SpillFile : IDisposable
{
    private const long FlushEvery = 16L * 1024 * 1024;

    private readonly SafeFileHandle handle;
    private long offset;
    private long flushedUpTo;
    private Task? flushing;

    private readonly bool flushToDisk;

    public SpillFile(string path, bool flushToDisk)
    {
        Path = path;
        this.flushToDisk = flushToDisk;
        handle = File.OpenHandle(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
    }

    /// <summary>Continues an earlier partial body: everything past <paramref name="keep"/> bytes is cut off first.</summary>
    public SpillFile(string path, bool flushToDisk, long keep)
    {
        Path = path;
        this.flushToDisk = flushToDisk;
        handle = File.OpenHandle(path, FileMode.Open, FileAccess.Write, FileShare.None);
        RandomAccess.SetLength(handle, keep);
        offset = keep;
        flushedUpTo = keep;
    }

    public string Path { get; }

    /// <summary>Bytes written so far, including those kept from an earlier attempt.</summary>
    public long Length => offset;

    public void Write(ReadOnlySpan<byte> data)
    {
        RandomAccess.Write(handle, data, offset);
        offset += data.Length;
        if (flushToDisk && offset - flushedUpTo >= FlushEvery && flushing is not { IsCompleted: false })
        {
            flushing?.GetAwaiter().GetResult(); // surfaces a failed earlier flush as a write error
            flushedUpTo = offset;
            flushing = Task.Run(() => RandomAccess.FlushToDisk(handle));
        }
    }

    /// <summary>Makes everything written durable (when asked to); the data is with the system either way.</summary>
    public async Task FinishAsync()
    {
        if (flushing is not null) await flushing.ConfigureAwait(false);
        if (flushToDisk) RandomAccess.FlushToDisk(handle);
    }

    public void Dispose()
    {
        try
        {
            flushing?.Wait();
        }
        catch (AggregateException)
        {
        }
        handle.Dispose();
    }
}
