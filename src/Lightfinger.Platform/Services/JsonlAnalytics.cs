using System.Buffers;
using System.Text.Json;
using Lightfinger.Platform.Files;

namespace Lightfinger.Platform.Services;

/// <summary>
/// Analytics kept locally: each progression event is appended as one JSON object per line to
/// <c>analytics.jsonl</c> in the data folder, with the fields <c>timestamp</c> (UTC, ISO 8601, from
/// the given clock), <c>status</c> (<c>start</c>, <c>complete</c>, <c>fail</c>), <c>level</c>,
/// <c>subLevel</c> and <c>score</c>, and <c>route</c> (how a level was lost) when the game sent one. Events sent before <see cref="Initialize"/> are written too.
/// Read the file back with <see cref="AnalyticsLog.ReadAll"/>. Main thread only; a failed write is
/// logged as an error and never throws. An event allocates nothing (on Linux; elsewhere its file's stream): a level's start
/// and end are frames of play.
/// </summary>
public sealed class JsonlAnalytics : IAnalytics
{
    public const string FileName = "analytics.jsonl";

    private readonly DataDirectory _directory;
    private readonly TimeProvider _time;
    private readonly ILog _log;
    private readonly ArrayBufferWriter<byte> _buffer = new(256);
    private readonly Utf8JsonWriter _writer;
    private readonly AppendedFile _file;
    private readonly Action _createFolder;
    private bool _failed;

    public JsonlAnalytics(DataDirectory directory, TimeProvider time, ILog log)
    {
        _directory = directory;
        _time = time;
        _log = log;
        FilePath = directory.FilePath(FileName);
        _file = new AppendedFile(FilePath);
        _writer = new Utf8JsonWriter(_buffer);
        _createFolder = () => _directory.TryCreate(out _);

        // A line formatted, not written, while the game starts: the writer's escaping tables and the date format are made
        // then, not in the frame of the first event.
        Format(AnalyticsEvent.StatusName(ProgressionStatus.Start), "level_1", string.Empty, -1, WarmUpRoute);
    }

    private const string WarmUpRoute = "seen";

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

        Format(statusName, levelName, subLevelName, score, route);
        _buffer.Write("\n"u8);
        Append(_buffer.WrittenSpan);
    }

    // One event's line into the buffer (without its line break).
    private void Format(string statusName, string? levelName, string? subLevelName, int score, string? route)
    {
        _buffer.ResetWrittenCount();
        var writer = _writer;
        writer.Reset(_buffer);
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
        writer.Flush();
    }

    private void Append(ReadOnlySpan<byte> line)
    {
        try
        {
            _file.Append(line, _createFolder);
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
