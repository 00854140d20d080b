namespace Lightfinger.Platform.Services;

/// <summary>
/// The persisted key/value store of saved progress. Integers only, which is all the game keeps.
/// Changes collect in memory until <see cref="Flush"/>, which writes them together; the runtime
/// flushes at the end of every frame and after the quit step, so the values set in one frame reach
/// the disk together or not at all. Reads never throw.
/// </summary>
public interface ISettingsStore
{
    /// <summary>The integer under <paramref name="key"/>, or <paramref name="defaultValue"/> when absent.</summary>
    int GetInt(string key, int defaultValue);

    /// <summary>Stores <paramref name="value"/> under <paramref name="key"/>; persisted at the next <see cref="Flush"/>.</summary>
    void SetInt(string key, int value);

    /// <summary>Whether <paramref name="key"/> holds a value.</summary>
    bool HasKey(string key);

    /// <summary>Deletes every key; persisted at the next <see cref="Flush"/>.</summary>
    void DeleteAll();

    /// <summary>Persists every change since the last flush as one durable write; nothing when there is none. Never throws.</summary>
    void Flush();
}
