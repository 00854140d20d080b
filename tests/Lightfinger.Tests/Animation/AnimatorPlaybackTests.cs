/*
 * Checks how the animator picks and plays states: triggers, conditions, exit times, fades and
 * direct jumps with Play. The tests set parameters on the fixture's Animator, run a counted number
 * of frames and compare the state, its normalised time or the pose. Parameter changes take effect
 * when a frame runs, so the frame that takes a transition is counted apart from the frames that
 * play the new state.
 */
using Lightfinger.Tests.Support;

namespace Lightfinger.Tests.Animation;

public sealed class AnimatorPlaybackTests
{
    [Fact]
    public void Trigger_StartsWalk_WhichMovesTheBodyAlongItsKeys()
    {
        var f = AnimationFixture.Create();
        f.Runtime.Frames(2);
        Assert.Equal("Idle", f.Animator.CurrentState);
        f.Animator.SetTrigger("Walk");
        // This frame takes the transition and leaves Walk at its start, so the 15 frames after it
        // give 15/60 = 0.25.
        f.Runtime.Frames(1);
        Assert.Equal("Walk", f.Animator.CurrentState);
        f.Runtime.Frames(15);
        Assert.Equal(0.25f, f.Body.LocalPosition.X, 3);
    }

    [Fact]
    public void Trigger_IsConsumedByOneTransitionOnly_AndStaysSetWhileNoTransitionTakesIt()
    {
        var f = AnimationFixture.Create();
        f.Animator.SetFloat("speed", 0f);
        f.Animator.SetBool("Sleeping", true);
        f.Runtime.Frames(1);
        Assert.Equal("Wave", f.Animator.CurrentState);

        // Wave has no transition on Walk: the trigger waits.
        f.Animator.SetBool("Sleeping", false);
        f.Animator.SetTrigger("Walk");
        // 10 frames stay well inside Wave's 30, so the exit to Idle cannot use up the trigger yet.
        f.Runtime.Frames(10);
        Assert.True(f.Animator.IsTriggerSet("Walk"));

        // Wave ends (exit time 1 = 0.5 s) into Idle, and Idle takes the waiting trigger.
        f.Runtime.FramesUntil(() => f.Animator.CurrentState == "Walk", 60, "the waiting trigger to start Walk");
        Assert.False(f.Animator.IsTriggerSet("Walk"));
        // Has to come before the next frame, since Walk goes back to Idle while speed is below
        // 0.1.
        f.Animator.SetFloat("speed", 1f);
        f.Runtime.Frames(30);
        Assert.Equal("Walk", f.Animator.CurrentState);
    }

    [Fact]
    public void ResetTrigger_BeforeTheFrame_KeepsTheStateWhereItIs()
    {
        var f = AnimationFixture.Create();
        f.Animator.SetTrigger("Walk");
        f.Animator.ResetTrigger("Walk");
        f.Runtime.Frames(5);
        Assert.Equal("Idle", f.Animator.CurrentState);
    }

    /// <summary>
    /// The rows all start from Walk: speed 1 keeps it there, 0.05 is under the limit of 0.1 and
    /// leads to Idle, and Sleeping leads to Wave from any state.
    /// </summary>
    [Theory]
    [InlineData(1f, false, "Walk")]
    [InlineData(0.05f, false, "Idle")]
    [InlineData(1f, true, "Wave")]
    public void Conditions_OnFloatsAndBools_ChooseTheState(float speed, bool sleeping, string expected)
    {
        var f = AnimationFixture.Create();
        f.Animator.SetTrigger("Walk");
        f.Runtime.Frames(2);
        f.Animator.SetFloat("speed", speed);
        f.Animator.SetBool("Sleeping", sleeping);
        f.Runtime.Frames(1);
        // The fades of 0.5 s and 0.25 s have only begun, yet CurrentState already names the state
        // being entered.
        Assert.Equal(expected, f.Animator.CurrentState);
    }

    [Fact]
    public void ExitTime_LeavesANonLoopingStateAfterOnePlay()
    {
        var f = AnimationFixture.Create();
        f.Animator.Play("Wave");
        // After Play the first frame already advances the clip, so 29 frames give 29/30 and the
        // 30th reaches exit time 1.
        f.Runtime.Frames(29);
        Assert.Equal("Wave", f.Animator.CurrentState);
        Assert.Equal(29 / 30f, f.Animator.GetCurrentStateInfo(0).NormalizedTime, 3);
        f.Runtime.Frames(1);
        Assert.Equal("Idle", f.Animator.CurrentState);
    }

    [Fact]
    public void AnyStateTransition_DoesNotRestartTheStateItLeadsTo()
    {
        var f = AnimationFixture.Create();
        f.Animator.SetBool("Sleeping", true);
        f.Runtime.Frames(1);
        // Sleeping is still true and the rule from * matches Wave as well. Restarts would hold the
        // time near 0, whereas 20 frames after the entering one give 20/30.
        f.Runtime.Frames(20);
        Assert.Equal("Wave", f.Animator.CurrentState);
        Assert.Equal(20 / 30f, f.Animator.GetCurrentStateInfo(0).NormalizedTime, 3);
    }

    [Fact]
    public void CrossFade_BlendsTheOutgoingAndIncomingPosesByElapsedFadeTime()
    {
        var f = AnimationFixture.Create();
        f.Animator.SetTrigger("Walk");
        f.Runtime.Frames(1);
        f.Runtime.Frames(30);
        Assert.Equal(0.5f, f.Body.LocalPosition.X, 3);

        // Walk -> Idle fades over 0.5 s: Walk goes on moving while its weight falls to 0.
        f.Animator.SetFloat("speed", 0f);
        f.Runtime.Frames(1);
        Assert.True(f.Animator.IsInTransition(0));
        // Speed is also Walk's play rate, so it goes back to 1 to let the outgoing clip move. The
        // fade that has begun carries on all the same.
        f.Animator.SetFloat("speed", 1f);
        f.Runtime.Frames(15);
        // Walk reaches 0.75 and has half of its weight left against Idle's 0, so X is 0.375.
        var walkX = 0.5f + (15 / 60f);
        var fade = 15 / 30f;
        Assert.Equal(walkX * (1 - fade), f.Body.LocalPosition.X, 3);
        f.Runtime.Frames(15);
        Assert.False(f.Animator.IsInTransition(0));
        Assert.Equal(0f, f.Body.LocalPosition.X, 4);
    }

    [Fact]
    public void RotationTrack_InterpolatesAsARotationBetweenEulerKeys()
    {
        var f = AnimationFixture.Create();
        // Normalised time 0.5 is 45 degrees into the turn, and the one frame adds 90/30 = 3,
        // giving 48.
        f.Animator.Play("Wave", 0, 0.5f);
        f.Runtime.Frames(1);
        var expectedAngle = 45f + (90f / 30f);
        Assert.Equal(expectedAngle, f.Arm.LocalEulerAngles.Z, 2);
    }

    [Fact]
    public void Play_WithLayerAndNormalisedTime_JumpsThereAtOnceWithoutFiringSkippedEvents()
    {
        var f = AnimationFixture.Create();
        f.Animator.Play("Walk", 0, 0.75f);
        f.Animator.SetFloat("speed", 0f);
        // Writes the pose without running a frame. Speed 0 also meets the condition for leaving
        // Walk, so the body is checked before a frame can start that fade.
        f.Animator.ApplyPose();
        Assert.Equal(0.75f, f.Body.LocalPosition.X, 4);
        f.Runtime.Frames(3);
        Assert.Empty(f.Sink.calls);
    }

    [Fact]
    public void Play_UnknownState_IsAWarningAndChangesNothing()
    {
        var f = AnimationFixture.Create();
        f.Animator.Play("Dance");
        Assert.Equal("Idle", f.Animator.CurrentState);
        Assert.Contains(f.Log.Messages(Lightfinger.Platform.Services.LogLevel.Warning), m => m.Contains("no state Dance"));
    }
}
