/*
 * Receives one log line with its UTC time and level.
 */
namespace ArTolvik.Platform.Logging;

public interface ILogSink
{
    void Write(DateTime timeUtc, LogLevel level, string message);
}
