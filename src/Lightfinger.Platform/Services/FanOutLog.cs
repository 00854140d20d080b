namespace Lightfinger.Platform.Services;

/// <summary>
/// Writes each line to every log it was given, in order. A log that throws is skipped for that
/// line, so one broken sink never silences the others. Main thread only.
/// </summary>
public sealed class FanOutLog(params ILog[] logs) : ILog
{
    private readonly ILog[] _logs = logs;

    public void Write(LogLevel level, string message)
    {
        foreach (var log in _logs)
        {
            try
            {
                log.Write(level, message);
            }
            catch (Exception)
            {
                // A log write never throws, whatever one sink does; the others still get the line.
            }
        }
    }
}
