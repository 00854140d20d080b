/*
 * Covers two small character components that drive an Animator. The first test places an ITavelmon
 * in the level and ends the game both ways, checking that a player's win and loss have opposite
 * effects on triggers, effects and sound. The second gives CharacterAnimationController a single
 * configured state and follows it frame by frame, including the replay once that state's time is
 * up.
 */
using Lightfinger.Game.Characters;
using Lightfinger.Game.Core;
using Lightfinger.Game.Presentation;
using Lightfinger.Platform.Animation;
using Lightfinger.Tests.Support;

namespace Lightfinger.Tests.Characters;

public sealed class BystanderAndAnimationTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Bystander_StandsIdle_ThenCriesWithTearsAtAWin_OrRejoicesAtALoss(bool playerWins)
    {
        GameFlowFixture? fixture = null;
        // The bystander is built in the level's configure callback, so he is part of the level
        // when the game is set up and is looked up from f.Level afterwards. Both effects start
        // inactive, so an active one must have been switched on by the result.
        using var f = fixture = GameFlowFixture.Started(levelCount: 1, configureLevel: (c, _) =>
        {
            var man = c.GameObject.CreateChild("Bystander");
            man.AddComponent<Animator>();
            var bystander = man.AddComponent<ITavelmon>();
            bystander.cryEffect = man.CreateChild("Tears");
            bystander.cryEffect.SetActive(false);
            var cheer = man.CreateChild("Cheer");
            cheer.SetActive(false);
            bystander.effectTransform = cheer.Transform;
        });
        var bystander = f.Level.GameObject.GetComponentInChildren<ITavelmon>()!;
        var animator = bystander._animator!;
        // Already idle before StartGame is called: standing idle does not wait for play to begin.
        Assert.True(animator.IsTriggerSet(TextResources.ITAVELMON_IDLE_ANIM));

        f.Game.StartGame();
        f.Levels.LevelFinished(playerWins);

        // Each pair is checked in both directions, so a win must bring tears and also no cheer,
        // and a loss the reverse. The laugh belongs to the loss.
        Assert.Equal(playerWins, animator.IsTriggerSet(TextResources.ITAVELMON_CRY_ANIM));
        Assert.Equal(playerWins, bystander.cryEffect!.ActiveSelf);
        Assert.Equal(!playerWins, animator.IsTriggerSet(TextResources.ITAVELMON_HAPPY_ANIM));
        Assert.Equal(!playerWins, bystander.effectTransform!.GameObject.ActiveSelf);
        Assert.Equal(!playerWins, f.Runtime.Sound.Recording!.Starts(Sounds.Laugh).Any());
    }

    [Fact]
    public void AnimationStates_PlayOnlyConfiguredStates_AndStartOverAfterTheirTime()
    {
        var runtime = TestRuntime.Create(scene =>
        {
            var character = scene.CreateObject("Character");
            character.AddComponent<Animator>();
            var controller = character.AddComponent<CharacterAnimationController>();
            // Run is the one state with a configuration; asking for Jump further down is therefore
            // a request for a state that is not configured.
            controller.animationConfigs = [new AnimationConfig { animationType = AnimationState.Run, animationTime = 0.5f }];
        });
        runtime.Frames(1);
        var controller = runtime.Scenes.FindActive<CharacterAnimationController>()!;
        var animator = controller.animator!;

        Assert.Equal("Jump", controller.GetStateName(AnimationState.Jump));
        // A value with no state name of its own falls back to "Idle" and does not throw.
        Assert.Equal("Idle", controller.GetStateName((AnimationState)7));
        // Jump has a name but no configuration, so the request is ignored and the animator stays
        // where it was.
        controller.SetAnimationState(AnimationState.Jump);
        Assert.Equal("Idle", animator.CurrentState);

        controller.SetAnimationState(AnimationState.Run);
        Assert.Equal("Run", animator.CurrentState);
        // The animator is moved to Idle behind the controller's back, which makes the replay
        // visible. At 60 frames a second the 0.5 s of Run are 30 frames: after 25 it is still
        // Idle, after 35 the controller has started Run again.
        animator.Play("Idle");
        runtime.Frames(25);
        Assert.Equal("Idle", animator.CurrentState);
        runtime.Frames(10);
        Assert.Equal("Run", animator.CurrentState);

        controller.SetMovement(2.5f);
        controller.Jump();
        // The speed and the jump are read back under the same id 0, one as a float and the other
        // as a trigger, so they do not disturb each other.
        Assert.Equal(2.5f, animator.GetFloat(0));
        Assert.True(animator.IsTriggerSet(0));
    }
}
