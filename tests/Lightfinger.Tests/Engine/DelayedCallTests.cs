/*
 * Tests Invoke, which schedules a component's method by name to run after a delay in game time.
 * Each test creates components on a runtime, schedules calls, advances frames, then reads what the
 * calls left behind: recorded times, counters, log messages or the number of calls still pending.
 * The small components declared first are the targets, and one of them destroys another component
 * from inside a running call. The cases cover timing and order, calls dropped with their target,
 * calls that throw, and allocation.
 */
using Lightfinger.Platform.Objects;
using Lightfinger.Platform.Services;
using Lightfinger.Tests.Support;

namespace Lightfinger.Tests.Engine;

public sealed class DelayedCallTests
{
    /// <summary>
    /// Both methods write to one list, Public the game time and Private the same time negated, so
    /// the sign of an entry tells which of them ran.
    /// </summary>
    private sealed class Target : Component
    {
        public readonly List<double> calls = new();

        public void Public() => calls.Add(Runtime.Time.Time);

        private void Private() => calls.Add(-Runtime.Time.Time);
    }

    /// <summary>
    /// The methods are reached only through the names passed to Invoke, so renaming one means
    /// changing those strings too.
    /// </summary>
    private sealed class Counter : Component
    {
        public int count;

        private void Count() => count++;

        private void Throw() => throw new InvalidOperationException("the call's own failure");
    }

    /// <summary>
    /// Destroys its victim while the runtime is in the middle of running due calls. The victim must
    /// be set before the call comes due.
    /// </summary>
    private sealed class Destroyer : Component
    {
        public Component? victim;

        private void DestroyVictim() => victim!.DestroyImmediate();
    }

    [Fact]
    public void Invoke_RunsTheNamedOperationOnceAfterTheDelay()
    {
        var runtime = TestRuntime.Create(_ => { });
        var target = runtime.CreateObject("T").AddComponent<Target>();
        target.Invoke("Public", 0.5f);
        target.Invoke("Private", 0f);

        // Half a second is 30 frames here, so after 29 only the zero-delay call has run and the
        // next frame brings the other.
        runtime.Frames(29);
        Assert.Single(target.calls); // the zero delay ran in the next frame
        runtime.Frames(1);
        Assert.Equal(2, target.calls.Count);
        Assert.Equal(0.5, target.calls[1], 3);
        // Another second of frames shows that a call runs once and does not repeat.
        runtime.Frames(60);
        Assert.Equal(2, target.calls.Count);
    }

    [Fact]
    public void Invoke_OfAnUnknownName_LogsAClearErrorAndSchedulesNothing()
    {
        var log = new RecordingLog();
        var runtime = TestRuntime.Create(log, _ => { });
        var target = runtime.CreateObject("T").AddComponent<Target>();

        target.Invoke("NoSuchThing", 0.1f);
        runtime.Frames(10);

        // The message must name both the missing method and the component type, which is what a
        // reader needs to find the bad call.
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("NoSuchThing") && m.Contains(nameof(Target)));
        Assert.Equal(0, runtime.DelayedCalls.Count);
    }

    [Fact]
    public void Invoke_OnADestroyedObject_IsDropped()
    {
        var runtime = TestRuntime.Create(_ => { });
        var target = runtime.CreateObject("T").AddComponent<Target>();
        target.Invoke("Public", 0.1f);
        runtime.Destroy(target.GameObject);
        // 20 frames go well past the 0.1 s delay, so an empty list means the call was dropped and
        // not merely late.
        runtime.Frames(20);
        Assert.Empty(target.calls);
        Assert.Equal(0, runtime.DelayedCalls.Count);
    }

    [Fact]
    public void DestroyingOneTarget_DropsOnlyItsCalls_AndTheOthersRunInTheOrderTheyWereMade()
    {
        var runtime = TestRuntime.Create(_ => { });
        var keep = runtime.CreateObject("Keep").AddComponent<Target>();
        var gone = runtime.CreateObject("Gone").AddComponent<Target>();
        // The two targets' calls are interleaved, so dropping one target's calls has to take
        // entries from between the ones that stay.
        gone.Invoke("Public", 0.1f);
        keep.Invoke("Public", 0.1f);
        gone.Invoke("Private", 0.1f);
        keep.Invoke("Private", 0.1f);
        gone.Invoke("Public", 0.1f);

        runtime.Destroy(gone.GameObject);
        runtime.Frames(1);
        // One frame is too early for any 0.1 s call, so the two left of five are exactly those of
        // the surviving target.
        Assert.Equal(2, runtime.DelayedCalls.Count);
        runtime.Frames(10);

        Assert.Empty(gone.calls);
        Assert.Equal(2, keep.calls.Count);
        Assert.True(keep.calls[0] > 0 && keep.calls[1] < 0, "Public was made first and runs first");
    }

    [Fact]
    public void ADueCall_ThatCancelsAnEarlierPendingCall_DoesNotHoldBackTheNextDueCall()
    {
        var runtime = TestRuntime.Create(_ => { });
        var obj = runtime.CreateObject("T");
        var victim = obj.AddComponent<Target>();
        var destroyer = obj.AddComponent<Destroyer>();
        var witness = obj.AddComponent<Target>();
        destroyer.victim = victim;
        victim.Invoke("Public", 10f); // pending ahead of the due calls; cancelled when its component goes
        destroyer.Invoke("DestroyVictim", 0f);
        witness.Invoke("Public", 0f);

        // The destroyer's call removes the victim's entry, which lies ahead of it, during the
        // pass. A pass that lost its place when the entries moved up would skip the witness until
        // a later frame.
        runtime.Frames(1);

        Assert.True(victim.IsDestroyed);
        Assert.Single(witness.calls);
        // Zero although the victim's 10 s were far from over: its call left with the component.
        Assert.Equal(0, runtime.DelayedCalls.Count);
    }

    [Fact]
    public void ACallCancelledWhileDue_IsRecycledOnce_SoEveryLaterCallRunsOnItsOwnTarget()
    {
        var runtime = TestRuntime.Create(_ => { });
        var obj = runtime.CreateObject("T");
        var destroyer = obj.AddComponent<Destroyer>();
        var victim = obj.AddComponent<Target>();
        destroyer.victim = victim;
        // Scheduled before the victim's call, so it runs first and cancels a call that is already
        // due.
        destroyer.Invoke("DestroyVictim", 0f);
        victim.Invoke("Public", 0f); // due in the same pass, cancelled from inside it
        runtime.Frames(1);

        // More calls than the runtime keeps ready: a call recycled twice would serve two of them and lose one.
        var counters = Enumerable.Range(0, 40).Select(i => runtime.CreateObject("C" + i).AddComponent<Counter>()).ToList();
        foreach (var c in counters)
        {
            c.Invoke("Count", 0f);
        }

        runtime.Frames(2);

        Assert.Empty(victim.calls);
        // Exactly one each: a lost call would leave a 0, and a call run on the wrong target would
        // leave a 2.
        Assert.All(counters, c => Assert.Equal(1, c.count));
    }

    [Fact]
    public void SchedulingAndRunningCalls_AllocatesNothing_OnceTheOperationIsKnown()
    {
        var runtime = TestRuntime.Create(_ => { });
        var counter = runtime.CreateObject("T").AddComponent<Counter>();
        // Five frames outlast the 0.05 s delay, so both calls finish inside the round and none
        // carries over into the measured one.
        void Round()
        {
            counter.Invoke("Count", 0f);
            counter.Invoke("Count", 0.05f);
            for (int i = 0; i < 5; i++)
            {
                runtime.Frame(1f / 60f);
            }
        }

        for (int i = 0; i < 10; i++)
        {
            Round(); // the name resolved, the call's invoker made
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        Round();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Ten warm-up rounds and the measured one, two calls each; this proves that the measured
        // round really ran its calls.
        Assert.Equal(22, counter.count);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void ACallThatThrows_IsLoggedWithItsOwnException_AndTheNextCallsRun()
    {
        var log = new RecordingLog();
        var runtime = TestRuntime.Create(log, _ => { });
        var counter = runtime.CreateObject("T").AddComponent<Counter>();
        // Made first, so the Count call after it shows that the failure did not end the pass.
        counter.Invoke("Throw", 0f);
        counter.Invoke("Count", 0f);

        runtime.Frames(1);

        var error = Assert.Single(log.Messages(LogLevel.Error));
        Assert.Contains("Delayed call Throw", error);
        Assert.Contains("InvalidOperationException: the call's own failure", error);
        // The exception must be logged as thrown, not inside the wrapper that reflection puts
        // around it.
        Assert.DoesNotContain("TargetInvocationException", error);
        Assert.Equal(1, counter.count);
    }
}
