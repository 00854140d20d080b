namespace Lightfinger.Platform.Services;

/// <summary>One progression event as stored in <c>analytics.jsonl</c>.</summary>
/// <param name="Timestamp">When it was recorded, UTC.</param>
/// <param name="Status">Start, complete or fail.</param>
/// <param name="Level">The level name as the game sent it.</param>
/// <param name="SubLevel">The sub-level name as the game sent it.</param>
/// <param name="Score">The score sent with the event.</param>
/// <param name="Route">How the level was lost, when the event carried it; null otherwise.</param>
public sealed record AnalyticsEvent(DateTimeOffset Timestamp, ProgressionStatus Status, string Level, string SubLevel, int Score, string? Route = null)
{
    internal static string StatusName(ProgressionStatus status) => status switch
    {
        ProgressionStatus.Start => "start",
        ProgressionStatus.Complete => "complete",
        ProgressionStatus.Fail => "fail",
        _ => string.Empty,
    };

    internal static ProgressionStatus? ParseStatus(string? name) => name switch
    {
        "start" => ProgressionStatus.Start,
        "complete" => ProgressionStatus.Complete,
        "fail" => ProgressionStatus.Fail,
        _ => null,
    };
}
