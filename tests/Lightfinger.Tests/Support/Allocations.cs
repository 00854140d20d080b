namespace Lightfinger.Tests.Support;

/// <summary>
/// Measures managed allocations of steady work. A real per-iteration allocation shows in every round;
/// the test runner's own occasional work on the same thread does not, so the quietest of a few rounds
/// is what the work itself allocates.
/// </summary>
internal static class Allocations
{
    public static long QuietestRound(Action work, int rounds = 5)
    {
        long least = long.MaxValue;
        for (int i = 0; i < rounds && least > 0; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            work();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        return least;
    }
}
