namespace Lightfinger.Platform.Services;

/// <summary>Severity of a log line.</summary>
public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>
/// The engine log. Game code reports failures here instead of throwing. Main thread only; a write
/// never throws, whatever happens to the sinks behind it.
/// </summary>
public interface ILog
{
    /// <summary>Writes one line with its level.</summary>
    void Write(LogLevel level, string message);
}

/// <summary>Shorthands for the three levels.</summary>
public static class LogExtensions
{
    public static void Info(this ILog log, string message) => log.Write(LogLevel.Info, message);

    public static void Warning(this ILog log, string message) => log.Write(LogLevel.Warning, message);

    public static void Error(this ILog log, string message) => log.Write(LogLevel.Error, message);
}
