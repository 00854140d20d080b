/*
 * Runs the proposal scene through its endings: ring stolen, ring handed over, caught elsewhere,
 * won by another route, and no woman present. Each test takes a started ProposalScene, plays the
 * part of the animation by calling OnProposingAnimFinished itself, and then advances time to reach
 * the delayed effects. Whether the ring was stolen, or the level already finished, before that
 * call decides what follows. Results are read from animator triggers, object visibility, the game
 * state and the recorded progression events.
 */
using Lightfinger.Game.Core;
using Lightfinger.Game.Presentation;
using Lightfinger.Platform.Services;

namespace Lightfinger.Tests.Characters;

public sealed class ProposalSceneTests
{
    /// <summary>
    /// Counts recorded events rather than looking for one, so an expected 1 also fails if an ending
    /// is reported twice.
    /// </summary>
    private static int Count(ProposalScene s, ProgressionStatus status) => s.F.Events.Count(e => e.Status == status);

    [Fact]
    public void FirstFrame_OpensOnTheCouple_WithTheHandHidden_AndTheStartMakesHimProposeAndHerExcited()
    {
        using var s = ProposalScene.Started();
        var camera = CameraController.instance!;
        Assert.Equal(ProposalScene.ProposingPos, camera.Transform.Position);
        Assert.False(s.F.Hand.handMesh!.ActiveSelf);
        Assert.True(s.Man.IsTriggerSet(TextResources.PROPOSINGMAN_PROPOSE_ANIM));
        Assert.True(s.Woman.IsTriggerSet(TextResources.PROPOSINGWOMAN_EXCITING_ANIM));

        s.Scene.OnCameraTransitionToGamePlay();
        // The pose is compared exactly, so the wait has to outlast the whole camera move; 1.1
        // seconds is enough in both directions.
        s.F.Seconds(1.1f);
        Assert.Equal(ProposalScene.GameplayPos, camera.Transform.Position);
        Assert.True(s.F.Hand.handMesh.ActiveSelf);
        s.Scene.OnCameraTransitionToProposView();
        s.F.Seconds(1.1f);
        Assert.Equal(ProposalScene.ProposingPos, camera.Transform.Position);
        Assert.False(s.F.Hand.handMesh.ActiveSelf);
    }

    [Fact]
    public void RingStolen_SheIsAngry_TheSlapComesAfterOneAndAHalfSeconds_AndWins_ThenTheTears()
    {
        using var s = ProposalScene.Started();
        s.StealTheRing();
        Assert.Equal(GameState.Started, s.F.Game.gameState);

        s.Scene.OnProposingAnimFinished();
        Assert.True(s.Woman.IsTriggerSet(TextResources.PROPOSINGWOMAN_ANGRY_ANIM));
        Assert.False(s.Shown("Man Ring"));
        // The two waits bracket the delay: nothing at 1.45 seconds, the slap by 1.55. A change to
        // the 1.5 second delay must move both.
        s.F.Seconds(1.45f);
        Assert.False(s.Shown("Slap"));
        Assert.Equal(GameState.Started, s.F.Game.gameState);

        s.F.Seconds(0.1f);
        Assert.True(s.Shown("Slap"));
        Assert.Equal(GameState.GameFinished, s.F.Game.gameState);
        Assert.False(s.Shown("Tears"));
        Assert.True(s.Scene.characterBody!.Velocity.X > 1f, $"the slap pushes him along its direction: {s.Scene.characterBody.Velocity}");
        Assert.True(s.Man.IsTriggerSet(TextResources.PROPOSINGMAN_PROPOSE_FAIL_ANIM));

        // About 2.05 seconds have now passed since the proposal ended; the tears were still absent
        // at 1.55, so they follow the slap and do not come with it.
        s.F.Seconds(0.5f);
        Assert.True(s.Shown("Tears"));
        Assert.False(s.Shown("Woman Ring"));
        Assert.Equal(1, Count(s, ProgressionStatus.Complete));
    }

    [Fact]
    public void RingNotStolen_SheTakesIt_AndTheLevelIsLostAtOnce_WithNoAngerFromTheScene()
    {
        using var s = ProposalScene.Started();
        s.Scene.OnProposingAnimFinished();

        Assert.Equal(GameState.GameOver, s.F.Game.gameState);
        Assert.True(s.Scene.didGiveRing);
        Assert.True(s.Woman.IsTriggerSet(TextResources.PROPOSINGWOMAN_HAPPY_ANIM));
        Assert.True(s.Shown("Woman Ring"));
        Assert.False(s.Shown("Man Ring"));

        // A full second outlasts the half-second delay that the effect has after an ordinary loss,
        // so its absence here is not just a matter of timing.
        s.F.Seconds(1f);
        Assert.False(s.Woman.IsTriggerSet(TextResources.PROPOSINGWOMAN_CRAZY_ANIM));
        Assert.False(s.Man.IsTriggerSet(TextResources.PROPOSINGMAN_ANGRY_ANIM));
        Assert.False(s.Shown("Wtf"));
        // The loss is reported to the scene once more by hand: after the ring has been given, even
        // a direct call must not make him angry.
        s.Scene.OnLevelFinish(false);
        Assert.False(s.Man.IsTriggerSet(TextResources.PROPOSINGMAN_ANGRY_ANIM));
    }

    [Fact]
    public void CaughtElsewhere_BothTurnAngry_TheCuffsFollowHalfASecondLater_AndTheLateProposalEndStillHandsOverTheRing()
    {
        using var s = ProposalScene.Started();
        s.F.Levels.LevelFinished(false);
        Assert.True(s.Woman.IsTriggerSet(TextResources.PROPOSINGWOMAN_CRAZY_ANIM));
        Assert.True(s.Man.IsTriggerSet(TextResources.PROPOSINGMAN_ANGRY_ANIM));
        // The same bracketing as for the slap: hidden at 0.45 seconds, shown by 0.55.
        s.F.Seconds(0.45f);
        Assert.False(s.Shown("Wtf"));
        s.F.Seconds(0.1f);
        Assert.True(s.Shown("Wtf"));
        Assert.True(s.F.Hand.handcuffingHand!.ActiveSelf);

        // The proposal ends after the level is already lost. The ring still changes hands, but the
        // single Fail event shows that the loss is not reported again.
        s.Scene.OnProposingAnimFinished();
        Assert.True(s.Woman.IsTriggerSet(TextResources.PROPOSINGWOMAN_HAPPY_ANIM));
        Assert.True(s.Shown("Woman Ring"));
        Assert.Equal(GameState.GameOver, s.F.Game.gameState);
        Assert.Equal(1, Count(s, ProgressionStatus.Fail));
    }

    [Fact]
    public void WonByAnotherRouteFirst_HisProposalFails_AndTheLaterEndStillSlaps_WithoutASecondWin()
    {
        using var s = ProposalScene.Started();
        s.StealTheRing();
        s.F.Levels.LevelFinished(true);
        Assert.True(s.Man.IsTriggerSet(TextResources.PROPOSINGMAN_PROPOSE_FAIL_ANIM));
        // Winning alone does not anger her; that waits for the end of the proposal below.
        Assert.False(s.Woman.IsTriggerSet(TextResources.PROPOSINGWOMAN_ANGRY_ANIM));

        s.Scene.OnProposingAnimFinished();
        Assert.True(s.Woman.IsTriggerSet(TextResources.PROPOSINGWOMAN_ANGRY_ANIM));
        // Long enough for both the slap at 1.5 seconds and the tears after it.
        s.F.Seconds(2.1f);
        Assert.True(s.Shown("Slap"));
        Assert.True(s.Shown("Tears"));
        Assert.Equal(GameState.GameFinished, s.F.Game.gameState);
        Assert.Equal(1, Count(s, ProgressionStatus.Complete));
        // The saved level index is 1 after one win, so the later slap did not advance it again;
        // the default of -1 would reveal a key that was never written.
        Assert.Equal(1, s.F.Settings.GetInt(TextResources.KEY_GAME_LEVEL_INDEX, -1));
    }

    [Fact]
    public void WithoutTheWoman_TheSlapStillWins_ButNobodyCries()
    {
        using var s = ProposalScene.Started(withWoman: false);
        s.StealTheRing();
        s.Scene.OnProposingAnimFinished();
        // Well past the moment when the tears show in the scene with the woman, so their absence
        // is due to her not being there.
        s.F.Seconds(2.5f);
        Assert.True(s.Shown("Slap"));
        Assert.False(s.Shown("Tears"));
        Assert.Equal(GameState.GameFinished, s.F.Game.gameState);
    }
}
