/*
 * Checks what an officer does while awake: catching the hand on guard, playing the pick-up
 * scenario when a cup makes noise, and reacting to a loss, a win or a nudge. OfficerRig builds him
 * inactive and applies the test's settings before it activates him, so they are in place when he
 * wakes up. PickUpRig adds a key and a cup for the tests that need a scenario to run. Time moves
 * only when a test steps it, and tests that finish a level to reach him first assign him to the
 * fixture's level. His animator is given no controller, so poses are read from the triggers left
 * set on it.
 */
using System.Numerics;
using Lightfinger.Game.Characters;
using Lightfinger.Game.Core;
using Lightfinger.Game.Interactables;
using Lightfinger.Tests.Interactables;
using Lightfinger.Tests.Support;
using static Lightfinger.Tests.Characters.OfficerRig;

namespace Lightfinger.Tests.Characters;

public sealed class OfficerScenarioTests
{
    private static readonly Vector3 Eye = EyeHeight;

    /// <summary>
    /// The spot distance is 2 and is measured from the eyes. The last two rows show that there is
    /// no narrow cone: a hand 1.5 to the side and 0.2 ahead is 1.51 away and caught, though far off
    /// his line of sight, while one 0.01 behind the eye plane is not.
    /// </summary>
    [Theory]
    [InlineData(0f, 1.9f, true)]
    [InlineData(0f, 2f, false)] // the spot distance itself is out of reach
    [InlineData(0f, 2.1f, false)]
    [InlineData(0f, -1f, false)]
    [InlineData(1.5f, 0.2f, true)]
    [InlineData(1.5f, -0.01f, false)]
    public void Guard_CatchesTheHand_OnlyWithinSpotDistance_InFrontOfTheEyePlane(float side, float ahead, bool caught)
    {
        using var f = GameFlowFixture.Started();
        Officer(f, o => o.policeOnGuard = true);
        f.Game.StartGame();
        ItemRig.MoveHand(f, Eye + new Vector3(side, 0f, ahead), 3);

        Assert.Equal(caught ? GameState.GameOver : GameState.Started, f.Game.gameState);
    }

    [Fact]
    public void Guard_CatchesAHandStartingInFrontOfHim_BeforeTheGameStarts_AndOpensHisEyes()
    {
        using var f = GameFlowFixture.Started();
        // The hand is in place before the officer exists and StartGame is not called, so the level
        // is finished by his guard check alone.
        ItemRig.MoveHand(f, Eye + new Vector3(0f, 0f, 1f));
        var officer = Officer(f, o => o.policeOnGuard = true);
        // The eyelids start partly shut, because a weight of 0 from the outset would pass the
        // check below without his doing anything.
        officer.playerSkinMR!.SetBlendShapeWeight(0, 60f);
        f.Runtime.Frames(2);

        Assert.True(f.Levels.didFinish);
        Assert.Equal(0f, EyeWeight(officer));
    }

    [Fact]
    public void AnOfficerWhoCannotSleep_StandsAtStartPos_InTheIdleWallPose()
    {
        using var f = GameFlowFixture.Started();
        var officer = Officer(f, o => o.startPos = new Vector3(3f, 0f, 2f));
        f.Runtime.Frames(1);

        Assert.Equal(new Vector3(3f, 0f, 2f), officer.Transform.Position);
        Assert.True(officer.policeCharAnimator!.IsTriggerSet(TextResources.POLICE_IDLE_WALL_ANIM));
        Assert.Same(f.Hand.attachmentPivot, officer.visionCheckTargetTr);
    }

    /// <summary>An officer guarding a key, whose pick-up scenario walks 2 units in 1 s, waits 0.5 s and takes the cup.</summary>
    private static (PoliceOfficerController Officer, KeyInteractableObject Key, Lightfinger.Platform.Objects.GameObject Cup) PickUpRig(GameFlowFixture f)
    {
        var key = ItemRig.Key(f, new Vector3(-3f, 0f, -3f));
        var cup = f.Runtime.CreateObject("Cup");
        cup.Transform.Position = new Vector3(2f, 0f, 2f);
        var officer = Officer(f, o =>
        {
            o.startPos = new Vector3(4f, 0f, 4f);
            o.key = key;
            o.pickUpCup = cup;
            // The steps last 0.5, 1 and 0.5 s, so the scenario ends 2 s after the noise. The tests
            // below choose their waits by these times.
            o.animationScenarios.Add(Scenario(
                Step(AnimationScenariosTypes.Rotation, 0.5f, new Vector3(0f, 180f, 0f)),
                Step(AnimationScenariosTypes.Position, 1f, new Vector3(4f, 0f, 2f)),
                Step(AnimationScenariosTypes.PickUp, 0.5f)));
        });
        f.Runtime.Frames(1);
        return (officer, key, cup);
    }

    [Fact]
    public void CupNoise_PlaysThePickUpScenario_TurnWalkAndPickUp_ThenLosesWithTheKeyInPlace()
    {
        using var f = GameFlowFixture.Started();
        var (officer, _, cup) = PickUpRig(f);
        f.Game.StartGame();
        var animator = officer.policeCharAnimator!;

        var before = officer.Transform.Forward;
        f.Runtime.RaiseCupNoise();
        // He turns round over the step's half second, not at once: a quarter turn half way through.
        f.Seconds(0.25f);
        // A quarter turn gives a dot product of 0 with the old direction; the 0.2 margin allows
        // about 11 degrees either way.
        Assert.InRange(Vector3.Dot(officer.Transform.Forward, before), -0.2f, 0.2f);
        f.Seconds(0.25f);
        Assert.InRange(MathF.Abs(Vector3.Dot(officer.Transform.Forward, -Vector3.UnitZ)), 0.9999f, 1.0001f);
        f.Runtime.Frames(2);
        Assert.True(animator.IsTriggerSet(TextResources.POLICE_WALK_ANIM));
        Assert.False(animator.IsTriggerSet(TextResources.POLICE_RIGHT_PICK_UP_ANIM));
        f.Seconds(0.5f);
        // Half of the one-second walk from z 4 to z 2 is done, so he is near z 3.
        Assert.InRange(officer.Transform.Position.Z, 2.85f, 3.15f);
        // Stopping on the very frame the pick-up trigger appears lets the next two checks show
        // that he arrives exactly on the target and that the level is not yet lost. About 30
        // frames of the walk are left; 33 leaves a little slack.
        f.Runtime.FramesUntil(() => animator.IsTriggerSet(TextResources.POLICE_RIGHT_PICK_UP_ANIM), 33, "the walk to end");
        Assert.Equal(new Vector3(4f, 0f, 2f), officer.Transform.Position);
        Assert.Equal(GameState.Started, f.Game.gameState);

        // Just longer than the 0.5 s pick-up step: the cup now hangs on his hand's anchor, and the
        // scenario's end has found the key unstolen, which loses the level.
        f.Seconds(0.6f);
        Assert.Same(officer.pickUpCupAnchor, cup.Transform.Parent);
        Assert.True(Vector3.Distance(officer.pickUpCupAnchor!.Position, cup.Transform.Position) < 1e-5f);
        Assert.Equal(GameState.GameOver, f.Game.gameState);
    }

    [Fact]
    public void PickUpScenario_EndingWithTheKeyStolen_LetsTheLevelGoOn()
    {
        using var f = GameFlowFixture.Started();
        var (officer, key, _) = PickUpRig(f);
        f.Game.StartGame();
        f.Runtime.RaiseCupNoise();
        // The key goes only after the noise has started the scenario, so the level is spared only
        // if he looks at the key at the end and not at the beginning.
        key.isStolen = true;
        f.Seconds(1f);
        Assert.Equal(OfficerState.PickingUp, officer.State);
        f.Seconds(1.5f);

        Assert.Equal(GameState.Started, f.Game.gameState);
        Assert.Equal(OfficerState.OnDuty, officer.State);
    }

    [Fact]
    public void CupNoise_ReachesEachSubscriptionOnce_AndAReEnabledOfficerTwice()
    {
        using var f = GameFlowFixture.Started();
        var (officer, _, _) = PickUpRig(f);
        Assert.Equal(1, CupFallingAnimation.CupNoiseSubscriberCount);
        officer.Enabled = false;
        officer.Enabled = true;
        // Disabling leaves the first subscription in place and enabling adds another, so he is
        // counted twice.
        Assert.Equal(2, CupFallingAnimation.CupNoiseSubscriberCount);

        int before = f.Runtime.Routines.Count;
        f.Runtime.RaiseCupNoise();
        // One routine starts for each subscription, and raising the noise empties the list. The
        // second raise therefore adds none, which also shows that the two counted here do not come
        // from the cup itself.
        Assert.Equal(before + 2, f.Runtime.Routines.Count);
        Assert.Equal(0, CupFallingAnimation.CupNoiseSubscriberCount);
        f.Runtime.RaiseCupNoise();
        Assert.Equal(before + 2, f.Runtime.Routines.Count);
    }

    [Fact]
    public void ALoss_TurnsTheOfficerAngry_CupDropped_BatShown_TurnedRound_AndTheBatSwung()
    {
        using var f = GameFlowFixture.Started();
        var (officer, _, cup) = PickUpRig(f);
        // Anger plays the second scenario, at index 1; the pick-up from PickUpRig stays at index
        // 0.
        officer.animationScenarios.Add(Scenario(Step(AnimationScenariosTypes.Angry, 0.5f), Step(AnimationScenariosTypes.JustWait, 0.5f)));
        f.Level.policeOfficerController = officer;
        f.Game.StartGame();
        // He takes the cup directly, without playing the scenario, so that the loss has something
        // to make him drop. Its place is noted to show that letting go does not move it in the
        // world.
        officer.PickUpCup();
        var held = cup.Transform.Position;

        f.Levels.LevelFinished(false);
        Assert.Null(cup.Transform.Parent);
        Assert.Equal(held, cup.Transform.Position);
        Assert.True(officer.policeBatHolder!.ActiveSelf);
        Assert.True(officer.policeCharAnimator!.IsTriggerSet(TextResources.POLICE_TURN_180_ANIM));
        Assert.False(officer.policeCharAnimator.IsTriggerSet(TextResources.POLICE_BAT_BEATTING_ANIM));
        // The turn is triggered at once, but the bat swings only after the 0.5 s Angry step has
        // passed.
        f.Seconds(0.6f);
        Assert.True(officer.policeCharAnimator.IsTriggerSet(TextResources.POLICE_BAT_BEATTING_ANIM));
    }

    [Fact]
    public void AngryScenario_WithASingleScenario_OnlyStopsTheRunningOne()
    {
        using var f = GameFlowFixture.Started();
        var (officer, _, _) = PickUpRig(f);
        f.Game.StartGame();
        f.Runtime.RaiseCupNoise();
        // 0.2 s is still within the half-second turn, with 1.8 s of the scenario to go. The 2.5 s
        // wait below would cover the walk, the cup and the key check if the scenario were still
        // running.
        f.Seconds(0.2f);

        officer.AngryScenario();
        var at = officer.Transform.Position;
        f.Seconds(2.5f);
        Assert.Equal(at, officer.Transform.Position);
        Assert.False(officer.policeBatHolder!.ActiveSelf);
        Assert.Equal(GameState.Started, f.Game.gameState);
    }

    [Fact]
    public void AWin_HidesTheVisionRayAndStopsBlinking()
    {
        using var f = GameFlowFixture.Started();
        var officer = Officer(f, o => o.blinkingRate = 0.5f);
        f.Level.policeOfficerController = officer;
        f.Game.StartGame();
        f.Seconds(0.6f);

        f.Levels.LevelFinished(true);
        Assert.False(officer.visionRayTr!.GameObject.ActiveSelf);
        float weight = EyeWeight(officer);
        // A weight strictly between open and shut proves that a blink was under way, so the
        // unchanged weight 3 s later means it was stopped and not merely resting.
        Assert.InRange(weight, 1f, 99f);
        f.Seconds(3f);
        Assert.Equal(weight, EyeWeight(officer));
    }

    [Fact]
    public void NudgeOfficer_AddsAlertness_AndAt08ClearsSleep_AwakeOrNot()
    {
        using var f = GameFlowFixture.Started();
        var officer = Officer(f);
        officer.isAsleep = true;
        officer.NudgeOfficer(0.5f);
        Assert.True(officer.isAsleep);
        // 0.5 + 0.3 reaches the waking threshold of 0.8 exactly, so the threshold itself counts.
        // The flag was set by hand and no doze is running, so the nudge alone clears it.
        officer.NudgeOfficer(0.3f);
        Assert.False(officer.isAsleep);
        Assert.Equal(0.8f, officer.alertValue, 5);
    }

    [Fact]
    public void AnUnknownStepKind_EndsTheScenario_WithoutTheKeyCheck()
    {
        using var f = GameFlowFixture.Started();
        var (officer, _, _) = PickUpRig(f);
        // The value 9 is no step kind he handles. Placed first, it ends the scenario before the
        // turn: after 3 s, longer than the whole scenario, he is still at his start and the key,
        // though in place, has not cost the level.
        officer.animationScenarios[0].animationSubScenarios.Insert(0, Step((AnimationScenariosTypes)9, 0f));
        f.Game.StartGame();
        f.Runtime.RaiseCupNoise();
        f.Seconds(3f);

        Assert.Equal(GameState.Started, f.Game.gameState);
        Assert.Equal(new Vector3(4f, 0f, 4f), officer.Transform.Position);
    }
}
