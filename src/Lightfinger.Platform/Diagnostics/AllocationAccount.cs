namespace Lightfinger.Platform.Diagnostics;

/// <summary>
/// What a frame of play may allocate, told apart for the steady-frame checks: everything else a frame allocates after a
/// level's load is a fault. One kind is accounted, on the thread that counts, while <see cref="Counting"/> is on there:
/// the physics engine's own objects (<see cref="EngineBytes"/>): Jitter2 makes an arbiter for each new pair of touching
/// bodies and grows its tables and step buffers to the most it has needed, builds a body's, shape's or joint's objects when
/// a collider or joint is bound anew in play (an item's body disabled in a lock, a vision ray at the level's end), and
/// queues a body whose motion changes; a bare Jitter2 world pays these alike. (A routine started in play is a kept
/// object, restarted, never an iterator method's new object: see <see cref="Routines.KeptRoutine"/>.)
/// Off, it costs a flag test.
/// </summary>
internal static class AllocationAccount
{
    [ThreadStatic]
    private static bool t_counting;

    [ThreadStatic]
    private static long t_engineBytes;

    /// <summary>Whether this thread counts (the game's thread, in a check).</summary>
    public static bool Counting
    {
        get => t_counting;
        set => t_counting = value;
    }

    /// <summary>Bytes the physics engine allocated on this thread while counting, in all.</summary>
    public static long EngineBytes => t_engineBytes;

    /// <summary>Starts an engine span: pass what it returns to <see cref="EndEngine"/>.</summary>
    public static long BeginEngine() => t_counting ? GC.GetAllocatedBytesForCurrentThread() : 0;

    public static void EndEngine(long start)
    {
        if (t_counting)
        {
            t_engineBytes += GC.GetAllocatedBytesForCurrentThread() - start;
        }
    }
}
