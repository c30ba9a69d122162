namespace ArTolvik.Platform.Logging;

/// <summary>Keeps log lines in memory; tests read them to check what was reported.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly object gate = new();
    private readonly List<(LogLevel Level, string Message)> entries = new();

    /// <summary>
    /// When set, lines written while another engine is current are left out, so a test reading its log does not
    /// see the lines of tests running beside it. Lines from threads of no known engine are kept.
    /// </summary>
    public Engine? Owner { get; set; }

    public void Write(DateTime timeUtc, LogLevel level, string message)
    {
        if (Owner is { } owner && Engine.Ambient is { } writer && !ReferenceEquals(writer, owner)) return;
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
