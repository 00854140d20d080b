/*
 * Checks, on the authored hand template in an otherwise empty scene, how the finger drivers and
 * the hand poses share the fingers. Each test builds its own Hand, which boots a runtime,
 * instantiates the template and lets it settle. The test then presses keys or applies a pose,
 * steps frames, and compares fingertip positions or constraint weights. A key or pose shows its
 * effect only once frames have run, so a reading taken straight after a press is still the old
 * position.
 */
using System.Numerics;
using Lightfinger.Game.Hand;
using Lightfinger.Platform.Input;
using Lightfinger.Platform.Objects;
using Lightfinger.Platform.Runtime;
using Lightfinger.Tests.Support;

namespace Lightfinger.Tests.Hand;

/// <summary>The authored hand's finger drivers: the keys curl the fingers, a pose takes them back, and neither snaps.</summary>
public sealed class HandFingerDriverTests
{
    private static readonly string[] Fingers = ["Thumb", "Index", "Middle", "Ring", "Pinky"];

    private sealed class Hand
    {
        public Hand()
        {
            // Keys can be passed here because property initialisers run before the constructor
            // body.
            Runtime = new GameRuntime(new GameRuntimeOptions { Scenes = [new CodeSceneSource("hand", _ => { })], Input = Keys, Log = new RecordingLog() });
            Runtime.Boot();
            Controller = Runtime.Instantiate(ProjectContent.Template("templates/hand")).GetComponent<MovingHandController>()!.handController!;
            Runtime.Frames(30);
        }

        public TestKeys Keys { get; } = new();

        public GameRuntime Runtime { get; }

        public HandController Controller { get; }

        /// <summary>How far each fingertip reaches from the palm's centre.</summary>
        public Dictionary<string, float> Reach()
        {
            var palm = Controller.Transform.Find("Model/Hand/Palm")!.Position;
            return Fingers.ToDictionary(f => f, f => Vector3.Distance(Tip(f), palm));
        }

        /// <summary>
        /// Takes the last bone in rigBones whose name starts with the finger's name, so the list
        /// must run from the base of a finger to its end. That bone needs a child called, for
        /// example, "IndexTip".
        /// </summary>
        public Vector3 Tip(string finger) =>
            Controller.rigBones.Last(b => b!.GameObject.Name.StartsWith(finger, StringComparison.Ordinal))!.Find(finger + "Tip")!.Position;
    }

    [Fact]
    public void Template_GivesEveryFingerADriver_OnItsOwnChain()
    {
        var h = new Hand();

        Assert.Equal(5, h.Controller.fingerDrivers.Count);
        Assert.All(h.Controller.fingerDrivers, d =>
        {
            var s = d!.fingerSettings;
            Assert.NotNull(s.twoBoneIKConstraint);
            Assert.True(s.fingerTarget.IsAlive() && s.openPosition.IsAlive() && s.halfPosition.IsAlive() && s.closedPosition.IsAlive());
            // The drivers start with no influence: their weight stays at zero until a key is
            // pressed.
            Assert.Equal(0f, s.twoBoneIKConstraint!.Weight);
        });
    }

    [Fact]
    public void Keys_CloseHalfCloseAndOpenTheFingers_WithoutASnap()
    {
        var h = new Hand();
        var open = h.Reach();
        var openThumb = h.Tip("Thumb");

        h.Keys.Press(Key.C);
        float worstJump = 0f;
        // Read after the press but before a frame runs, so this is still the open position. The
        // loop then steps one frame at a time to find the largest single move; a snap would make
        // that equal the whole travel and fail the quarter limit below.
        var first = h.Tip("Index");
        var last = first;
        for (int i = 0; i < 40; i++)
        {
            h.Runtime.Frames(1);
            worstJump = MathF.Max(worstJump, Vector3.Distance(h.Tip("Index"), last));
            last = h.Tip("Index");
        }

        var travel = Vector3.Distance(h.Tip("Index"), first);
        var closed = h.Reach();
        var thumbMoved = Vector3.Distance(h.Tip("Thumb"), openThumb);
        h.Keys.Press(Key.H);
        h.Runtime.Frames(40);
        var half = h.Reach();
        h.Keys.Press(Key.O);
        h.Runtime.Frames(40);
        var reopened = h.Reach();

        Assert.All(Fingers.Skip(1), f => Assert.True(closed[f] < open[f] - 0.1f, $"closed: {f} should curl in ({open[f]:0.00} to {closed[f]:0.00})"));
        // The thumb folds across beside the palm rather than towards its centre.
        Assert.True(thumbMoved > 0.1f, $"closed: the thumb should fold, its tip moved {thumbMoved:0.00}");
        Assert.All(Fingers.Skip(1), f => Assert.True(half[f] > closed[f] + 0.03f && half[f] < open[f] - 0.03f, $"half: {f} should be between ({closed[f]:0.00} < {half[f]:0.00} < {open[f]:0.00})"));
        Assert.All(Fingers, f => Assert.True(MathF.Abs(reopened[f] - open[f]) < 0.02f, $"open again: {f} at {reopened[f]:0.00}, was {open[f]:0.00}"));
        // Over the 0.3 s glide and hand-over: no frame carries the tip a quarter of its way.
        Assert.True(worstJump < travel / 4f, $"the index tip jumped {worstJump:0.000} in one frame of a {travel:0.00} travel");
    }

    [Fact]
    public void APose_TakesTheFingersBack_FromTheDrivers()
    {
        var h = new Hand();
        // Closing the fingers first puts the drivers in charge, so the zero weights checked below
        // show a real hand-back and not the untouched starting state.
        h.Keys.Press(Key.C);
        h.Runtime.Frames(40);

        h.Controller.ApplyAnimationState(HandAnimationState.IndexFingerPointing);
        h.Runtime.Frames(30);

        Assert.All(h.Controller.fingerDrivers, d => Assert.Equal(0f, d!.fingerSettings.twoBoneIKConstraint!.Weight));
        var reach = h.Reach();
        Assert.True(reach["Index"] > reach["Middle"] + 0.3f, "pointing: the index finger sticks out again");
    }
}
