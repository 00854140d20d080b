using Lightfinger.Platform.Content.Proofs;
using Lightfinger.Platform.Services;

namespace Lightfinger.Hosting.Proofs;

/// <summary>How a run ended, read from the analytics it recorded: the first complete event is a win, the first fail event its route.</summary>
internal static class ProofOutcome
{
    /// <summary>What a fail event that names no route reads as.</summary>
    public const string UnnamedLoss = "fail";

    /// <summary>The outcome of the first complete or fail event of <paramref name="events"/>, or null when there is neither.</summary>
    public static string? Of(IEnumerable<AnalyticsEvent> events) =>
        events.FirstOrDefault(e => e.Status is ProgressionStatus.Complete or ProgressionStatus.Fail) switch
        {
            { Status: ProgressionStatus.Complete } => Proof.Win,
            { Route: { Length: > 0 } route } => route,
            null => null,
            _ => UnnamedLoss,
        };
}
