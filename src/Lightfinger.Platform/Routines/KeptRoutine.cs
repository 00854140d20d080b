namespace Lightfinger.Platform.Routines;

/// <summary>
/// A routine written as a state machine on a numbered <see cref="Step"/>, made once by its owner and restarted: starting it
/// allocates nothing, where an iterator method makes a new object at each call. It is <see cref="InUse"/> from
/// <see cref="Started"/> until the scheduler ends it (by <see cref="Dispose"/>), so an owner that may start it again while
/// it still runs makes a second one for that start instead.
/// </summary>
public abstract class KeptRoutine : IEnumerator<Wait>
{
    /// <inheritdoc/>
    public Wait Current { get; protected set; }

    object System.Collections.IEnumerator.Current => Current;

    /// <summary>Whether it has been started and not yet ended.</summary>
    public bool InUse { get; private set; }

    /// <summary>Where the routine goes on from at its next <see cref="MoveNext"/>; 0 at its start.</summary>
    protected int Step { get; set; }

    /// <inheritdoc/>
    public abstract bool MoveNext();

    /// <summary>Not supported: an owner restarts it with its own begin method.</summary>
    public void Reset() => throw new NotSupportedException();

    /// <summary>Ends it (the scheduler calls this when it finishes or is stopped) and lets go of what it holds.</summary>
    public void Dispose()
    {
        InUse = false;
        OnEnded();
    }

    /// <summary>Marks it started from its first step; call from the owner's begin method.</summary>
    protected void Started()
    {
        InUse = true;
        Step = 0;
    }

    /// <summary>Lets go of the owner and what the run held.</summary>
    protected abstract void OnEnded();
}
