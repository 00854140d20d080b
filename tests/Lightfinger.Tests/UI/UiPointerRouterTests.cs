/*
 * Checks how pointer presses reach buttons, sliders and panels, and when the UI captures the
 * pointer. Fixture boots a runtime with a small canvas; a test queues events with At, then Run
 * steps frames and returns the capture flag of each. Frame numbers start at 1 and carry on across
 * Run calls on one fixture, so entry i of a first run belongs to frame i + 1. The last test calls
 * Click directly and covers the bindings without any pointer.
 */
using Lightfinger.Platform.Content;
using System.Numerics;
using Lightfinger.Platform.Input;
using Lightfinger.Platform.Objects;
using Lightfinger.Platform.Runtime;
using Lightfinger.Platform.UI;
using Lightfinger.Tests.Desktop;
using Lightfinger.Tests.Support;

namespace Lightfinger.Tests.UI;

public sealed class UiPointerRouterTests
{
    // A 1080×1920 screen; the canvas matches width, so reference pixels are screen pixels.
    private sealed class Fixture
    {
        /// <summary>
        /// Handed to the input source while still empty and filled by At afterwards, so the source
        /// has to go on reading this same list.
        /// </summary>
        public readonly List<ScriptedInputEvent> Script = [];
        public GameRuntime Runtime = null!;
        public Button Play = null!;
        public Button Covered = null!;
        public Slider Volume = null!;
        public int PlayClicks;
        public int CoveredClicks;

        public Fixture()
        {
            Runtime = new GameRuntime(new GameRuntimeOptions
            {
                Scenes = [new CodeSceneSource("ui", Build)],
                Input = new ScriptedPointer(Script),
                Log = new RecordingLog(),
            });
            // Boot runs Build, which assigns the buttons and the slider; subscribing to their
            // events any earlier would hit null.
            Runtime.Boot();
            Play.Clicked += () => PlayClicks++;
            Covered.Clicked += () => CoveredClicks++;
        }

        public void At(int frame, ScriptedInputKind kind, float x, float y) => Script.Add(new(frame, kind, x, y, null));

        public List<bool> Run(int frames)
        {
            var captured = new List<bool>();
            for (var i = 0; i < frames; i++)
            {
                Runtime.Frame(TestRuntime.FrameSeconds);
                captured.Add(Runtime.Input.Pointer.CapturedByUi);
            }

            return captured;
        }

        /// <summary>
        /// Creation order matters: Popup comes after Covered and encloses it, so it is drawn on top
        /// and takes presses meant for the button. The remaining space, such as (700, 900), is left
        /// empty for presses off the UI.
        /// </summary>
        private void Build(Scene scene)
        {
            var canvas = scene.CreateObject("Canvas");
            canvas.AddComponent<UiCanvas>().Match = 0;
            Play = Box(canvas, "Play", 100, 100, 300, 200).AddComponent<Button>();
            Covered = Box(canvas, "Covered", 600, 100, 900, 200).AddComponent<Button>();
            Box(canvas, "Popup", 550, 50, 1000, 300).AddComponent<Panel>();
            Volume = Box(canvas, "Volume", 100, 500, 500, 540).AddComponent<Slider>();
        }

        /// <summary>
        /// With both anchors at zero the rectangle doesn't stretch with its parent, so the offsets
        /// are simply its two corners in reference pixels.
        /// </summary>
        private static GameObject Box(GameObject parent, string name, float x0, float y0, float x1, float y1)
        {
            var o = parent.CreateChild(name);
            var rt = o.AddComponent<RectTransform>();
            rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
            rt.OffsetMin = new Vector2(x0, y0);
            rt.OffsetMax = new Vector2(x1, y1);
            return o;
        }
    }

    [Fact]
    public void PressAndReleaseOnButton_Clicks_AndTheWholePressIsCaptured()
    {
        var f = new Fixture();
        f.At(2, ScriptedInputKind.PointerDown, 200, 150);
        f.At(4, ScriptedInputKind.PointerMove, 250, 160);
        f.At(5, ScriptedInputKind.PointerUp, 250, 160);
        var captured = f.Run(7);
        Assert.Equal(1, f.PlayClicks);
        // Capture runs from the press on frame 2 through the release on frame 5, and is gone on
        // frame 6.
        Assert.Equal([false, true, true, true, true, false, false], captured);
    }

    /// <summary>
    /// Writes each callback to a list that several instances can share, which shows their order
    /// across objects. Calls that come before Sink is set are dropped.
    /// </summary>
    private sealed class FrameLog : Component
    {
        public List<string>? Sink;

        protected internal override void OnFirstFrame() => Sink?.Add("first");

        protected internal override void OnPhysicsStep() => Sink?.Add("step");

        protected internal override void OnUpdate() => Sink?.Add("update");
    }

    [Fact]
    public void Click_RunsItsListeners_InItsOwnStep_AfterInputAndBeforeFirstFrames()
    {
        var f = new Fixture();
        var log = new List<string>();
        f.Runtime.CreateObject("steady").AddComponent<FrameLog>().Sink = log;
        f.Play.Clicked += () =>
        {
            log.Add("click");
            // What the click enables starts in the same frame, after it.
            var spawned = f.Runtime.CreateObject("spawned").AddComponent<FrameLog>();
            spawned.Sink = log;
        };
        f.At(2, ScriptedInputKind.PointerDown, 200, 150);
        f.At(3, ScriptedInputKind.PointerUp, 200, 150);
        // Plays frames 1 and 2, then clears the log so that the steady object's own first frame
        // doesn't mix with the frame under test.
        f.Run(2);
        log.Clear();

        f.Run(1);

        // The lone "first" is the spawned object's; each later pair is one entry from the steady
        // object and one from the spawned one.
        Assert.Equal(["click", "first", "step", "step", "update", "update"], log);
    }

    [Fact]
    public void PressOnButton_ReleasedElsewhere_DoesNotClick_ButIsStillCaptured()
    {
        var f = new Fixture();
        f.At(2, ScriptedInputKind.PointerDown, 200, 150);
        f.At(3, ScriptedInputKind.PointerMove, 700, 900);
        f.At(4, ScriptedInputKind.PointerUp, 700, 900);
        var captured = f.Run(5);
        Assert.Equal(0, f.PlayClicks);
        // The pointer leaves the button on frame 3 but stays captured up to its release on frame
        // 4, because the press began on the UI.
        Assert.Equal([false, true, true, true, false], captured);
    }

    /// <summary>
    /// Capture is settled where the press starts, so sliding onto Play later neither captures the
    /// pointer nor clicks.
    /// </summary>
    [Fact]
    public void PressOffTheUi_IsNotCaptured_EvenWhenReleasedOnAButton()
    {
        var f = new Fixture();
        f.At(2, ScriptedInputKind.PointerDown, 700, 900);
        f.At(3, ScriptedInputKind.PointerMove, 200, 150);
        f.At(4, ScriptedInputKind.PointerUp, 200, 150);
        Assert.All(f.Run(5), Assert.False);
        Assert.Equal(0, f.PlayClicks);
    }

    [Fact]
    public void PanelDrawnOverAButton_TakesThePress()
    {
        var f = new Fixture();
        // (700, 150) lies inside both Covered and Popup, so only the drawing order decides which
        // one is hit.
        f.At(2, ScriptedInputKind.PointerDown, 700, 150);
        f.At(3, ScriptedInputKind.PointerUp, 700, 150);
        var captured = f.Run(4);
        Assert.Equal(0, f.CoveredClicks);
        Assert.True(captured[1]);
    }

    [Fact]
    public void DisabledOrInactiveButton_IsNotHit()
    {
        var f = new Fixture();
        f.Play.Interactable = false;
        f.At(2, ScriptedInputKind.PointerDown, 200, 150);
        f.At(3, ScriptedInputKind.PointerUp, 200, 150);
        f.At(5, ScriptedInputKind.PointerDown, 200, 150);
        f.At(6, ScriptedInputKind.PointerUp, 200, 150);
        f.Run(3);
        // Made interactable again so that being inactive is the only reason the second press, on
        // frames 5 and 6, misses. The second run covers frames 4 to 7.
        f.Play.Interactable = true;
        f.Play.GameObject.SetActive(false);
        var captured = f.Run(4);
        Assert.Equal(0, f.PlayClicks);
        Assert.All(captured, Assert.False);
    }

    [Fact]
    public void DraggingASlider_SetsItsValueFromThePointer()
    {
        var f = new Fixture();
        var changes = new List<float>();
        f.Volume.ValueChanged += changes.Add;
        f.At(2, ScriptedInputKind.PointerDown, 200, 520);
        f.At(3, ScriptedInputKind.PointerMove, 400, 900);
        f.At(4, ScriptedInputKind.PointerMove, 900, 900);
        f.At(5, ScriptedInputKind.PointerUp, 900, 900);
        f.Run(6);
        // The slider spans x from 100 to 500, so x = 200 gives (200 - 100) / 400 = 0.25 and 400
        // gives 0.75, while 900 is clamped to 1. Leaving its height at y = 900 doesn't end the
        // drag, and the release at the same spot raises no further change.
        Assert.Equal([0.25f, 0.75f, 1f], changes);
        Assert.Equal(1f, f.Volume.Value);
    }

    [Fact]
    public void ClickBinding_CallsTheBoundOperation_AndLogsAMissingOne()
    {
        var f = new Fixture();
        var counter = f.Play.GameObject.AddComponent<ClickCounter>();
        // Bindings find their component and operation by name; nameof keeps this one valid through
        // a rename, while the next names an operation that doesn't exist.
        f.Play.OnClick.Bindings.Add(new EventBinding { Target = f.Play.GameObject, ComponentType = nameof(ClickCounter), Operation = nameof(ClickCounter.Count) });
        f.Play.OnClick.Bindings.Add(new EventBinding { Target = f.Play.GameObject, ComponentType = nameof(ClickCounter), Operation = "Missing" });
        f.Play.Click();
        f.Play.Click();
        // Both clicks reach Count, so the failed binding neither throws out of Click nor disables
        // the working one.
        Assert.Equal(2, counter.Calls);
        var log = (RecordingLog)f.Runtime.Log;
        Assert.Contains(log.Messages(Platform.Services.LogLevel.Error), m => m.Contains("Missing", StringComparison.Ordinal));
    }

    private sealed class ClickCounter : Component
    {
        public int Calls { get; private set; }

        [Bindable]
        public void Count() => Calls++;
    }
}
