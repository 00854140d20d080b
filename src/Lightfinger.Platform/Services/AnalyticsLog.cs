using System.Text.Json;

namespace Lightfinger.Platform.Services;

/// <summary>Reads back the file written by <see cref="JsonlAnalytics"/>, for tests and tools.</summary>
public static class AnalyticsLog
{
    /// <summary>
    /// Every event in the file at <paramref name="path"/>, in file order; empty when the file does not
    /// exist. Blank lines are skipped.
    /// </summary>
    /// <exception cref="InvalidDataException">A line is not an event; the message names the line.</exception>
    public static IReadOnlyList<AnalyticsEvent> ReadAll(string path)
    {
        if (!File.Exists(path))
            return [];

        var events = new List<AnalyticsEvent>();
        string[] lines;
        using (var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
        using (var reader = new StreamReader(stream))
            lines = reader.ReadToEnd().Split('\n');

        for (var i = 0; i < lines.Length; i++)
        {
            if (string.IsNullOrWhiteSpace(lines[i]))
                continue;
            events.Add(ParseLine(lines[i]) ?? throw new InvalidDataException($"{path}:{i + 1}: not an analytics event: {lines[i]}"));
        }

        return events;
    }

    private static AnalyticsEvent? ParseLine(string line)
    {
        try
        {
            using var document = JsonDocument.Parse(line);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                return null;
            var status = AnalyticsEvent.ParseStatus(root.GetProperty("status").GetString());
            if (status is null)
                return null;
            return new AnalyticsEvent(
                root.GetProperty("timestamp").GetDateTimeOffset(),
                status.Value,
                root.GetProperty("level").GetString() ?? string.Empty,
                root.GetProperty("subLevel").GetString() ?? string.Empty,
                root.GetProperty("score").GetInt32(),
                root.TryGetProperty("route", out var route) ? route.GetString() : null);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            return null;
        }
    }
}
