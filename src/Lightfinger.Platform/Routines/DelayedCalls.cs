using System.Collections.Concurrent;
using System.Reflection;
using Lightfinger.Platform.Objects;
using Lightfinger.Platform.Services;

namespace Lightfinger.Platform.Routines;

/// <summary>
/// Calls a component's parameterless operation, named by a string, after a delay in game seconds.
/// The name is resolved when the call is scheduled (public or private, declared on the type or a base
/// type); an unknown name is logged as an error. Due calls run in the frame's delayed-call phase in the
/// order they were scheduled, never in the frame that scheduled them. Calls of destroyed components are
/// dropped. Scheduling and running calls allocate nothing once an operation's name has been resolved for its type.
/// Main thread only.
/// </summary>
public sealed class DelayedCalls
{
    private const double TimeEpsilon = 1e-6;
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> s_methods = new();

    /// <summary>Room for the calls a level keeps pending at once, made with the runtime rather than at a level's events.</summary>
    private const int InitialCapacity = 32;

    private readonly List<Pending> _pending = new(InitialCapacity);
    private readonly List<Pending?> _due = new(InitialCapacity);
    private readonly List<Pending> _cancelledDue = new(InitialCapacity);
    private readonly Stack<Pending> _free = new(InitialCapacity);
    private readonly ILog _log;
    private double _now;
    private int _frame;

    // Explicit, so the shared name cache is made with the first runtime rather than at the first call scheduled in play.
    static DelayedCalls()
    {
    }

    public DelayedCalls(ILog log)
    {
        _log = log;
        for (int i = 0; i < InitialCapacity; i++)
        {
            _free.Push(new Pending());
        }
    }

    /// <summary>Calls not yet run.</summary>
    public int Count => _pending.Count;

    /// <summary>The frame loop sets game time (seconds) and frame number before anything of the frame runs.</summary>
    public void SetClock(double now, int frame)
    {
        _now = now;
        _frame = frame;
    }

    /// <summary>Schedules <paramref name="operationName"/> of <paramref name="target"/>; false when the name is unknown.</summary>
    public bool Schedule(Component target, string operationName, float delaySeconds)
    {
        var method = s_methods.GetOrAdd((target.GetType(), operationName), static key => Resolve(key.Item1, key.Item2));
        if (method is null)
        {
            _log.Error($"Delayed call of unknown operation \"{operationName}\" on {target.GetType().Name} ({target.GameObject.Name}); nothing is scheduled.");
            return false;
        }

        var pending = _free.Count > 0 ? _free.Pop() : new Pending();
        pending.Set(target, method, _now + delaySeconds, _frame);
        _pending.Add(pending);
        return true;
    }

    /// <summary>Whether <paramref name="target"/> has a pending call of <paramref name="operationName"/>.</summary>
    public bool IsScheduled(Component target, string operationName)
    {
        foreach (var p in _pending)
        {
            if (p.Target == target && p.Method!.Name == operationName)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Drops every pending call of <paramref name="target"/>, including due calls of the running phase.</summary>
    public void CancelAll(Component target)
    {
        // Kept in order by compacting in one pass: a scene's destruction cancels the calls of every component it had,
        // and removing entries one by one moved the rest of the list each time.
        int write = 0;
        for (int read = 0; read < _pending.Count; read++)
        {
            if (_pending[read].Target == target)
            {
                Recycle(_pending[read]);
                continue;
            }

            if (write != read)
            {
                _pending[write] = _pending[read];
            }

            write++;
        }

        if (write < _pending.Count)
        {
            _pending.RemoveRange(write, _pending.Count - write);
        }

        for (int i = 0; i < _due.Count; i++)
        {
            if (_due[i]?.Target == target)
            {
                // Still referenced by the running phase's loop position: recycled when the phase ends.
                _cancelledDue.Add(_due[i]!);
                _due[i] = null;
            }
        }
    }

    /// <summary>Runs the due calls.</summary>
    public void Run()
    {
        // Due calls move out first, so a call that schedules or cancels others cannot shift what is still to run.
        int write = 0;
        for (int read = 0; read < _pending.Count; read++)
        {
            var p = _pending[read];
            if (p.Frame < _frame && p.Due <= _now + TimeEpsilon)
            {
                _due.Add(p);
            }
            else
            {
                _pending[write++] = p;
            }
        }

        _pending.RemoveRange(write, _pending.Count - write);
        for (int i = 0; i < _due.Count; i++)
        {
            var p = _due[i];
            if (p is null || p.Target!.IsDestroyed)
            {
                continue;
            }

            try
            {
                // Called through reflection rather than a delegate made per call: scheduling and running allocate nothing.
                p.Method!.Invoke(p.Target, BindingFlags.DoNotWrapExceptions, binder: null, parameters: null, culture: null);
            }
            catch (Exception ex)
            {
                _log.Error($"Delayed call {p.Method!.Name} on {p.Target} failed: {ex}");
            }
        }

        for (int i = 0; i < _due.Count; i++)
        {
            if (_due[i] is { } p)
            {
                Recycle(p);
            }
        }

        foreach (var p in _cancelledDue)
        {
            Recycle(p);
        }

        _due.Clear();
        _cancelledDue.Clear();
    }

    private void Recycle(Pending p)
    {
        p.Set(null, null, 0, 0);
        _free.Push(p);
    }

    private static MethodInfo? Resolve(Type type, string name)
    {
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m is not null && m.ReturnType == typeof(void))
            {
                return m;
            }
        }

        return null;
    }

    // A class, not a struct: lists of it share the runtime's precompiled list code, where a list of a struct of this
    // assembly has each of its methods compiled the first time it is called, mid-frame (a Replay's first cancel, say).
    // Pooled: a call that ran or was cancelled goes back to the free list.
    private sealed class Pending
    {
        public Component? Target { get; private set; }

        public MethodInfo? Method { get; private set; }

        public double Due { get; private set; }

        public int Frame { get; private set; }

        public void Set(Component? target, MethodInfo? method, double due, int frame)
        {
            Target = target;
            Method = method;
            Due = due;
            Frame = frame;
        }
    }
}
