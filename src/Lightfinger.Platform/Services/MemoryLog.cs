namespace Lightfinger.Platform.Services;

/// <summary>One line recorded by a <see cref="MemoryLog"/>.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>
/// A log that keeps every line in memory, for tests and for showing recent lines in game. Main
/// thread only.
/// </summary>
public sealed class MemoryLog : ILog
{
    private readonly List<LogEntry> _entries = [];

    /// <summary>Every line written so far, oldest first.</summary>
    public IReadOnlyList<LogEntry> Entries => _entries;

    public void Write(LogLevel level, string message) => _entries.Add(new LogEntry(level, message ?? string.Empty));

    /// <summary>How many lines of <paramref name="level"/> were written.</summary>
    public int Count(LogLevel level)
    {
        var count = 0;
        foreach (var entry in _entries)
        {
            if (entry.Level == level)
                count++;
        }

        return count;
    }

    /// <summary>Whether a line of <paramref name="level"/> contains <paramref name="text"/> (ordinal).</summary>
    public bool Contains(LogLevel level, string text)
    {
        foreach (var entry in _entries)
        {
            if (entry.Level == level && entry.Message.Contains(text, StringComparison.Ordinal))
                return true;
        }

        return false;
    }

    /// <summary>Forgets every line.</summary>
    public void Clear() => _entries.Clear();

    /// <summary>All lines as <c>LEVEL message</c>, one per line, for assertion messages.</summary>
    public override string ToString() => string.Join('\n', _entries.Select(e => $"{LogFormat.LevelName(e.Level)} {e.Message}"));
}
