using System.Globalization;
using Lightfinger.Platform.Text;

namespace Lightfinger.Platform.Services;

/// <summary>
/// The text of a log line: <c>2026-01-31T12:00:00.000Z WARNING message</c>. The message is escaped (it often holds
/// outside text, and a newline or an escape code in it must not forge a line or reach the terminal) and cut at
/// <see cref="MaxMessageLength"/> characters.
/// </summary>
internal static class LogFormat
{
    private const string TimestampFormat = "yyyy'-'MM'-'dd'T'HH':'mm':'ss'.'fff'Z'";
    public const int TimestampLength = 24;
    private const int LongestLevelName = 7;

    /// <summary>The longest message a line holds; a longer one is cut, with a note of its full length.</summary>
    public const int MaxMessageLength = 16 * 1024;

    private const string CutNote = "… (message cut; ";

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
    public static int MaxLength(string message) =>
        TimestampLength + 1 + LongestLevelName + 1 + (int)Math.Min((long)message.Length * OutsideText.LongestEscape, MaxMessageLength + CutNote.Length + 40) + 1;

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
        length += OutsideText.Escape(message, buffer[length..], MaxMessageLength, out bool cut);
        if (cut)
        {
            CutNote.CopyTo(buffer[length..]);
            length += CutNote.Length;
            message.Length.TryFormat(buffer[length..], out int digits, provider: CultureInfo.InvariantCulture);
            length += digits;
            " characters)".CopyTo(buffer[length..]);
            length += " characters)".Length;
        }

        buffer[length++] = '\n';
        return length;
    }
}
