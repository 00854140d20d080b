using Lightfinger.Platform.Objects;
using Lightfinger.Platform.Services;

namespace Lightfinger.Platform.Routines;

/// <summary>
/// Runs timed routines: iterators that yield <see cref="Wait"/> values. A routine's first step runs
/// inside <see cref="Start"/>; later steps run in <see cref="Step"/>, once per frame, in the order the
/// routines were started. Component routines end when their owner is destroyed; global routines (no
/// owner) run until they end or <see cref="StopAllGlobal"/>. Bookkeeping entries are pooled, so
/// waiting routines allocate nothing. Main thread only.
/// </summary>
public sealed class RoutineScheduler
{
    private const double TimeEpsilon = 1e-6;

    /// <summary>
    /// Room for a busy level's routines from the start, entries made with the scheduler: otherwise the first routines
    /// a level starts at its events (the count-down's end, a pick-up) would make theirs then, and the pool of ended
    /// routines would grow as they end (an officer's rounds, after the win).
    /// </summary>
    private const int InitialCapacity = 64;

    private readonly List<Entry> _running = new(InitialCapacity);
    private readonly Stack<Entry> _free = new(InitialCapacity);
    private readonly ILog _log;
    private double _now;
    private int _frame;

    public RoutineScheduler(ILog log)
    {
        _log = log;
        for (int i = 0; i < InitialCapacity; i++)
        {
            _free.Push(new Entry());
        }
    }

    /// <summary>Number of routines still running.</summary>
    public int Count
    {
        get
        {
            int n = 0;
            foreach (var e in _running)
            {
                if (e.IsRunning)
                {
                    n++;
                }
            }

            return n;
        }
    }

    /// <summary>Starts a routine owned by <paramref name="owner"/>, or a global one when it is null.</summary>
    public RoutineHandle Start(IEnumerator<Wait> routine, Component? owner = null)
    {
        var entry = _free.Count > 0 ? _free.Pop() : new Entry();
        entry.Begin(routine, owner);
        var handle = new RoutineHandle(entry, entry.Generation);
        _running.Add(entry);
        Advance(entry);
        return handle;
    }

    /// <summary>Stops the routine the handle names; a stale handle does nothing.</summary>
    public void Stop(RoutineHandle handle)
    {
        if (handle.Entry is { } entry && entry.Generation == handle.Generation)
        {
            entry.Finish();
        }
    }

    /// <summary>Stops every global routine. Component routines go on.</summary>
    public void StopAllGlobal()
    {
        foreach (var e in _running)
        {
            if (e.IsRunning && e.Owner is null)
            {
                e.Finish();
            }
        }
    }

    /// <summary>Stops every routine owned by <paramref name="owner"/>.</summary>
    public void StopOwnedBy(Component owner)
    {
        foreach (var e in _running)
        {
            if (e.IsRunning && e.Owner == owner)
            {
                e.Finish();
            }
        }
    }

    /// <summary>Sets the scheduler's clock: game time in seconds and the frame number.</summary>
    public void SetClock(double now, int frame)
    {
        _now = now;
        _frame = frame;
    }

    /// <summary>Resumes every routine whose wait is over, in start order, then recycles finished entries.</summary>
    public void Step()
    {
        // Routines started during this pass are appended and already had their first step.
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            var e = _running[i];
            if (!e.IsRunning || e.WaitFrame >= _frame)
            {
                continue;
            }

            // Destruction stops the owner's routines, but one can still be started on a destroyed component.
            if (e.Owner is { IsDestroyed: true })
            {
                e.Finish();
                continue;
            }

            if (e.WakeTime > _now + TimeEpsilon)
            {
                continue;
            }

            Advance(e);
        }

        Recycle();
    }

    private void Advance(Entry e)
    {
        bool more;
        try
        {
            more = e.Routine!.MoveNext();
        }
        catch (Exception ex)
        {
            _log.Error($"Routine of {e.Owner?.ToString() ?? "the game"} failed: {ex}");
            more = false;
        }

        if (!e.IsRunning)
        {
            return;
        }

        if (!more)
        {
            e.Finish();
            return;
        }

        var wait = e.Routine!.Current;
        e.WaitFrame = _frame;
        e.WakeTime = wait.IsSeconds ? _now + wait.DurationSeconds : double.NegativeInfinity;
    }

    private void Recycle()
    {
        int write = 0;
        for (int read = 0; read < _running.Count; read++)
        {
            var e = _running[read];
            if (e.IsRunning)
            {
                _running[write++] = e;
            }
            else
            {
                e.Generation++;
                _free.Push(e);
            }
        }

        _running.RemoveRange(write, _running.Count - write);
    }

    /// <summary>One routine's state; recycled after the routine ends, with a new generation.</summary>
    internal sealed class Entry
    {
        public IEnumerator<Wait>? Routine { get; private set; }

        public Component? Owner { get; private set; }

        public int Generation { get; set; }

        public bool IsRunning { get; private set; }

        public int WaitFrame { get; set; }

        public double WakeTime { get; set; }

        public void Begin(IEnumerator<Wait> routine, Component? owner)
        {
            Routine = routine;
            Owner = owner;
            IsRunning = true;
            WaitFrame = int.MinValue;
            WakeTime = double.NegativeInfinity;
        }

        public void Finish()
        {
            if (!IsRunning)
            {
                return;
            }

            IsRunning = false;
            Routine?.Dispose();
            Routine = null;
            Owner = null;
        }
    }
}
