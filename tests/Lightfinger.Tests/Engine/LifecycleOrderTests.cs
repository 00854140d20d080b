/*
 * Pins down the order in which components get their callbacks, including changes made in the
 * middle of a frame, and checks that an exception in a callback or in the input source does not
 * stop the frame. Logger appends "object.callback" to a shared list, and Director runs a test's
 * own code during its update. Each test that uses Logger must point Logger.Sink at its own list
 * before it adds one, or the wake and enable entries are lost.
 */
using Lightfinger.Platform.Objects;
using Lightfinger.Tests.Support;

namespace Lightfinger.Tests.Engine;

public sealed class LifecycleOrderTests
{
    /// <summary>
    /// Sink belongs to the thread, so tests running on other threads do not write into this list.
    /// While it is null, entries are dropped.
    /// </summary>
    private sealed class Logger : Component
    {
        // Set before objects are built, so the wake and enable callbacks are recorded too.
        [ThreadStatic]
        public static List<string>? Sink;

        protected internal override void OnWake() => Log("wake");

        protected internal override void OnEnabled() => Log("enable");

        protected internal override void OnDisabled() => Log("disable");

        protected internal override void OnFirstFrame() => Log("first");

        protected internal override void OnPhysicsStep() => Log("step");

        protected internal override void OnUpdate() => Log("update");

        protected internal override void OnLateUpdate() => Log("late");

        protected internal override void OnDestroyed() => Log("destroy");

        protected internal override void OnQuit() => Log("quit");

        private void Log(string what) => Sink?.Add($"{GameObject.Name}.{what}");
    }

    /// <summary>Does scripted things to other objects during its update in given frames.</summary>
    private sealed class Director : Component
    {
        public Action<int>? onFrame;

        protected internal override void OnUpdate() => onFrame?.Invoke(Runtime.Time.FrameCount);
    }

    [Fact]
    public void Callbacks_OverSeveralFramesWithMidFrameChanges_RunInTheDocumentedOrder()
    {
        var log = new List<string>();
        Logger.Sink = log;
        GameObject? a = null;
        GameObject? b = null;
        var runtime = TestRuntime.Create(scene =>
        {
            a = scene.CreateObject("A");
            a.AddComponent<Logger>();
            b = scene.CreateObject("B");
            b.AddComponent<Logger>();
        });

        // Both woke before either was enabled.
        Assert.Equal(new[] { "A.wake", "B.wake", "A.enable", "B.enable" }, log);
        // Drops the start-up entries, so the expected list begins with frame 1.
        log.Clear();

        GameObject? c = null;
        // Created after A and B, so its update runs after theirs. That is why B still gets its
        // update in frame 3 before it is disabled.
        var director = runtime.CreateObject("Director").AddComponent<Director>();
        director.onFrame = frame =>
        {
            switch (frame)
            {
                // C joins after the update pass has begun and gets no update or physics step in
                // this frame, only its first-frame callback and its late update.
                case 2:
                    // Created mid-frame: wakes and enables at once, first frame before the late updates.
                    c = runtime.CreateObject("C");
                    c.AddComponent<Logger>();
                    break;
                case 3:
                    b!.SetActive(false);
                    break;
                // B goes to the end of the order when it comes back: late updates run A, C, B in
                // this frame, and C precedes B in the next. Destroy only marks A, which still gets
                // its late update before it is disabled and destroyed.
                case 4:
                    b!.SetActive(true);
                    runtime.Destroy(a!);
                    break;
            }
        };

        runtime.Frames(5);
        // A is gone by now and gets no quit callback. B comes before C here, although C runs first
        // in frame 5.
        runtime.Quit();

        string[] expected =
        {
            // frame 1: one physics step at 60 fps
            "A.first", "B.first", "A.step", "B.step", "A.update", "B.update", "A.late", "B.late",
            // frame 2: C arrives during the updates
            "A.step", "B.step", "A.update", "B.update", "C.wake", "C.enable", "C.first", "A.late", "B.late", "C.late",
            // frame 3: B is deactivated mid-frame and gets nothing more
            "A.step", "B.step", "C.step", "A.update", "B.update", "B.disable", "C.update", "A.late", "C.late",
            // frame 4: B comes back (no second wake or first frame), A is destroyed at the end of the frame
            "A.step", "C.step", "A.update", "B.enable", "C.update", "A.late", "C.late", "B.late", "A.disable", "A.destroy",
            // frame 5
            "C.step", "B.step", "C.update", "B.update", "C.late", "B.late",
            "B.quit", "C.quit",
        };
        Assert.Equal(expected, log);
        Assert.True(a!.IsDestroyed);
        Assert.False(a.IsAlive());
    }

    [Fact]
    public void Component_AddedToInactiveObject_WakesOnlyWhenActivated()
    {
        var log = new List<string>();
        Logger.Sink = log;
        var runtime = TestRuntime.Create(_ => { });
        var obj = runtime.CreateObject("Late");
        // Deactivated before the component is added, so two whole frames pass without even a wake.
        obj.SetActive(false);
        obj.AddComponent<Logger>();
        runtime.Frames(2);
        Assert.Empty(log);

        obj.SetActive(true);
        runtime.Frames(1);
        // The first active frame is a full one: the first-frame callback comes before the physics
        // step, then update and late update.
        Assert.Equal(new[] { "Late.wake", "Late.enable", "Late.first", "Late.step", "Late.update", "Late.late" }, log);
    }

    [Fact]
    public void DestroyImmediate_RemovesOnlyTheComponent_AndReferencesReadAsMissing()
    {
        var log = new List<string>();
        Logger.Sink = log;
        var runtime = TestRuntime.Create(_ => { });
        var obj = runtime.CreateObject("Obj");
        var logger = obj.AddComponent<Logger>();
        var other = obj.AddComponent<Director>();

        // No frame runs in this test, so the disable and destroy callbacks must happen inside this
        // call.
        logger.DestroyImmediate();

        Assert.Equal(new[] { "Obj.wake", "Obj.enable", "Obj.disable", "Obj.destroy" }, log);
        Assert.False(logger.IsAlive());
        Assert.Null(obj.GetComponent<Logger>());
        Assert.Same(other, obj.GetComponent<Director>());
        Assert.True(obj.IsAlive());
    }

    private sealed class Thrower : Component
    {
        public int updates;

        protected internal override void OnUpdate()
        {
            // Counted before the throw, so a total of 2 shows that the component is still called
            // in the frame after its first failure.
            updates++;
            throw new InvalidOperationException("boom");
        }
    }

    [Fact]
    public void Callback_ThatThrows_IsLoggedAndTheFrameGoesOn()
    {
        var log = new RecordingLog();
        var runtime = TestRuntime.Create(log, _ => { });
        var thrower = runtime.CreateObject("T").AddComponent<Thrower>();
        var logs = new List<string>();
        Logger.Sink = logs;
        // Created after the thrower, so its update comes later in the same frame and shows that
        // the pass went on past the exception.
        runtime.CreateObject("L").AddComponent<Logger>();

        runtime.Frames(2);

        Assert.Equal(2, thrower.updates);
        Assert.Equal(2, logs.Count(l => l == "L.update"));
        // One error for each throw: a repeated failure is logged again.
        Assert.Equal(2, log.Count(Lightfinger.Platform.Services.LogLevel.Error));
    }

    /// <summary>
    /// Fails on each sample, so both frames of the test have to get past it.
    /// </summary>
    private sealed class ThrowingInput : Lightfinger.Platform.Input.IInputSource
    {
        public void Sample(int frame, Lightfinger.Platform.Input.InputState state) => throw new InvalidOperationException("no device");
    }

    [Fact]
    public void InputSource_ThatThrows_IsLoggedAndTheFrameGoesOn()
    {
        var log = new RecordingLog();
        // Built directly from options, so that the throwing input source can be passed in.
        var runtime = new Lightfinger.Platform.Runtime.GameRuntime(new Lightfinger.Platform.Runtime.GameRuntimeOptions
        {
            Scenes = [new Lightfinger.Platform.Runtime.CodeSceneSource("empty", _ => { })],
            Log = log,
            Input = new ThrowingInput(),
        });
        runtime.Boot();
        var logs = new List<string>();
        Logger.Sink = logs;
        runtime.CreateObject("L").AddComponent<Logger>();

        runtime.Frames(2);

        // Both updates ran, so a failed sample costs neither the frame it happens in nor the next.
        Assert.Equal(2, logs.Count(l => l == "L.update"));
        Assert.Contains(log.Messages(Lightfinger.Platform.Services.LogLevel.Error), m => m.Contains("no device"));
    }
}
