/*
 * Drives a RoutineScheduler by hand and counts how often its routines run. Advance moves _now and
 * _frame on, hands them to SetClock and then calls Step, because the time has to be set before the
 * step that reads it. Counter is the routine several tests share, and its run count tells how far
 * it has got. The tests about component-owned routines go through a whole test runtime instead,
 * and the last two tests measure allocated bytes.
 */
using Lightfinger.Platform.Routines;
using Lightfinger.Tests.Support;

namespace Lightfinger.Tests.Engine;

public sealed class RoutineSchedulerTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the scheduler, the clock and the
    /// frame number start fresh.
    /// </summary>
    private readonly RoutineScheduler _scheduler = new(new RecordingLog());
    private double _now;
    private int _frame;

    /// <summary>
    /// One call is one frame: the frame number goes up by one whatever the seconds are, and
    /// Wait.NextFrame depends on that number.
    /// </summary>
    private void Advance(double seconds)
    {
        _now += seconds;
        _frame++;
        _scheduler.SetClock(_now, _frame);
        _scheduler.Step();
    }

    /// <summary>
    /// Counts once before each yield and once more after the last, so a routine that reaches its
    /// end leaves steps + 1, which is 3 for two steps. The count sits in an array because an
    /// iterator cannot take a ref parameter.
    /// </summary>
    private static IEnumerator<Wait> Counter(int[] runs, Wait wait, int steps)
    {
        for (int i = 0; i < steps; i++)
        {
            runs[0]++;
            yield return wait;
        }

        runs[0]++;
    }

    [Fact]
    public void WaitSeconds_ResumesExactlyWhenTheClockReachesTheWait()
    {
        var runs = new int[1];
        _scheduler.SetClock(0, 0);
        _scheduler.Start(Counter(runs, Wait.Seconds(0.5f), 2));
        Assert.Equal(1, runs[0]); // first step runs inside Start

        // The waits fall due at 0.5 s and, counted from there, at 1.0 s, hence the changes at the
        // fifth and tenth entries. Ten additions of 0.1 in double come to 0.9999999999999999, so
        // the tenth entry holds only if the scheduler tolerates that rounding.
        int[] expected = { 1, 1, 1, 1, 2, 2, 2, 2, 2, 3, 3 };
        for (int i = 0; i < expected.Length; i++)
        {
            Advance(0.1);
            Assert.True(expected[i] == runs[0], $"after {(i + 1) * 0.1:0.0}s expected {expected[i]} runs, got {runs[0]}");
        }

        Assert.Equal(0, _scheduler.Count);
    }

    [Fact]
    public void NextFrame_ResumesOncePerFrame_NeverInTheFrameItWasIssued()
    {
        var runs = new int[1];
        _frame = 5;
        _scheduler.SetClock(0, _frame);
        _scheduler.Start(Counter(runs, Wait.NextFrame, 3));
        _scheduler.Step(); // same frame: nothing
        Assert.Equal(1, runs[0]);
        Advance(0.016);
        Advance(0.016);
        Assert.Equal(3, runs[0]);
        // The first of these two frames runs the code after the last yield, which makes 4; the
        // second finds the routine ended.
        Advance(0.016);
        Advance(0.016);
        Assert.Equal(4, runs[0]);
    }

    [Fact]
    public void Stop_DuringItsOwnRun_EndsTheRoutineAndAStaleHandleDoesNothing()
    {
        var runs = new int[1];
        // Start runs the first step before it returns, so self is still default during run 1. By
        // run 3, where the stop happens, the real handle has been assigned.
        RoutineHandle self = default;
        IEnumerator<Wait> SelfStopping()
        {
            while (true)
            {
                runs[0]++;
                if (runs[0] == 3)
                {
                    // The body still goes on to the yield below, and the wait it hands back must
                    // not revive the routine.
                    _scheduler.Stop(self);
                }

                yield return Wait.NextFrame;
            }
        }

        _scheduler.SetClock(0, 0);
        self = _scheduler.Start(SelfStopping());
        for (int i = 0; i < 5; i++)
        {
            Advance(0.016);
        }

        // Run 1 happens in Start and runs 2 and 3 in the first two frames; the other three frames
        // add nothing.
        Assert.Equal(3, runs[0]);
        Assert.False(self.IsRunning);

        // The stale handle must not stop a new routine that reuses the pooled entry.
        var other = new int[1];
        var fresh = _scheduler.Start(Counter(other, Wait.NextFrame, 10));
        _scheduler.Stop(self);
        Advance(0.016);
        Assert.True(fresh.IsRunning);
        Assert.Equal(2, other[0]);
        _scheduler.Stop(default);
    }

    [Fact]
    public void StopAllGlobal_EndsGlobalRoutinesOnly_AndRoutinesStepInStartOrder()
    {
        var order = new List<string>();
        IEnumerator<Wait> Named(string name)
        {
            while (true)
            {
                // Yielding before the name is added means that starting the routine records
                // nothing and one frame gives one entry.
                yield return Wait.NextFrame;
                order.Add(name);
            }
        }

        var runtime = TestRuntime.Create(_ => { });
        var owner = runtime.CreateObject("Owner").AddComponent<Probe>();
        runtime.Routines.Start(Named("g1"));
        owner.StartRoutine(Named("c1"));
        runtime.Routines.Start(Named("g2"));
        runtime.Frames(1);
        Assert.Equal(new[] { "g1", "c1", "g2" }, order);

        runtime.Routines.StopAllGlobal();
        order.Clear();
        runtime.Frames(2);
        Assert.Equal(new[] { "c1", "c1" }, order);

        // Destroying the object has to end c1 as well, or the count would stay at 1.
        runtime.Destroy(owner.GameObject);
        runtime.Frames(2);
        Assert.Equal(0, runtime.Routines.Count);
    }

    [Fact]
    public void ARoutineStartedOnAnAlreadyDestroyedComponent_EndsInsteadOfRunningOn()
    {
        var runtime = TestRuntime.Create(_ => { });
        var owner = runtime.CreateObject("Owner").AddComponent<Probe>();
        // Destroyed before the start, so no later destruction is left to end the routine: the dead
        // owner itself has to be noticed.
        owner.DestroyImmediate();
        var runs = new int[1];

        var handle = owner.StartRoutine(Counter(runs, Wait.NextFrame, 100));
        runtime.Frames(3);

        Assert.False(handle.IsRunning);
        Assert.Equal(1, runs[0]); // only the first step, which runs inside the start
        Assert.Equal(0, runtime.Routines.Count);
    }

    [Fact]
    public void WaitingRoutines_AllocateNothingPerStep()
    {
        static IEnumerator<Wait> Sleeper()
        {
            while (true)
            {
                yield return Wait.Seconds(1000f);
            }
        }

        _scheduler.SetClock(0, 0);
        for (int i = 0; i < 100; i++)
        {
            _scheduler.Start(Sleeper());
        }

        // One step outside the measurement takes the first-time costs. The 300 steps inside add
        // 4.8 s, far below the 1000 s wait.
        Advance(0.016);
        Assert.Equal(0, Allocations.QuietestRound(() =>
        {
            for (int i = 0; i < 300; i++)
            {
                Advance(0.016);
            }
        }));
    }

    [Fact]
    public void RoutinesEndingOneByOne_LongAfterTheyStarted_AllocateNothingAsTheyEnd()
    {
        static IEnumerator<Wait> Lasting(float seconds)
        {
            yield return Wait.Seconds(seconds);
        }

        // A first scheduler runs the same steps, so only the second one's own pool is measured, not code warming up.
        long allocated = 0;
        foreach (var scheduler in new[] { new RoutineScheduler(new RecordingLog()), _scheduler })
        {
            scheduler.SetClock(0, 0);
            for (int i = 0; i < 40; i++)
            {
                // The ends are spread from 1.0 to 4.9 s. The clock below runs from 0.516 to 5.3 s,
                // so the first routine ends at frame 32 and the last around frame 275.
                scheduler.Start(Lasting(1f + (i * 0.1f)));
            }

            // Taken after the starts, because creating the iterators does allocate.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int frame = 1; frame <= 300; frame++)
            {
                scheduler.SetClock(0.5 + (frame * 0.016), frame);
                scheduler.Step();
            }

            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(0, scheduler.Count);
        }

        Assert.Equal(0, allocated);
    }

    private sealed class Probe : Lightfinger.Platform.Objects.Component
    {
    }
}
