/*
 * Writes log messages to the console, dropping those below `MinimumLevel` and sending warnings and
 * above to the error stream.
 */
namespace ArTolvik.Platform.Logging;

public sealed class ConsoleLogSink : ILogSink
{
    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public void Write(DateTime timeUtc, LogLevel level, string message)
    {
        if (level < MinimumLevel) return;
        var writer = level >= LogLevel.Warning ? Console.Error : Console.Out;
        writer.WriteLine($"{timeUtc:HH:mm:ss.fff} [{Tag(level)}] {message}");
    }

    /// <summary>
    /// Levels without a case of their own, `Error` included, get "error".
    /// </summary>
    internal static string Tag(LogLevel level) => level switch
    {
        LogLevel.Debug => "debug",
        LogLevel.Info => "info",
        LogLevel.Warning => "warn",
        _ => "error",
    };
}
