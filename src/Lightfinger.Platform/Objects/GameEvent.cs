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

    // The listeners as of the last raise, copied in place when they changed; a raise from inside a raise, which still
    // iterates it, copies into a new one instead. Grown as listeners are added (at a level's load), not when raised.
    private Action[] _snapshot = [];
    private int _snapshotCount;
    private int _raising;
    private bool _dirty;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener)
    {
        _listeners.Add(listener);
        _dirty = true;
        if (_raising == 0 && _snapshot.Length < _listeners.Count)
        {
            _snapshot = new Action[Math.Max(4, _listeners.Capacity)];
            _snapshotCount = 0;
            _dirty = true;
        }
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

    /// <summary>Calls every listener in order. Allocates nothing unless raised from one of its own listeners after a change.</summary>
    public void Invoke()
    {
        if (_dirty)
        {
            if (_raising > 0 || _snapshot.Length < _listeners.Count)
            {
                _snapshot = new Action[_listeners.Count];
            }
            else
            {
                Array.Clear(_snapshot, _listeners.Count, _snapshotCount - Math.Min(_snapshotCount, _listeners.Count));
            }

            _listeners.CopyTo(_snapshot);
            _snapshotCount = _listeners.Count;
            _dirty = false;
        }

        var listeners = _snapshot;
        int count = _snapshotCount;
        _raising++;
        try
        {
            for (int i = 0; i < count; i++)
            {
                listeners[i]();
            }
        }
        finally
        {
            _raising--;
        }
    }
}
