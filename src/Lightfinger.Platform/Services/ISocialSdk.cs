namespace Lightfinger.Platform.Services;

/// <summary>The social-network SDK. Locally it only remembers that it was initialised.</summary>
public interface ISocialSdk
{
    /// <summary>True once <see cref="Initialize"/> has run.</summary>
    bool IsInitialized { get; }

    /// <summary>
    /// Initialises the SDK with the application identifier and client token. The token is a secret:
    /// implementations never log or store it.
    /// </summary>
    void Initialize(string applicationId, string clientToken);
}
