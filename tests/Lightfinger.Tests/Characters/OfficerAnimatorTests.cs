using Lightfinger.Platform.Animation;
using Lightfinger.Platform.Runtime;
using Lightfinger.Tests.Support;

namespace Lightfinger.Tests.Characters;

/// <summary>The officer's controller answers the parameters his code sets with the states they name.</summary>
public sealed class OfficerAnimatorTests
{
    private static (GameRuntime Runtime, Animator Animator) Officer()
    {
        var runtime = TestRuntime.Create(_ => { });
        var animator = runtime.Instantiate(CharacterTemplateTests.Load("officer")).GetComponent<Animator>()!;
        runtime.Frames(1);
        return (runtime, animator);
    }

    private static string? State(Animator animator) => animator.GetCurrentStateInfo(0).Name;

    [Theory]
    [InlineData("IdleWall", "IdleWall")]
    [InlineData("Walk", "Walk")]
    [InlineData("RightPickUp", "RightPickUp")]
    [InlineData("BatBeatting", "BatBeatting")]
    [InlineData("Turn_180", "Turn_180")]
    public void Trigger_PlaysItsStateFromAnyOther(string trigger, string state)
    {
        var (runtime, animator) = Officer();
        Assert.Equal("Idle", State(animator));

        // From another state, and from its own: no trigger may stay set to fire later.
        foreach (var before in new[] { "Walk", "IdleWall", trigger })
        {
            animator.SetTrigger(before);
            runtime.Frames(30);
            animator.SetTrigger(trigger);
            runtime.Frames(1);
            Assert.Equal(state, State(animator));
            Assert.False(animator.IsTriggerSet(trigger));
        }
    }

    [Fact]
    public void Turn_180_StepsRoundThenStandsAtEase_WhilePickUpHoldsItsLastPose()
    {
        var (runtime, animator) = Officer();

        animator.SetTrigger("Turn_180");
        runtime.Frames(90);
        Assert.Equal("Idle", State(animator));

        animator.SetTrigger("RightPickUp");
        runtime.Frames(240);
        Assert.Equal("RightPickUp", State(animator));
        Assert.True(animator.GetCurrentStateInfo(0).NormalizedTime >= 1f);
    }

    [Fact]
    public void Sleeping_SlumpsHimAsleep_AndWinMakesHimLaughOverTheSleepForGood()
    {
        var (runtime, animator) = Officer();

        animator.SetBool("Sleeping", true);
        runtime.Frames(2);
        Assert.Equal("Sleep", State(animator));

        runtime.Frames(60);
        animator.SetBool("Win", true);
        runtime.Frames(1);
        for (var i = 0; i < 120; i++)
        {
            runtime.Frames(1);
            Assert.Equal("Laugh", State(animator));
        }

        var (again, fresh) = Officer();
        fresh.SetBool("Sleeping", true);
        again.Frames(60);
        fresh.SetBool("Sleeping", false);
        again.Frames(1);
        Assert.Equal("Idle", State(fresh));
    }
}
