namespace ArTolvik.Platform.Logging;

/// <summary>
/// Appends to "log.txt" in a folder; when the file passes the size limit it becomes "log.1.txt"
/// (replacing the older one), so a long session never fills the disk.
/// </summary>
public sealed class RollingFileLogSink : ILogSink, IDisposable
{
    private readonly object gate = new();
    private readonly string path;
    private readonly string previousPath;
    private readonly long maxBytes;
    private StreamWriter? writer;

    public RollingFileLogSink(string folder, long maxBytes = 2 * 1024 * 1024)
    {
        Directory.CreateDirectory(folder);
        path = Path.Combine(folder, "log.txt");
        previousPath = Path.Combine(folder, "log.1.txt");
        this.maxBytes = maxBytes;
    }

    public void Write(DateTime timeUtc, LogLevel level, string message)
    {
        lock (gate)
        {
            try
            {
                writer ??= Open();
                writer.WriteLine($"{timeUtc:yyyy-MM-dd HH:mm:ss.fff} [{ConsoleLogSink.Tag(level)}] {message}");
                writer.Flush();
                if (writer.BaseStream.Length > maxBytes) Roll();
            }
            catch (IOException)
            {
                // Logging must never take the app down; a full disk just loses log lines.
            }
            catch (UnauthorizedAccessException)
            {
            }
        }
    }

    private StreamWriter Open() =>
        new(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite));

    private void Roll()
    {
        writer?.Dispose();
        writer = null;
        File.Move(path, previousPath, overwrite: true);
    }

    public void Dispose()
    {
        lock (gate)
        {
            writer?.Dispose();
            writer = null;
        }
    }
}
