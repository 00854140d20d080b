namespace Lightfinger.Platform.Services;

/// <summary>
/// The persisted key/value store of saved progress. Integers only, which is all the game keeps.
/// Writes are durable when the call returns; reads never throw.
/// </summary>
public interface ISettingsStore
{
    /// <summary>The integer under <paramref name="key"/>, or <paramref name="defaultValue"/> when absent.</summary>
    int GetInt(string key, int defaultValue);

    /// <summary>Stores <paramref name="value"/> under <paramref name="key"/> and persists the store.</summary>
    void SetInt(string key, int value);

    /// <summary>Whether <paramref name="key"/> holds a value.</summary>
    bool HasKey(string key);

    /// <summary>Deletes every key and persists the empty store.</summary>
    void DeleteAll();
}
