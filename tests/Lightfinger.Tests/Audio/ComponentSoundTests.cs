/*
 * Checks when, where and how often gameplay components make their sounds, by playing small scenes
 * and reading the runtime's sound recording. Each test builds its own fixture, sets up the objects
 * it needs, steps frames, then compares the recorded frames and positions with the moment the
 * action happened. Recordings build up over a whole test, so later counts include sounds asserted
 * earlier. Time runs only when the test steps it, which is why an action and the frame number read
 * just after it belong together. Frame bounds follow from 60 frames a second, usually with a frame
 * or so of slack.
 */
using System.Numerics;
using Lightfinger.Game.Characters;
using Lightfinger.Game.Core;
using Lightfinger.Game.Presentation;
using Lightfinger.Platform.Audio;
using Lightfinger.Tests.Characters;
using Lightfinger.Tests.Interactables;
using Lightfinger.Tests.Support;

namespace Lightfinger.Tests.Audio;

/// <summary>The sounds of the loot, the cup, the officer and the scenes, at the moments they belong to.</summary>
public sealed class ComponentSoundTests
{
    /// <summary>
    /// Needs a runtime that records its sound: the null is only suppressed here, so without a
    /// recording the calling test fails on its first read.
    /// </summary>
    private static ISoundRecording Recorder(GameFlowFixture f) => f.Runtime.Sound.Recording!;

    /// <summary>
    /// Copies the start frames into an array, so a test can compare the whole list at once and
    /// catch an extra sound as well as a missing or late one.
    /// </summary>
    private static int[] Frames(GameFlowFixture f, string sound) => Recorder(f).Starts(sound).Select(r => r.Frame).ToArray();

    /// <summary>
    /// The same frame counter that the recorded frames are compared with; read it before stepping
    /// further, or the moment is lost.
    /// </summary>
    private static int Now(GameFlowFixture f) => f.Runtime.Time.FrameCount;

    [Fact]
    public void Briefcase_EachLatchClicks_TheLidSoundsAsItStartsToTurn_AndTheMoneyIsPickedUpAndDroppedIntoTheBag()
    {
        // The target count is one more than the single stack this test drops, so that drop alone
        // does not meet it.
        using var f = GameFlowFixture.Started(configureLevel: (c, _) => c.targetCount = 2);
        var briefcase = LootRig.Briefcase(f, b => b.waitTimeBeforeOpening = 0.5f);
        var money = LootRig.Money(f, LootRig.BriefcaseAt, m => m.briefcaseController = briefcase);
        var left = LootRig.Latch(f, briefcase, "Left", new Vector3(-0.5f, 0f, -0.3f));
        var right = LootRig.Latch(f, briefcase, "Right", new Vector3(0.5f, 0f, -0.3f));
        var bag = LootRig.StealingBag(f, new Vector3(3f, 0f, 3f));
        f.Game.StartGame();
        f.Runtime.Frames(1);

        left.TriggerInteraction(LootRig.HandCollider(f));
        int firstClick = Now(f);
        f.Runtime.Frames(10);
        // The left latch is pressed a second time on the same frame as the right one. Three
        // presses must give two clicks, at firstClick and opened, so a repeated press stays
        // silent.
        left.TriggerInteraction(LootRig.HandCollider(f));
        right.TriggerInteraction(LootRig.HandCollider(f));
        int opened = Now(f);
        Assert.Equal([firstClick, opened], Frames(f, Sounds.BriefcaseButton));

        // The rotation at rest has to be read before the opening wait runs out, as the turn is
        // detected by comparing with it.
        var lidAt = briefcase.topPartTr!.Rotation;
        f.Runtime.FramesUntil(() => briefcase.topPartTr.Rotation != lidAt, 120, "the lid turning");
        // The lid's body is seen turned one frame after the routine that turns it (and sounds it) ran.
        var lid = Assert.Single(Recorder(f).Starts(Sounds.BriefcaseLid));
        Assert.Equal(Now(f) - 1, lid.Frame);
        // The wait of 0.5 s is 30 frames, counted from the second latch, with one frame allowed
        // either way.
        Assert.InRange(lid.Frame - opened, 29, 31);
        Assert.Equal(briefcase.topPartTr.Position, lid.Position);

        // Coming over the bag opens its mouth (one rustle); touching it drops the money in.
        f.Seconds(1.2f);
        Assert.Empty(Recorder(f).Starts(Sounds.Pickup));
        ItemRig.MoveHand(f, LootRig.BriefcaseAt - new Vector3(0f, 0f, 0.3f), 2);
        Assert.True(money.isGrabbed);
        Assert.Single(Recorder(f).Starts(Sounds.Pickup));
        // The pick-up alone must not open the bag, so the rustle asserted further down can only
        // come from moving the hand to it.
        Assert.Empty(Recorder(f).Starts(Sounds.BagOpen));
        ItemRig.MoveHand(f, bag.Transform.Position + new Vector3(0f, 0f, 0.3f), 2);
        Assert.False(money.isGrabbed);
        Assert.Single(Recorder(f).Starts(Sounds.BagOpen));
        var drop = Assert.Single(Recorder(f).Starts(Sounds.MoneyDrop));
        Assert.Equal(bag.Transform.Position, drop.Position);

        // An empty hand touching the bag drops nothing; a mouth that shut opens (and rustles) again.
        bag.TriggerInteraction(LootRig.HandCollider(f));
        Assert.Single(Recorder(f).Starts(Sounds.MoneyDrop));
        ItemRig.MoveHand(f, bag.Transform.Position + new Vector3(3f, 0f, 0f), 2);
        ItemRig.MoveHand(f, bag.Transform.Position + new Vector3(0f, 0f, 0.3f), 2);
        Assert.Equal(2, Frames(f, Sounds.BagOpen).Length);
    }

    [Fact]
    public void ABagPulledByItsHandle_SoundsOnce_AsThePullFirstMovesIt()
    {
        using var f = GameFlowFixture.Started();
        var handleAt = new Vector3(1f, 0.6f, 3f);
        var handle = LootRig.BagWithHandle(f, handleAt);
        f.Game.StartGame();
        ItemRig.MoveHand(f, handleAt - new Vector3(0f, 0f, 0.3f), 2);
        Assert.True(handle.didAnchorHand);
        f.Hand.canMove = false;
        // A sideways pull for five frames must stay silent; only the downward pull below moves the
        // bag.
        f.Hand.deltaMovement = new Vector3(1f, 0f, 0f);
        f.Runtime.Frames(5);
        Assert.Empty(Recorder(f).Starts(Sounds.BagOpen));

        f.Hand.deltaMovement = new Vector3(0f, -1f, 0f);
        f.Runtime.Frames(1);
        Assert.Equal([Now(f)], Frames(f, Sounds.BagOpen));
        // Letting go for three frames and pulling again shows that the sound belongs to the first
        // movement, not to each new pull.
        f.Hand.deltaMovement = Vector3.Zero;
        f.Runtime.Frames(3);
        f.Hand.deltaMovement = new Vector3(0f, -1f, 0f);
        f.Runtime.Frames(3);
        Assert.Single(Recorder(f).Starts(Sounds.BagOpen));
    }

    [Fact]
    public void AnOfficerWalking_StepsEvery045Seconds_WhereHeIs()
    {
        using var f = GameFlowFixture.Started();
        var officer = OfficerRig.Officer(f, o => o.animationScenarios =
        [
            OfficerRig.Scenario(OfficerRig.Step(AnimationScenariosTypes.JustWait, 0.5f), OfficerRig.Step(AnimationScenariosTypes.Position, 2f, new Vector3(4f, 0f, 0f))),
        ]);
        f.Game.StartGame();
        officer.ReachedTarget();
        // Three seconds cover the 0.5 s wait and the 2 s walk, with 0.5 s left over in which a
        // step too many would show.
        f.Seconds(3f);

        var steps = Recorder(f).Starts(Sounds.Footstep).ToList();
        Assert.Equal(5, steps.Count); // at 0, 0.45, 0.9, 1.35 and 1.8 s of the 2 s walk
        // Pairs each step with the next: 0.45 s is 27 frames, give or take one.
        Assert.All(steps.Zip(steps.Skip(1)), p => Assert.InRange(p.Second.Frame - p.First.Frame, 26, 28));
        // The first step is heard from the spot where he stood before moving.
        Assert.Equal(Vector3.Zero, steps[0].Position);
        Assert.All(steps.Zip(steps.Skip(1)), p => Assert.True(p.Second.Position!.Value.X > p.First.Position!.Value.X));
    }

    /// <summary>A sleeper (his eyes shut 3 s after the start) with the hand far away.</summary>
    private static PoliceOfficerController Sleeper(GameFlowFixture f)
    {
        OfficerRig.Effects(f);
        var officer = OfficerRig.Officer(f, o => { o.canSleep = true; o.blinkingRate = 0.5f; o.blinkSpeed = 2f; });
        f.Level.policeOfficerController = officer;
        ItemRig.MoveHand(f, new Vector3(0f, 1f, -20f));
        f.Game.StartGame();
        f.Seconds(3.1f);
        return officer;
    }

    [Fact]
    public void ASleeper_SnoresWhileHisEyesAreShut_StirringStopsItWithTheAlert_AndWakingLaughsAndLoses()
    {
        using var f = GameFlowFixture.Started();
        var officer = Sleeper(f);
        var snore = Assert.Single(Recorder(f).Starts(Sounds.Snore));
        Assert.True(snore.Loop);
        Assert.Equal(officer.sleepingFXPivot!.Position, snore.Position);
        Assert.Empty(Recorder(f).Starts(Sounds.Alert));

        // A nudge opens his eyes partly: the snoring stops and the alert sounds, in the same frame.
        officer.NudgeOfficer(0.2f);
        f.Runtime.Frames(1);
        int stirred = Now(f);
        Assert.Equal([stirred], Frames(f, Sounds.Alert));
        // Stopping a loop leaves a record of its own, marked Stopped, so it is looked up in
        // Records and not among the starts.
        Assert.Equal(stirred, Assert.Single(Recorder(f).Records, r => r.Sound == Sounds.Snore && r.Stopped).Frame);

        // Cooled down he snores again; woken for good he is alerted once more, laughs, and the level is lost.
        f.Seconds(1.5f);
        Assert.Equal(2, Recorder(f).Starts(Sounds.Snore).Count());
        // A nudge of 0.8 wakes him, where 0.2 only stirred him.
        officer.NudgeOfficer(0.8f);
        f.Runtime.Frames(1);
        int woke = Now(f);
        f.Runtime.Frames(1);
        Assert.Equal(2, Frames(f, Sounds.Alert).Length);
        Assert.Equal(2, Recorder(f).Records.Count(r => r.Sound == Sounds.Snore && r.Stopped));
        Assert.Empty(Recorder(f).Starts(Sounds.Laugh));
        f.Seconds(1f);
        Assert.Equal(GameState.GameOver, f.Game.gameState);
        Assert.Single(Recorder(f).Starts(Sounds.LossSting));

        // The laugh comes once he is startled awake (0.6 s with no startle clip to time it), once.
        Assert.InRange(Assert.Single(Frames(f, Sounds.Laugh)) - woke, 36, 38);
    }

    [Fact]
    public void AfterALoss_ASleeperDozesOffNoMore_SoHeNeitherSnoresNorSoundsTheAlert()
    {
        using var f = GameFlowFixture.Started();
        OfficerRig.Effects(f);
        var officer = OfficerRig.Officer(f, o => { o.canSleep = true; o.blinkingRate = 0.5f; o.blinkSpeed = 2f; });
        f.Level.policeOfficerController = officer;
        ItemRig.MoveHand(f, new Vector3(0f, 1f, -20f));
        f.Game.StartGame();
        // The setup is repeated here instead of calling Sleeper because the loss must come at 1 s,
        // before his eyes would shut at 3 s.
        f.Seconds(1f);
        f.Levels.LevelFinished(false);

        // Brings play to 3.5 s, past the point where he would have been asleep, so the silence
        // below means something.
        f.Seconds(2.5f);
        Assert.False(officer.isAsleep);
        Assert.Equal(0f, OfficerRig.EyeWeight(officer));
        Assert.Empty(Recorder(f).Starts(Sounds.Snore));
        // The same nudge makes a sleeper sound the alert in the test above; awake after a loss, he
        // must not.
        officer.NudgeOfficer(0.2f);
        f.Runtime.Frames(2);
        Assert.Empty(Recorder(f).Starts(Sounds.Alert));
    }

    [Fact]
    public void TheVisionRay_SoundsTheAlarmOnTheCatch_AndTheStingASecondLater()
    {
        using var f = GameFlowFixture.Started();
        var officer = OfficerRig.Officer(f, o => { o.blinkingRate = 10f; o.minVisionScale = new Vector3(2f); });
        officer.visionRayTr!.LocalScale = new Vector3(2f);
        f.Runtime.Frames(1);
        f.Game.StartGame();
        var ray = officer.visionRayTr.GameObject.GetComponent<VisionTrigger>()!;

        ItemRig.MoveHand(f, OfficerRig.EyeHeight + new Vector3(0.2f, 0f, 1.5f), 2);
        Assert.True(ray.didFinish);
        var alarm = Assert.Single(Recorder(f).Starts(Sounds.Alarm));
        // The hand's move steps frames itself, so the catch may fall on the last of them or the
        // one before.
        Assert.InRange(alarm.Frame, Now(f) - 1, Now(f));
        Assert.Equal(ray.Transform.Position, alarm.Position);
        f.Seconds(1.2f);
        Assert.InRange(Assert.Single(Frames(f, Sounds.LossSting)) - alarm.Frame, 59, 61);
        // The hand is left where it was caught, and the alarm still sounds only once.
        Assert.Single(Recorder(f).Starts(Sounds.Alarm));
    }

    [Fact]
    public void TheSlap_SoundsAtTheMansBody_OnTheFrameItLands()
    {
        using var s = ProposalScene.Started();
        s.StealTheRing();
        // The ring has to be stolen before the proposal finishes, since that decides whether the
        // scene ends in a slap.
        s.Scene.OnProposingAnimFinished();
        // Stops a little short of the slap to prove it is not early; the wait that follows allows
        // ten more frames for it.
        s.F.Seconds(1.45f);
        Assert.Empty(Recorder(s.F).Starts(Sounds.Slap));
        s.F.Runtime.FramesUntil(() => s.Shown("Slap"), 10, "the slap");

        var slap = Assert.Single(Recorder(s.F).Starts(Sounds.Slap));
        Assert.Equal(Now(s.F), slap.Frame);
        Assert.True(Vector3.Distance(s.Scene.characterBody!.Position, slap.Position!.Value) < 0.1f, $"heard at {slap.Position}");
    }

    [Fact]
    public void TheCuffs_CloseWhenTheCuffingArmReachesTheHand()
    {
        using var f = GameFlowFixture.Started(levelCount: 1);
        var model = f.Hand.handcuffingHand!;
        var cuffs = model.AddComponent<HandcuffingOfficerController>();
        cuffs.handcuffAnimSpeed = 2f;
        f.Hand.movingTargetTransform!.Position = Vector3.Zero;
        model.Transform.Position = new Vector3(1f, 0f, 0f);

        f.Hand.GotHandcuffed();
        f.Seconds(0.3f);
        // At 0.3 s, or 18 frames, the arm is still on its way from one unit off.
        Assert.Empty(Recorder(f).Starts(Sounds.Cuffs));
        f.Seconds(0.3f);
        var closed = Assert.Single(Recorder(f).Starts(Sounds.Cuffs));
        // Now is about 36 frames after the call, so the cuffs must close between roughly frames 21
        // and 31.
        Assert.InRange(closed.Frame, Now(f) - 15, Now(f) - 5);
    }
}
