/*
 * Tests GameEvent: changes to its listeners during a raise wait for the next raise, and changing
 * and raising it costs no allocation once warm. Listeners leave a trace in a list or a counter,
 * which the checks compare.
 */
using Lightfinger.Platform.Objects;

namespace Lightfinger.Tests.Engine;

public sealed class GameEventTests
{
    [Fact]
    public void ListenersChangedWhileRaising_TakeEffectFromTheNextRaise_NestedRaisesIncluded()
    {
        var e = new GameEvent();
        var calls = new List<string>();
        Action late = () => calls.Add("late");
        Action? first = null;
        first = () =>
        {
            calls.Add("first");
            // True only on the first call, which keeps the nested raise from recursing.
            if (calls.Count == 1)
            {
                e.AddListener(late);
                e.RemoveListener(first!);
                e.Invoke(); // nested: sees the change, while the outer raise keeps its own list
            }
        };
        e.AddListener(first);
        e.AddListener(() => calls.Add("second"));

        e.Invoke();
        // The nested raise gives "second", "late"; the outer one then finishes its old list with
        // "second" and never reaches "late".
        Assert.Equal(["first", "second", "late", "second"], calls);

        calls.Clear();
        e.Invoke();
        Assert.Equal(["second", "late"], calls);

        e.RemoveAllListeners();
        calls.Clear();
        e.Invoke();
        Assert.Empty(calls);
    }

    [Fact]
    public void RaisingAfterItsListenersChanged_AllocatesNothing()
    {
        var e = new GameEvent();
        int count = 0;
        Action a = () => count++;
        Action b = () => count += 10;
        e.AddListener(a);
        e.AddListener(b);
        e.Invoke();
        // The first removal in a process makes the runtime's default comparer for the listener type (once, not ours).
        e.RemoveListener(a);
        e.AddListener(a);
        e.Invoke();

        long before = GC.GetAllocatedBytesForCurrentThread();
        e.RemoveListener(a);
        e.Invoke();
        e.AddListener(a);
        e.Invoke();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // The raises add 11, 11, 10 (a removed) and 11.
        Assert.Equal(43, count);
        Assert.Equal(0, allocated);
    }
}
