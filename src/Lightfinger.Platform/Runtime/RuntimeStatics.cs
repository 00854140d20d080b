namespace Lightfinger.Platform.Runtime;

/// <summary>
/// Storage for state that the game's own code keeps in statics (per-type singletons, static events).
/// Each runtime has its own, so two games in one process never share it. Entries are created on first
/// use and live as long as the runtime.
/// </summary>
public sealed class RuntimeStatics
{
    private readonly Dictionary<Type, object> _entries = new();

    /// <summary>The runtime's single instance of <typeparamref name="T"/>.</summary>
    public T Get<T>()
        where T : class, new()
    {
        if (!_entries.TryGetValue(typeof(T), out var entry))
        {
            entry = new T();
            _entries.Add(typeof(T), entry);
        }

        return (T)entry;
    }
}
