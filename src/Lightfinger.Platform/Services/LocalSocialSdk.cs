namespace Lightfinger.Platform.Services;

/// <summary>
/// The social SDK when no network SDK is linked: it remembers that it was initialised and whether
/// an application identifier was given, and does nothing else. The client token is never kept or
/// logged. Main thread only.
/// </summary>
public sealed class LocalSocialSdk : ISocialSdk
{
    public bool IsInitialized { get; private set; }

    /// <summary>Whether the last <see cref="Initialize"/> was given a non-empty application identifier.</summary>
    public bool HasApplicationId { get; private set; }

    public void Initialize(string applicationId, string clientToken)
    {
        IsInitialized = true;
        HasApplicationId = !string.IsNullOrWhiteSpace(applicationId);
    }
}
