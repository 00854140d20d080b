using System.Text.Json;
using Lightfinger.Platform.Content.Proofs;

namespace Lightfinger.Hosting.Proofs;

/// <summary>How a run ended, read from the analytics it wrote: the first complete event is a win, the first fail event its <c>route</c>.</summary>
internal static class ProofOutcome
{
    /// <summary>What a fail event that names no route reads as.</summary>
    public const string UnnamedLoss = "fail";

    /// <summary>The outcome of the first complete or fail line of <paramref name="analyticsText"/>, or null when it has neither.</summary>
    public static string? Read(string analyticsText)
    {
        foreach (var line in analyticsText.Split('\n'))
        {
            if (string.IsNullOrWhiteSpace(line))
                continue;
            try
            {
                using var document = JsonDocument.Parse(line);
                var root = document.RootElement;
                if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("status", out var status))
                    continue;
                switch (status.GetString())
                {
                    case "complete":
                        return Proof.Win;
                    case "fail":
                        return root.TryGetProperty("route", out var route) && route.ValueKind == JsonValueKind.String && route.GetString() is { Length: > 0 } name
                            ? name
                            : UnnamedLoss;
                }
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException)
            {
                // Not an event line; the game writes whole lines, so nothing later depends on it.
            }
        }

        return null;
    }
}
