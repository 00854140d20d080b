using System.Buffers;
using System.Text.Json;

namespace Lightfinger.Platform.Services;

/// <summary>
/// Analytics kept locally: each progression event is appended as one JSON object per line to
/// <c>analytics.jsonl</c> in the data folder, with the fields <c>timestamp</c> (UTC, ISO 8601, from
/// the given clock), <c>status</c> (<c>start</c>, <c>complete</c>, <c>fail</c>), <c>level</c>,
/// <c>subLevel</c> and <c>score</c>, and <c>route</c> (how a level was lost) when the game sent one. Events sent before <see cref="Initialize"/> are written too.
/// Read the file back with <see cref="AnalyticsLog.ReadAll"/>. Main thread only; a failed write is
/// logged as an error and never throws.
/// </summary>
public sealed class JsonlAnalytics : IAnalytics
{
    public const string FileName = "analytics.jsonl";

    private readonly DataDirectory _directory;
    private readonly TimeProvider _time;
    private readonly ILog _log;
    private readonly ArrayBufferWriter<byte> _buffer = new(256);
    private bool _failed;

    public JsonlAnalytics(DataDirectory directory, TimeProvider time, ILog log)
    {
        _directory = directory;
        _time = time;
        _log = log;
        FilePath = directory.FilePath(FileName);
    }

    /// <summary>The absolute path of <c>analytics.jsonl</c>.</summary>
    public string FilePath { get; }

    /// <summary>True once <see cref="Initialize"/> has run.</summary>
    public bool IsInitialized { get; private set; }

    /// <summary>How many events were sent before <see cref="Initialize"/> ran.</summary>
    public int EventsBeforeInitialize { get; private set; }

    public void Initialize() => IsInitialized = true;

    public void Progression(ProgressionStatus status, string levelName, string subLevelName, int score, string? route = null)
    {
        var statusName = AnalyticsEvent.StatusName(status);
        if (statusName.Length == 0)
        {
            _log.Warning($"Analytics: unknown progression status {(int)status}; event dropped.");
            return;
        }

        if (!IsInitialized)
            EventsBeforeInitialize++;

        _buffer.ResetWrittenCount();
        using (var writer = new Utf8JsonWriter(_buffer))
        {
            writer.WriteStartObject();
            Span<char> timestamp = stackalloc char[LogFormat.TimestampLength];
            writer.WriteString("timestamp", timestamp[..LogFormat.FormatTimestamp(timestamp, _time.GetUtcNow())]);
            writer.WriteString("status", statusName);
            writer.WriteString("level", levelName ?? string.Empty);
            writer.WriteString("subLevel", subLevelName ?? string.Empty);
            writer.WriteNumber("score", score);
            if (route is not null)
                writer.WriteString("route", route);
            writer.WriteEndObject();
        }

        _buffer.Write("\n"u8);
        Append(_buffer.WrittenSpan);
    }

    private void Append(ReadOnlySpan<byte> line)
    {
        try
        {
            _directory.TryCreate(out _);

            // Opening a FIFO for writing blocks until a reader comes, so a FIFO in its place is refused.
            if (Files.FileKinds.Of(FilePath) == Files.FileKind.Fifo)
                throw new IOException("it is a FIFO, not a regular file");

            // Opened per event: events are rare, and the file stays readable and movable in between.
            using var stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            stream.Write(line);
            _failed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // One error per run of failures, not one per event.
            if (!_failed)
                _log.Error($"Analytics: cannot write {FilePath}: {e.Message}.");
            _failed = true;
        }
    }
}
