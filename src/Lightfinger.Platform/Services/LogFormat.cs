using System.Globalization;

namespace Lightfinger.Platform.Services;

/// <summary>The text of a log line: <c>2026-01-31T12:00:00.000Z WARNING message</c>.</summary>
internal static class LogFormat
{
    private const string TimestampFormat = "yyyy'-'MM'-'dd'T'HH':'mm':'ss'.'fff'Z'";
    public const int TimestampLength = 24;
    private const int LongestLevelName = 7;

    public static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Info => "INFO",
        LogLevel.Warning => "WARNING",
        LogLevel.Error => "ERROR",
        _ => "LOG",
    };

    /// <summary>Writes <paramref name="time"/> as UTC ISO 8601 with milliseconds and a Z; returns the length.</summary>
    public static int FormatTimestamp(Span<char> buffer, DateTimeOffset time)
    {
        time.ToUniversalTime().TryFormat(buffer, out var length, TimestampFormat, CultureInfo.InvariantCulture);
        return length;
    }

    /// <summary>Characters needed for a line holding <paramref name="message"/>, newline included.</summary>
    public static int MaxLength(string message) => TimestampLength + 1 + LongestLevelName + 1 + message.Length + 1;

    /// <summary>
    /// Writes the line into <paramref name="buffer"/> (at least <see cref="MaxLength"/> long) and
    /// returns its length. <paramref name="utcNow"/> is converted to UTC first.
    /// </summary>
    public static int Format(Span<char> buffer, DateTimeOffset utcNow, LogLevel level, string message)
    {
        var length = FormatTimestamp(buffer, utcNow);
        buffer[length++] = ' ';
        var name = LevelName(level);
        name.CopyTo(buffer[length..]);
        length += name.Length;
        buffer[length++] = ' ';
        message.CopyTo(buffer[length..]);
        length += message.Length;
        buffer[length++] = '\n';
        return length;
    }
}
