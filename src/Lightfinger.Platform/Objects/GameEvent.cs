namespace Lightfinger.Platform.Objects;

/// <summary>
/// An event object that can be handed around: listeners without arguments, called in the order they
/// were added. Adding or removing listeners while it is being raised takes effect from the next raise.
/// A listener's exception is not caught here: it skips the remaining listeners and reaches the caller (inside
/// a component callback, the engine logs it). Main thread only.
/// </summary>
public sealed class GameEvent
{
    private readonly List<Action> _listeners = new();
    private Action[] _snapshot = [];
    private bool _dirty;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener)
    {
        _listeners.Add(listener);
        _dirty = true;
    }

    /// <summary>Removes the first listener equal to <paramref name="listener"/>.</summary>
    public void RemoveListener(Action listener)
    {
        if (_listeners.Remove(listener))
        {
            _dirty = true;
        }
    }

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _dirty = true;
    }

    /// <summary>Calls every listener in order.</summary>
    public void Invoke()
    {
        if (_dirty)
        {
            _snapshot = _listeners.ToArray();
            _dirty = false;
        }

        foreach (var listener in _snapshot)
        {
            listener();
        }
    }
}
