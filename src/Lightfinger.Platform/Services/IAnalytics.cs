namespace Lightfinger.Platform.Services;

/// <summary>Status of a progression event. The numbers are the service's own.</summary>
public enum ProgressionStatus
{
    Start = 1,
    Complete = 2,
    Fail = 3,
}

/// <summary>The analytics service: level progression events. Main thread only; never throws.</summary>
public interface IAnalytics
{
    /// <summary>Prepares the service. Events sent before this are still accepted.</summary>
    void Initialize();

    /// <summary>
    /// Records one progression event. <paramref name="route"/> says how a failed level was lost (a short
    /// lower-case word such as <c>seen</c>); null when unknown or not a failure.
    /// </summary>
    void Progression(ProgressionStatus status, string levelName, string subLevelName, int score, string? route = null);
}
