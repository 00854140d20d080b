namespace Lightfinger.Platform.Services;

/// <summary>A log that drops everything.</summary>
public sealed class NullLog : ILog
{
    public void Write(LogLevel level, string message)
    {
    }
}

/// <summary>A settings store that lives in memory only.</summary>
public sealed class MemorySettingsStore : ISettingsStore
{
    private readonly Dictionary<string, int> _values = new();

    public int GetInt(string key, int defaultValue) => _values.TryGetValue(key, out int v) ? v : defaultValue;

    public void SetInt(string key, int value) => _values[key] = value;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void DeleteAll() => _values.Clear();

    public void Flush()
    {
    }
}

/// <summary>Analytics that records nothing.</summary>
public sealed class NullAnalytics : IAnalytics
{
    public void Initialize()
    {
    }

    public void Progression(ProgressionStatus status, string levelName, string subLevelName, int score, string? route = null)
    {
    }
}

/// <summary>An SDK that only remembers being initialised.</summary>
public sealed class NullSocialSdk : ISocialSdk
{
    public bool IsInitialized { get; private set; }

    public void Initialize(string applicationId, string clientToken) => IsInitialized = true;
}
