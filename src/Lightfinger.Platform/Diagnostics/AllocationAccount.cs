using Lightfinger.Platform.Routines;

namespace Lightfinger.Platform.Diagnostics;

/// <summary>
/// What a frame of play may allocate, told apart for the steady-frame checks: everything else a frame allocates after a
/// level's load is a fault. Two kinds are accounted, on the thread that counts, while <see cref="Counting"/> is on there:
/// <list type="bullet">
/// <item>the physics engine's own objects (<see cref="EngineBytes"/>): Jitter2 makes an arbiter for each new pair of touching
/// bodies and grows its tables and step buffers to the most it has needed, builds a body's, shape's or joint's objects when
/// a collider or joint is bound anew in play (an item's body disabled in a lock, a vision ray at the level's end), and
/// queues a body whose motion changes; a bare Jitter2 world pays these alike;</item>
/// <item>each routine started (<see cref="RoutineStarted"/>): a routine written as an iterator method is an object the compiler
/// makes at each call; the ones started most often (the hand's pose blends, the typewriter) are kept and reused instead.</item>
/// </list>
/// Off, it costs a flag test.
/// </summary>
internal static class AllocationAccount
{
    [ThreadStatic]
    private static bool t_counting;

    [ThreadStatic]
    private static long t_engineBytes;

    [ThreadStatic]
    private static Action<IEnumerator<Wait>>? t_routineStarted;

    /// <summary>Whether this thread counts (the game's thread, in a check).</summary>
    public static bool Counting
    {
        get => t_counting;
        set => t_counting = value;
    }

    /// <summary>Bytes the physics engine allocated on this thread while counting, in all.</summary>
    public static long EngineBytes => t_engineBytes;

    /// <summary>Told of every routine started on this thread while counting (before its first step).</summary>
    public static Action<IEnumerator<Wait>>? RoutineStarted
    {
        get => t_routineStarted;
        set => t_routineStarted = value;
    }

    /// <summary>Starts an engine span: pass what it returns to <see cref="EndEngine"/>.</summary>
    public static long BeginEngine() => t_counting ? GC.GetAllocatedBytesForCurrentThread() : 0;

    public static void EndEngine(long start)
    {
        if (t_counting)
        {
            t_engineBytes += GC.GetAllocatedBytesForCurrentThread() - start;
        }
    }

    public static void Started(IEnumerator<Wait> routine)
    {
        if (t_counting)
        {
            t_routineStarted?.Invoke(routine);
        }
    }
}
