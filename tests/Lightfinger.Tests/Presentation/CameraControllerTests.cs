/*
 * Plays the camera through its count-down, its moves between scene poses and its follow of a
 * target, inside a running game-flow fixture. Setup takes the controller from its static instance,
 * gives it a text and start poses, and lets each test adjust it before anything moves. Tests then
 * call the controller directly and advance frames or seconds to see where it ends up. The fixture
 * is disposable, so each test takes it into a using variable straight after Setup.
 */
using System.Numerics;
using Lightfinger.Desktop;
using Lightfinger.Game.Core;
using Lightfinger.Game.Presentation;
using Lightfinger.Platform.Rendering;
using Lightfinger.Platform.UI;
using Lightfinger.Tests.Characters;
using Lightfinger.Tests.Support;

namespace Lightfinger.Tests.Presentation;

public sealed class CameraControllerTests
{
    /// <summary>
    /// Gives the count-down a text that starts hidden, and a flight from a high, steep pose to the
    /// lower play pose. The configure callback runs last, so it can override these values. The
    /// caller owns the returned fixture and must dispose it.
    /// </summary>
    private static (GameFlowFixture F, CameraController Camera, Label Text) Setup(Action<CameraController>? configure = null)
    {
        var f = GameFlowFixture.Started();
        var camera = CameraController.instance!;
        var text = camera.GameObject.CreateChild("Count").AddComponent<Label>();
        text.GameObject.SetActive(false);
        camera.countDownText = text;
        camera.startInitPos = new Vector3(0, 20, -20);
        camera.startEndPos = new Vector3(0, 9, -7);
        camera.startInitRot = new Vector3(80, 0, 0);
        camera.startEndRot = new Vector3(50, 0, 0);
        configure?.Invoke(camera);
        return (f, camera, text);
    }

    [Fact]
    public void CountDown_Shows3_2_1_ThenGoWithTheStart_FliesToThePlayPose_AndHidesTheTextHalfASecondLater()
    {
        var (f, camera, text) = Setup();
        using var _ = f;
        camera.StartCountDown();
        Assert.True(f.Shown(PanelType.GamePlay));
        Assert.True(text.GameObject.ActiveSelf);

        // Starts with the text set by StartCountDown itself, then gains an entry when the text
        // changes, so "3" must already be there before the first frame.
        var shown = new List<string> { text.Text };
        int startFrame = -1;
        // Ends on the frame the game starts, or after 200 frames so that a stuck count-down fails
        // instead of hanging. The text is read before the state, so a "GO!" shown on the starting
        // frame is still recorded.
        for (int i = 0; i < 200 && startFrame < 0; i++)
        {
            f.Runtime.Frames(1);
            if (shown[^1] != text.Text)
            {
                shown.Add(text.Text);
            }

            if (f.Game.gameState == GameState.Started)
            {
                startFrame = i;
            }
        }

        Assert.Equal("GO!", shown[^1]);
        Assert.Equal(new[] { "3", "2", "1" }, shown.Take(3));
        // Three counts of a second are about 180 frames, with a few frames of slack. If the game
        // never starts, startFrame stays -1 and fails here.
        Assert.InRange(startFrame, 175, 185);
        Assert.Equal(camera.startEndPos, camera.Transform.Position);
        // Just past the half second after which the text is hidden.
        f.Seconds(0.55f);
        Assert.False(text.GameObject.ActiveSelf);
    }

    [Fact]
    public void StartCountDown_RunsOncePerScene_EvenAfterTheFirstHasEnded()
    {
        var (f, camera, _) = Setup(c => c.hasCountdown = false);
        using var _ = f;
        camera.StartCountDown();
        Assert.Equal(GameState.Started, f.Game.gameState); // no count-down: same frame
        Assert.Equal(camera.startEndPos, camera.Transform.Position);
        // Longer than a full count-down, so the second call cannot be refused merely because the
        // first is still running.
        f.Seconds(4f);
        f.Game.GameOver();
        camera.StartCountDown();
        // A second run would have put the game back to Started, since without a count-down the
        // start happens within the call.
        Assert.Equal(GameState.GameOver, f.Game.gameState);
    }

    [Fact]
    public void ProposingPose_HidesTheHandAndStopsTheFollow_AndTheWayBackRestoresThemAtItsEnd()
    {
        var (f, camera, _) = Setup(c =>
        {
            c.cameraScenePositions.Add(new CameraScenePosition { scenePosType = ScenePosType.Gameplay, pos = new Vector3(0, 9, -7), rot = new Vector3(50, 0, 0) });
            c.cameraScenePositions.Add(new CameraScenePosition { scenePosType = ScenePosType.Proposing, pos = new Vector3(4, 2, 3), rot = new Vector3(10, 90, 0) });
            c.defaultTarget = f0Hand();
        });
        using var _ = f;
        // Gives the camera something to follow, so that the null check after the move means the
        // follow was really stopped.
        camera.target = camera.defaultTarget;

        // With true the move is immediate: the camera is at the pose when the call returns. With
        // false, as below, it takes time.
        camera.TransitionCameraToPos(ScenePosType.Proposing, true);
        Assert.Null(camera.target);
        Assert.False(f.Hand.handMesh!.ActiveSelf);
        Assert.Equal(new Vector3(4, 2, 3), camera.Transform.Position);

        camera.TransitionCameraToPos(ScenePosType.Gameplay, false);
        camera.TransitionCameraToPos(ScenePosType.Proposing, true); // ignored while moving
        // About half-way: the hand has to stay hidden during the way back. The further 0.6 seconds
        // carry it past the end, at about one second.
        f.Seconds(0.5f);
        Assert.True(camera.isCameraTransitioning);
        Assert.False(f.Hand.handMesh.ActiveSelf);
        f.Seconds(0.6f);
        Assert.False(camera.isCameraTransitioning);
        // Also proves that the second request was dropped; had it been taken, the camera would be
        // at the proposing pose with the hand hidden.
        Assert.True(f.Hand.handMesh.ActiveSelf);
        Assert.Same(camera.defaultTarget, camera.target);

        // Goes through the static instance because the fixture variable is not yet assigned while
        // Setup runs the callback that calls this.
        static Lightfinger.Platform.Objects.Transform? f0Hand() => Lightfinger.Game.Hand.MovingHandController.instance?.movingTargetTransform;
    }

    [Fact]
    public void LevelPoses_ComeFirst_AndTheCountDownHoldsOnTheFirst_UntilTheLevelGoesAway()
    {
        var (f, camera, _) = Setup(c =>
            c.cameraScenePositions.Add(new CameraScenePosition { scenePosType = ScenePosType.Proposing, pos = new Vector3(9, 9, 9), rot = Vector3.Zero }));
        using var _ = f;
        var couple = new CameraScenePosition { scenePosType = ScenePosType.Proposing, pos = new Vector3(0.4f, 2.6f, -1.2f), rot = new Vector3(8, 0, 0) };
        var poses = f.Level.GameObject.CreateChild("Poses").AddComponent<LevelCameraPoses>();
        // Kept inactive while it is filled, so that activating it hands over the finished list and
        // the flag together.
        poses.GameObject.SetActive(false);
        poses.cameraScenePositions.Add(couple);
        poses.countDownOnFirstPose = true;
        poses.GameObject.SetActive(true);

        camera.TransitionCameraToPos(ScenePosType.Proposing, true);
        Assert.Equal(couple.pos, camera.Transform.Position);

        camera.StartCountDown();
        for (int i = 0; i < 200 && f.Game.gameState != GameState.Started; i++)
        {
            f.Runtime.Frames(1);
            // Checked on each frame, because a flight that left the level's pose and came back
            // would pass a check made only at the end.
            Assert.Equal(couple.pos, camera.Transform.Position);
        }

        Assert.Equal(GameState.Started, f.Game.gameState);
        Assert.Equal(couple.pos, camera.Transform.Position);

        // Deactivating the level's poses must undo both effects: its entry leaves the controller's
        // list, and the start poses return to the values from Setup.
        poses.GameObject.SetActive(false);
        Assert.DoesNotContain(couple, camera.cameraScenePositions);
        Assert.Equal((new Vector3(0, 20, -20), new Vector3(80, 0, 0)), (camera.startInitPos, camera.startInitRot));
        Assert.Equal((new Vector3(0, 9, -7), new Vector3(50, 0, 0)), (camera.startEndPos, camera.startEndRot));
    }

    /// <summary>
    /// Works in both directions: the guard who can still catch must be in view, and the one who
    /// cannot must be out of it, so a camera that always framed him would fail the second case.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)] // his ray has stood down and nothing else of his can catch: he may leave the screen
    public void OnceTheLootIsOut_AGuardWhoseCheckCanStillCatch_StaysOnScreen(bool onGuard, bool framed)
    {
        var (f, camera, _) = Setup(c =>
        {
            c.moveBoundaries = new WorldBoundaries(-50, 50, -50, 50, -50, 50);
            c.cameraOffset = new Vector3(0, 7, -4.2f);
            c.smoothFactor = 0.1f;
        });
        using var _ = f;
        var lens = camera.GameObject.GetComponent<Camera>() ?? camera.GameObject.AddComponent<Camera>();
        lens.FieldOfView = 60;
        camera.Transform.EulerAngles = new Vector3(56, 0, 0);
        camera.SetCurrentOffset(camera.cameraOffset, false);
        camera.target = f.Hand.movingTargetTransform;
        f.Hand.AttachmentState(true); // keep the clamp off the target
        f.Hand.movingTargetTransform!.Position = new Vector3(0, 0.75f, 0);

        // Beside the hand and looking away from it: 3.3 units from it, out of his check's reach, but near enough to step into it.
        var officer = OfficerRig.Officer(f, o =>
        {
            o.policeOnGuard = onGuard;
            o.startPos = new Vector3(3.2f, 0, 0.6f);
        });
        // A getaway: the loot is out once the target is done, the level won only far from the check point.
        f.Level.useDistanceToFinishLevel = true;
        // The hand stays near the origin, far short of the 100 units needed to win, so the game is
        // still running when the view is checked.
        f.Level.targetDistanceCheckTr = f.Runtime.CreateObject("Getaway Check").Transform;
        f.Level.distanceFromTargetToFinishGame = 100f;
        f.Level.waitScenarioForWinCondition = true;
        f.Game.StartGame();
        // One target is required and one is achieved, which puts the loot out without finishing
        // the level.
        f.Level.targetCount = 1;
        f.Level.AchivedTarget();
        f.Seconds(2f);

        Assert.Equal(GameState.Started, f.Game.gameState);
        // Rebuilds the view for a portrait screen of 1080 by 1920, an aspect of 0.5625. The narrow
        // width is what makes an officer off to the side hard to keep in frame.
        var view = new PresentationCamera(camera.Transform.Position, camera.Transform.Rotation, lens.FieldOfView, 1080f / 1920f);
        var pixel = view.WorldToScreen(officer.visionRayTr!.Position, 1080, 1920, out float depth);
        // The depth test is needed because a point behind the camera can still project to pixel
        // coordinates inside the screen.
        bool onScreen = depth > 0 && pixel.X is >= 0 and <= 1080 && pixel.Y is >= 0 and <= 1920;
        Assert.True(onScreen == framed, $"his eye at {pixel} (camera at {camera.Transform.Position})");
    }

    [Fact]
    public void Follow_OfATargetFarOutsideTheBox_SettlesOnTheNearestFace()
    {
        var (f, camera, _) = Setup(c =>
        {
            c.moveBoundaries = new WorldBoundaries(-2, 2, 5, 12, -10, 0);
            c.cameraOffset = new Vector3(0, 9, -7);
            c.smoothFactor = 0.1f;
        });
        using var _ = f;
        camera.SetCurrentOffset(camera.cameraOffset, false);
        camera.target = f.Hand.movingTargetTransform;
        f.Hand.AttachmentState(true); // keep the clamp off the target
        // Target plus offset is (50, 9, 6). Clamped to x -2..2, y 5..12 and z -10..0, that becomes
        // (2, 9, 0): x and z stop at a face while y is already inside.
        f.Hand.movingTargetTransform!.Position = new Vector3(50, 0, 13);
        // Long enough for the smoothed follow to come to rest; the small tolerance below would
        // catch a camera still drifting.
        f.Seconds(3f);
        Assert.True(Vector3.Distance(new Vector3(2, 9, 0), camera.Transform.Position) < 1e-4f, $"camera at {camera.Transform.Position}");
    }
}
