using Lightfinger.Platform.Animation;
using Lightfinger.Platform.Runtime;
using Lightfinger.Tests.Support;

namespace Lightfinger.Tests.Characters;

/// <summary>The officer's controller answers the parameters his code sets with the states they name.</summary>
public sealed class OfficerAnimatorTests
{
    private static readonly string[] Triggers = ["IdleWall", "Walk", "RightPickUp", "BatBeatting", "Turn_180"];

    private static (GameRuntime Runtime, Animator Animator) Officer()
    {
        var runtime = TestRuntime.Create(_ => { });
        var animator = runtime.Instantiate(CharacterTemplateTests.Load("officer")).GetComponent<Animator>()!;
        runtime.Frames(1);
        return (runtime, animator);
    }

    private static string? State(Animator animator) => animator.GetCurrentStateInfo(0).Name;

    /// <summary>
    /// Plays a script of what the officer's code does, a step at a time: a trigger's name sets it,
    /// "Sleeping"/"Win" set that bool, "-Sleeping" clears it, a number waits that many frames.
    /// </summary>
    private static Animator Play(string script)
    {
        var (runtime, animator) = Officer();
        foreach (var step in script.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (int.TryParse(step, out var frames))
            {
                runtime.Frames(frames);
            }
            else if (step is "Sleeping" or "Win")
            {
                animator.SetBool(step, true);
            }
            else if (step.StartsWith('-'))
            {
                animator.SetBool(step[1..], false);
            }
            else
            {
                animator.SetTrigger(step);
            }
        }

        return animator;
    }

    [Theory]
    // On duty every trigger plays its state, from another state and from its own.
    [InlineData("IdleWall 1", "IdleWall")]
    [InlineData("Walk 1", "Walk")]
    [InlineData("RightPickUp 1", "RightPickUp")]
    [InlineData("IdleWall 30 Walk 30 RightPickUp 1", "RightPickUp")]
    [InlineData("Walk 30 Walk 1", "Walk")]
    [InlineData("Walk 30 IdleWall 1", "IdleWall")]
    // The end of the pick-up scenario: he walks, then picks up and holds the cup.
    [InlineData("Walk 60 RightPickUp 240", "RightPickUp")]
    // Asleep he stays asleep through walks and pick-ups, wakes startled on "Win" and laughs.
    [InlineData("Sleeping 2", "Sleep")]
    [InlineData("IdleWall 30 Sleeping 60 Walk 30 RightPickUp 30", "Sleep")]
    [InlineData("Sleeping 60 Win 2", "Wake")]
    [InlineData("Sleeping 60 Win 60", "Laugh")]
    [InlineData("Sleeping 60 Win 60 Walk 30", "Laugh")]
    [InlineData("Sleeping 60 -Sleeping 30", "Idle")]
    // Turned on the thief he stays angry: the walk is a march, its pick-up a stance with the bat.
    [InlineData("Turn_180 2", "Turn_180")]
    [InlineData("Turn_180 90", "Angry")]
    [InlineData("Walk 30 Turn_180 20 Walk 30", "AngryWalk")]
    [InlineData("Turn_180 90 Walk 60 RightPickUp 30", "Angry")]
    [InlineData("Turn_180 90 Walk 60 RightPickUp 30 BatBeatting 2", "BatBeatting")]
    [InlineData("Turn_180 90 BatBeatting 30 BatBeatting 2", "BatBeatting")]
    [InlineData("Sleeping 60 Win 90 Turn_180 90", "Angry")]
    [InlineData("Sleeping 60 Turn_180 20 Walk 30", "AngryWalk")]
    public void Script_EndsInItsState_WithNoTriggerLeftToFireLater(string script, string state)
    {
        var animator = Play(script + " 30");

        Assert.Equal(state, State(animator));
        Assert.All(Triggers, t => Assert.False(animator.IsTriggerSet(t), $"{t} is still set"));
    }

    [Fact]
    public void Wake_IsAStartle_ThatBecomesTheLaughWithinASecond()
    {
        var (runtime, animator) = Officer();
        animator.SetBool("Sleeping", true);
        runtime.Frames(90);
        animator.SetBool("Win", true);

        var frames = runtime.FramesUntil(() => State(animator) == "Laugh", 60, "the laugh");

        Assert.InRange(frames, 30, 60);
        for (var i = 0; i < 120; i++)
        {
            runtime.Frames(1);
            Assert.Equal("Laugh", State(animator));
        }
    }

    [Fact]
    public void PickUp_HoldsItsLastPose_WhereTheCupAnchorIsInFrontOfHim()
    {
        var (runtime, animator) = Officer();
        var anchor = animator.Transform.Find("Hips/Spine/Chest/RightShoulder/RightUpperArm/RightLowerArm/RightHand/CupAnchor")!;

        animator.SetTrigger("RightPickUp");
        runtime.Frames(54);
        var lowest = anchor.Position;
        runtime.Frames(240);

        Assert.True(animator.GetCurrentStateInfo(0).NormalizedTime >= 1f);
        Assert.InRange(lowest.Y, 0f, 0.45f);
        var held = anchor.Position - animator.Transform.Position;
        Assert.InRange(held.Y, 0.9f, 1.5f);
        Assert.True(held.Z > 0.15f, $"the cup should be in front of him, is at {held}");
    }
}
