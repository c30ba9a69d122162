namespace ArTolvik.Platform.Logging;

/// <summary>Keeps log lines in memory; tests read them to check what was reported.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly object gate = new();
    private readonly List<(LogLevel Level, string Message)> entries = new();

    public void Write(DateTime timeUtc, LogLevel level, string message)
    {
        lock (gate) entries.Add((level, message));
    }

    public IReadOnlyList<(LogLevel Level, string Message)> Entries
    {
        get { lock (gate) return entries.ToArray(); }
    }

    public bool Contains(string fragment, LogLevel? level = null)
    {
        lock (gate)
            return entries.Any(e => e.Message.Contains(fragment, StringComparison.Ordinal) && (level is null || e.Level == level));
    }

    public void Clear()
    {
        lock (gate) entries.Clear();
    }
}
