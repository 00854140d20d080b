/*
 * Runs a FingerIKController in a small runtime and follows the target transform it moves. The
 * nested Finger builds the scene: a driver object with constraint and controller, the target, and
 * a marker each for open, half and closed. The tests change the state by key, by SetFingerState or
 * by setting it directly, and compare the target with a marker. Sixty frames make a second and
 * glides are linear, so a position part of the way can be computed.
 */
using System.Numerics;
using Lightfinger.Game.Hand;
using Lightfinger.Platform.Animation;
using Lightfinger.Platform.Input;
using Lightfinger.Platform.Objects;
using Lightfinger.Platform.Runtime;
using Lightfinger.Tests.Support;

namespace Lightfinger.Tests.Hand;

public sealed class FingerIKTests
{
    private static readonly Vector3 OpenAt = new(0f, 0f, 1f);
    private static readonly Vector3 HalfAt = new(0f, -0.5f, 0.8f);
    private static readonly Vector3 ClosedAt = new(0f, -1f, 0.2f);

    private sealed class Finger
    {
        public Finger()
        {
            Runtime = new GameRuntime(new GameRuntimeOptions { Scenes = [new CodeSceneSource("finger", _ => { })], Input = Keys, Log = new RecordingLog() });
            Runtime.Boot();
            var driver = Runtime.CreateObject("IndexDriver");
            // Sits on the controller's own object and is not assigned in the settings, so the
            // controller has to find it.
            driver.AddComponent<TwoBoneIKConstraint>();
            Controller = driver.AddComponent<FingerIKController>();
            Target = Runtime.CreateObject("Target").Transform;
            var s = Controller.fingerSettings;
            s.fingerType = FingerType.Index;
            s.fingerTarget = Target;
            s.openPosition = Marker("Open", OpenAt);
            s.halfPosition = Marker("Half", HalfAt);
            s.closedPosition = Marker("Closed", ClosedAt);
            // Differs from the Open that the first frame sets, which makes that change visible.
            s.currentFingerState = FingerState.Half;
            // Away from the three markers, so a start that moved the target would show.
            Target.Position = new Vector3(5f, 5f, 5f);
            // The settings have to be complete before this frame, in which the controller starts
            // up.
            Runtime.Frames(1);
        }

        public TestKeys Keys { get; } = new();

        public GameRuntime Runtime { get; }

        public FingerIKController Controller { get; }

        public Transform Target { get; }

        public void Frames(int n) => Runtime.Frames(n);

        private Transform Marker(string name, Vector3 at)
        {
            var t = Runtime.CreateObject(name).Transform;
            t.Position = at;
            return t;
        }
    }

    [Fact]
    public void FirstFrame_FindsTheConstraint_StartsOpen_AndLeavesTheTarget()
    {
        var f = new Finger();

        Assert.NotNull(f.Controller.fingerSettings.twoBoneIKConstraint);
        Assert.Equal(FingerState.Open, f.Controller.fingerSettings.currentFingerState);
        Assert.Equal(new Vector3(5f, 5f, 5f), f.Target.Position);
    }

    [Fact]
    public void Closed_WithTheDefaultDuration_ArrivesExactlyAfterTwoSecondsAndAFrame()
    {
        var f = new Finger();
        var start = f.Target.Position;
        f.Keys.Press(Key.C);
        f.Frames(1);
        // The glide's first step leaves the target where it was.
        Assert.Equal(start, f.Target.Position);
        Assert.Equal(FingerState.Closed, f.Controller.fingerSettings.currentFingerState);

        f.Frames(60);
        Assert.True(Vector3.Distance(f.Target.Position, Vector3.Lerp(start, ClosedAt, 0.5f)) < 1e-3f, $"half way after a second: {f.Target.Position}");
        // Now 119 of the 120 frames have passed since the key's frame, so the target must still be
        // short of the marker.
        f.Frames(59);
        Assert.NotEqual(ClosedAt, f.Target.Position);
        // Two seconds after the key's frame, plus the frame the glide lags by.
        f.Frames(2);
        Assert.Equal(ClosedAt, f.Target.Position);
    }

    [Fact]
    public void Half_DuringAGlideToClosed_StopsIt_AndGlidesOnFromWhereTheTargetIs()
    {
        var f = new Finger();
        // The first glide outlasts the second: a glide left running would carry the target on towards closed.
        f.Controller.SetFingerState(FingerState.Closed, 2f);
        f.Frames(30);
        // Taken after 30 of the 120 frames, so about a quarter of the way from (5, 5, 5) to
        // closed.
        var halfway = f.Target.Position;

        f.Controller.SetFingerState(FingerState.Half, 1f);
        f.Frames(30);

        // After 30 of the new glide's 60 frames, measured from where the first one was cut off and
        // not from its start.
        Assert.True(Vector3.Distance(f.Target.Position, Vector3.Lerp(halfway, HalfAt, 0.5f)) < 1e-3f,
            $"the new glide should start at {halfway} and be half way to {HalfAt}, it is at {f.Target.Position}");
        f.Frames(32);
        Assert.Equal(HalfAt, f.Target.Position);
        // By the end 152 frames have passed since the first glide began, more than its 120, so it
        // would have reached closed if it were still running.
        f.Frames(60);
        Assert.Equal(HalfAt, f.Target.Position);
    }

    /// <summary>
    /// The two rows with -1 bracket the default of two seconds: not there after 1 frame, there
    /// after 122. The comparison with ClosedAt is exact, so a glide has to end on the marker itself
    /// and not merely near it.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 1, true)] // any other negative duration: there at once
    [InlineData(0f, 1, true)]
    [InlineData(-1f, 1, false)] // -1 exactly: lerpSpeed
    [InlineData(-1f, 122, true)]
    public void Duration_ZeroOrBelowPlacesAtOnce_ButMinusOneIsLerpSpeed(float duration, int frames, bool arrived)
    {
        var f = new Finger();
        f.Controller.SetFingerState(FingerState.Closed, duration);
        f.Frames(frames);

        Assert.Equal(arrived, f.Target.Position == ClosedAt);
    }

    [Fact]
    public void OAndCInOneFrame_Open()
    {
        var f = new Finger();
        // With the three keys down in the same frame, neither C nor H may take the state away from
        // Open.
        f.Keys.Press(Key.C, Key.O, Key.H);
        f.Frames(1);

        Assert.Equal(FingerState.Open, f.Controller.fingerSettings.currentFingerState);
    }

    [Fact]
    public void UpdateFingerPosition_PutsTheTargetOnTheMarker_AndTheWeightGoesToTheConstraint()
    {
        var f = new Finger();
        // Setting the state directly starts no glide, and no frame runs before the asserts, so
        // both calls below must take effect at once.
        f.Controller.fingerSettings.currentFingerState = FingerState.Half;
        f.Controller.UpdateFingerPosition();
        f.Controller.UpdateFingerConstraintWeight(0.25f);

        Assert.Equal(HalfAt, f.Target.Position);
        Assert.Equal(0.25f, f.Controller.fingerSettings.twoBoneIKConstraint!.Weight);
    }
}
