/*
 * Plays short stretches of a level through GameFlowFixture and checks what the level does with
 * targets, stages, objective and reminder texts, the character's animation and the hand at the
 * end. A test configures the level in the callback given to Started, usually calls StartGame, then
 * drives events by hand and moves time on with Seconds or Frames. The moving hand is reached
 * through a static instance and the target event is static too, so both are shared beyond a single
 * fixture. Timed tests look just before and just after the moment they expect.
 */
using System.Numerics;
using Lightfinger.Game.Characters;
using Lightfinger.Game.Core;
using Lightfinger.Game.Hand;
using Lightfinger.Platform.Animation;
using Lightfinger.Tests.Support;

namespace Lightfinger.Tests.Core;

public sealed class LevelControllerTests
{
    [Fact]
    public void TargetCountOne_FirstTargetWinsTheLevel()
    {
        using var f = GameFlowFixture.Started();
        f.Game.StartGame();
        // Stands for one target being achieved; with the fixture's level left as it is, a single
        // call ends the game.
        f.Levels._OnTargetAchivedActionCall();
        Assert.Equal(GameState.GameFinished, f.Game.gameState);
        Assert.True(f.Level.didFinishLevelTarget);
    }

    [Fact]
    public void TargetCountTwo_SecondTargetRaisesAchivedOnce_AndAThirdRaisesItAgain()
    {
        // Set in the callback, so that the count is in place before the game starts.
        using var f = GameFlowFixture.Started(configureLevel: (c, _) => c.targetCount = 2);
        var raised = new List<bool>();
        LevelController._OnTargetAchived += raised.Add;
        f.Game.StartGame();

        f.Levels._OnTargetAchivedActionCall();
        // The first of two targets is silent: it neither raises the event nor changes the game's
        // state.
        Assert.Empty(raised);
        Assert.Equal(GameState.Started, f.Game.gameState);
        Assert.False(f.Levels.DidAchiveAllLevelTargets());

        f.Levels._OnTargetAchivedActionCall();
        Assert.Equal(new[] { false }, raised);
        Assert.Equal(GameState.GameFinished, f.Game.gameState);

        // The count is not capped: a call past the goal still adds to it and raises the event
        // again, although the game has already finished.
        f.Levels._OnTargetAchivedActionCall();
        Assert.Equal(new[] { false, false }, raised);
        Assert.Equal(3, f.Level.targetFinishedCount);
        // The -1 is what GetInt is told to give if nothing was saved, so 1 shows that an index was
        // stored.
        Assert.Equal(1, f.Settings.GetInt(TextResources.KEY_GAME_LEVEL_INDEX, -1));
    }

    [Fact]
    public void WaitForScenario_ReachingTheCountDoesNotWin()
    {
        // With this flag, having all the targets is necessary but not enough, so the two asserts
        // below differ: the targets are done while the game goes on.
        using var f = GameFlowFixture.Started(configureLevel: (c, _) => c.waitScenarioForWinCondition = true);
        f.Game.StartGame();
        f.Levels._OnTargetAchivedActionCall();
        Assert.Equal(GameState.Started, f.Game.gameState);
        Assert.True(f.Levels.DidAchiveAllLevelTargets());
    }

    [Fact]
    public void FirstFrame_PutsTheHandAtStageZero_AndGivesItTheBox_WhileMissingStagesLeaveItAlone()
    {
        using var f = GameFlowFixture.Started(configureLevel: (c, _) =>
        {
            // Stages 0 and 2 are given and 1 is left out, so that a request for a stage without an
            // entry can be tried.
            c.levelStatesConfig.Add(new LevelStatesConfig { levelStateID = 0, stateHandOffset = new Vector3(1, 0, -2) });
            c.levelStatesConfig.Add(new LevelStatesConfig { levelStateID = 2, stateHandOffset = new Vector3(3, 0, 4) });
        });
        var hand = MovingHandController.instance!;
        Assert.Equal(new Vector3(1, 0, -2), hand.Transform.Position);
        Assert.Equal(5f, hand.moveBoundaries.xMax);

        // A move to a stage takes about a second, so waiting 1.5 s would show a late or slow one;
        // the hand has to be where stage 0 put it.
        f.Levels.UpdateLevelStateConfig(1, false);
        f.Seconds(1.5f);
        Assert.Equal(new Vector3(1, 0, -2), hand.Transform.Position);

        f.Levels.UpdateLevelStateConfig(2, false);
        // The move is gradual: the hand is still on its way after 0.5 s and exactly at the stage's
        // offset after 1.05 s.
        f.Seconds(0.5f);
        Assert.NotEqual(new Vector3(3, 0, 4), hand.Transform.Position);
        f.Seconds(0.55f);
        Assert.Equal(new Vector3(3, 0, 4), hand.Transform.Position);
    }

    [Theory]
    [InlineData(1.9f, false)]
    [InlineData(2.0f, false)]
    [InlineData(2.1f, true)]
    [InlineData(-2.1f, true)]
    public void DistanceCheck_CountsOnlyZ_AndFinishesPastTheThreshold(float dz, bool finishes)
    {
        using var f = GameFlowFixture.Started(configureLevel: (c, _) =>
        {
            // Both flags are needed: the first keeps the achieved target from ending the level at
            // once, which leaves the distance as the only way to finish.
            c.waitScenarioForWinCondition = true;
            c.useDistanceToFinishLevel = true;
        });
        var reference = f.Level.GameObject.CreateChild("Reference").Transform;
        f.Level.targetDistanceCheckTr = reference;
        var hand = MovingHandController.instance!;
        var pivot = hand.GameObject.CreateChild("IndexPivot").Transform;
        hand.indexFingerAttachmentPivot = pivot;
        // The offsets of 10 and 3 on x and y are larger than any dz in the rows, so if they were
        // counted, every row would finish. On z alone, 2.0 does not finish while 2.1 does, in
        // either direction.
        pivot.Position = reference.Position + new Vector3(10f, 3f, dz);

        f.Game.StartGame();
        f.Runtime.Frames(2);
        Assert.Equal(GameState.Started, f.Game.gameState); // targets not done yet
        // The hand has been at its distance all along; only now can that finish the level, on one
        // of the next frames.
        f.Levels._OnTargetAchivedActionCall();
        f.Runtime.Frames(2);

        Assert.Equal(finishes ? GameState.GameFinished : GameState.Started, f.Game.gameState);
    }

    [Fact]
    public void StartLevelTwice_ShowsTheObjectiveTwice_AndHidesItWhenTheFirstDelayEnds()
    {
        using var f = GameFlowFixture.Started(configureLevel: (c, _) => c.descriptionActiveTime = 3f);
        var holder = f.Menu.objectiveDescriptionHolder!;
        f.Game.StartGame();
        Assert.True(holder.ActiveSelf);
        f.Seconds(1f);
        f.Level.StartLevel();
        // "Objective 0" is typed in 1 s, so each showing lasts 4 s: the first ends at 4 s, not the second at 5.
        f.Seconds(2.8f);
        Assert.True(holder.ActiveSelf);
        // Brings the time to 4.05 s after the first start, just past the end of the first showing;
        // the check before it was at 3.8 s.
        f.Seconds(0.25f);
        Assert.False(holder.ActiveSelf);
        Assert.Equal("Objective 0", f.ObjectiveText.Text);
    }

    /// <summary>The reveal types 10 characters a second here; the box stays the authored time, or 3 s past the last letter.</summary>
    [Theory]
    [InlineData(3f, "Objective 0", 4f)]
    [InlineData(5f, "Objective 0", 5f)]
    [InlineData(3f, "Take the key from the hook and open the door", 7.3f)]
    [InlineData(2f, "", 3f)]
    public void Objective_StaysUpThreeSecondsAfterItIsFullyTyped_OrTheAuthoredTimeIfLonger(float activeTime, string text, float seconds)
    {
        using var f = GameFlowFixture.Started(configureLevel: (c, _) =>
        {
            c.descriptionActiveTime = activeTime;
            c.levelObjectiveDescription = text;
        });
        var holder = f.Menu.objectiveDescriptionHolder!;
        f.Game.StartGame();

        // The first letter shows at once, so 44 letters take 4.3 s and the box goes 3 s later, at
        // 7.3 s. "Objective 0" is typed after 1 s and could go at 4 s, but an authored 5 s is
        // longer and wins.
        f.Seconds(seconds - 0.1f);
        Assert.True(holder.ActiveSelf);
        // By now the whole text has been typed, so the label holds all of it before the box
        // closes.
        Assert.Equal(text, f.ObjectiveText.Text);
        f.Seconds(0.15f);
        Assert.False(holder.ActiveSelf);
    }

    /// <summary>Rows: the stage reached, whether the hand carries something, whether the targets are done, whether the cup is down, and the reminder.</summary>
    [Theory]
    [InlineData(0, false, false, false, "press the latches")]
    [InlineData(0, true, false, false, "press the latches")]
    [InlineData(0, false, false, true, "open it while he's away")]
    [InlineData(1, false, false, true, "grab the cash")]
    [InlineData(1, false, false, false, "grab the cash")]
    [InlineData(1, true, false, false, "drop it in the sack")]
    [InlineData(2, true, false, false, "drop it in the sack")]
    [InlineData(1, false, true, false, "keep still")]
    public void Reminder_IsTheLastEntryWhoseConditionsHold(int stage, bool carrying, bool targetsDone, bool cupDown, string expected)
    {
        using var f = GameFlowFixture.Started(configureLevel: (c, _) =>
        {
            // Without this, the achieved target of the last row would finish the level before its
            // reminder is read.
            c.waitScenarioForWinCondition = true;
            // The order of the entries decides, since the last one that holds wins. At stage 1
            // while carrying, the first, third and fourth hold, so the fourth is shown. The stage
            // is a minimum, so the fourth also holds at stage 2, but at stage 0 carrying leaves
            // only the first.
            c.reminders.Add(new LevelReminder { text = "press the latches" });
            c.reminders.Add(new LevelReminder { text = "open it while he's away", afterCupKnocked = true });
            c.reminders.Add(new LevelReminder { text = "grab the cash", fromStage = 1 });
            c.reminders.Add(new LevelReminder { text = "drop it in the sack", fromStage = 1, whileCarrying = true });
            c.reminders.Add(new LevelReminder { text = "keep still", afterTargets = true });
        });
        f.Game.StartGame();
        f.Level.UpdateLevelStateConfig(stage, noAnim: true);
        if (carrying)
        {
            // Carrying means only that the hand has an attached object, so a bare one is enough.
            f.Hand.currentAttachedObject = f.Runtime.CreateObject("Cash");
        }

        if (targetsDone)
        {
            f.Levels._OnTargetAchivedActionCall();
        }

        if (cupDown)
        {
            // The level is given no reference to this cup; it has to learn of the fall by itself.
            f.Runtime.CreateObject("Cup").AddComponent<CupFallingAnimation>().CupFallAnim();
        }

        Assert.Equal(expected, f.Level.CurrentReminder());
    }

    [Fact]
    public void Reminder_WithoutEntriesOrNoneHoldingYet_IsTheObjective_AndNullWithNeither()
    {
        // The only entry needs stage 1 and the level is at stage 0, so the list is not empty but
        // nothing in it holds.
        using var f = GameFlowFixture.Started(configureLevel: (c, _) => c.reminders.Add(new LevelReminder { text = "later", fromStage = 1 }));
        Assert.Equal("Objective 0", f.Level.CurrentReminder());
        f.Level.reminders.Clear();
        Assert.Equal("Objective 0", f.Level.CurrentReminder());
        // An empty objective counts as none, so the result is null and not an empty text.
        f.Level.levelObjectiveDescription = string.Empty;
        Assert.Null(f.Level.CurrentReminder());
    }

    [Fact]
    public void CharacterAnimation_RunsFromTheStart_AndAStopPausesItForOneSecond()
    {
        Animator? animator = null;
        using var f = GameFlowFixture.Started(configureLevel: (c, _) => animator = c.GameObject.AddComponent<Animator>());
        // Assigned before StartGame, because the start is what sets the animation speed to 1.
        var anim = f.Level.characterAnim = f.Level.GameObject.GetComponent<Animator>();
        f.Game.StartGame();
        Assert.Equal(1f, anim!.GetFloat("AnimationSpeed"));
        f.Level.StopCharacterAnim();
        Assert.Equal(0f, anim.GetFloat("AnimationSpeed"));
        // Just over the one second pause, after which the speed comes back without another call.
        f.Seconds(1.05f);
        Assert.Equal(1f, anim.GetFloat("AnimationSpeed"));
        Assert.NotNull(animator);
    }

    [Fact]
    public void Loss_CarriesTheHandsForearmToTheEndPosition()
    {
        using var f = GameFlowFixture.Started(configureLevel: (c, _) => c.handEndPosition = new Vector3(0, 0, -3));
        var hand = MovingHandController.instance!;
        var forearm = hand.GameObject.CreateChild("Forearm");
        hand.handController = forearm.AddComponent<HandController>();
        // The 3 units to the end position take 1.5 s at speed 2, hence the checks at 1.4 s and 1.6
        // s.
        hand.endMoveSpeed = 2f;
        f.Game.StartGame();

        f.Levels.LevelFinished(false);
        f.Seconds(1.4f);
        Assert.NotEqual(new Vector3(0, 0, -3), forearm.Transform.Position);
        f.Seconds(0.2f);

        Assert.Equal(new Vector3(0, 0, -3), forearm.Transform.Position);
        // A loss also takes control from the player: the hand may no longer move and its
        // sensitivity is zero.
        Assert.False(hand.canMove);
        Assert.Equal(0f, hand.moveSensitivity);
    }

    [Fact]
    public void Loss_CarriesAForearmHangingUnderTheTarget_ByMovingTheTarget_AndCuffsTheHandHalfASecondLater()
    {
        using var f = GameFlowFixture.Started(configureLevel: (c, _) => c.handEndPosition = new Vector3(0, 0, -3));
        var hand = MovingHandController.instance!;
        var target = hand.movingTargetTransform!;
        var forearm = target.GameObject.CreateChild("Forearm");
        // The forearm hangs 0.5 behind the target on z, so for it to reach -3 the target has to
        // stop at -2.5. Sending the target itself to -3 would carry the forearm to -3.5.
        forearm.Transform.LocalPosition = new Vector3(0, 0, -0.5f);
        hand.handController = forearm.AddComponent<HandController>();
        hand.endMoveSpeed = 2f;
        f.Game.StartGame();

        f.Levels.LevelFinished(false);
        // The cuffs are still hidden at 0.45 s and shown at 0.55 s, while the hand is on its way.
        f.Seconds(0.45f);
        Assert.False(hand.handcuffingHand!.ActiveSelf);
        f.Seconds(0.1f);
        Assert.True(hand.handcuffingHand.ActiveSelf);

        f.Seconds(1.2f);
        // Compared with a tolerance because the forearm's position is added up from its parent's
        // and its own offset, which can leave a rounding error.
        Assert.True(Vector3.Distance(new Vector3(0, 0, -3), forearm.Transform.Position) < 1e-4f, $"forearm at {forearm.Transform.Position}");
        Assert.True(Vector3.Distance(new Vector3(0, 0, -2.5f), target.Position) < 1e-4f, $"target at {target.Position}");
    }

    [Fact]
    public void Win_BringsNoCuffs()
    {
        using var f = GameFlowFixture.Started();
        f.Game.StartGame();
        f.Levels.LevelFinished(true);
        // Twice the half second after which a loss shows the cuffs, so a late one would be seen.
        f.Seconds(1f);
        Assert.False(f.Hand.handcuffingHand!.ActiveSelf);
    }
}
