/*
 * Checks how OfficerPatrol turns an officer's scenario into repeated rounds that begin with the
 * game and end with the level. PatrollingOfficer gives each test a template officer with a 1.5 s
 * round and a patrol on an object of its own. The tests then move time on by hand, so the length
 * of each wait decides which step of the round a check sees.
 */
using System.Numerics;
using Lightfinger.Game.Characters;
using Lightfinger.Tests.Support;
using static Lightfinger.Tests.Characters.OfficerRig;

namespace Lightfinger.Tests.Characters;

/// <summary>An officer on his rounds: out along x for half a second and back, again and again from the level's start.</summary>
public sealed class OfficerPatrolTests
{
    private static readonly Vector3 Post = new(0f, 0f, 4f);
    private static readonly Vector3 FarPost = new(2f, 0f, 4f);

    private static PoliceOfficerController PatrollingOfficer(GameFlowFixture f, float startDelay = 0f)
    {
        var root = f.Runtime.Instantiate(CharacterTemplateTests.Load("officer"));
        var officer = root.GetComponent<PoliceOfficerController>()!;
        officer.startPos = Post;
        // The loaded template's scenarios are dropped first, so the round added next is the only
        // one he has and sits at index 0.
        officer.animationScenarios.Clear();
        officer.animationScenarios.Add(Scenario(
            Step(AnimationScenariosTypes.Position, 0.5f, FarPost),
            Step(AnimationScenariosTypes.JustWait, 0.5f),
            Step(AnimationScenariosTypes.Position, 0.5f, Post)));
        var patrol = f.Runtime.CreateObject("Patrol").AddComponent<OfficerPatrol>();
        patrol.officer = officer;
        patrol.startDelay = startDelay;
        f.Runtime.Frames(1);
        return officer;
    }

    [Fact]
    public void Rounds_StartWithTheLevel_AfterTheDelay_AndGoOnRoundAfterRound()
    {
        using var f = GameFlowFixture.Started();
        var officer = PatrollingOfficer(f, startDelay: 0.5f);
        // A second is twice the delay and still he stands at his post: time before StartGame does
        // not count towards it.
        f.Seconds(1f);
        Assert.Equal(Post, officer.Transform.Position);

        f.Game.StartGame();
        f.Seconds(0.4f);
        Assert.Equal(Post, officer.Transform.Position);
        // 0.75 s after the start, less the 0.5 s delay, is half way through the half-second walk
        // of 2 units, so X is near 1.
        f.Seconds(0.35f);
        Assert.InRange(officer.Transform.Position.X, 0.5f, 1.5f);

        // The first round takes 1.5 s from 0.5 s after the start; the second is out again a quarter second after.
        f.Seconds(1.5f);
        Assert.InRange(officer.Transform.Position.X, 0.5f, 1.5f);
        Assert.True(officer.scenarioCor.IsRunning);
    }

    [Fact]
    public void AtTheEndOfAStretch_HeLooksAboutInsteadOfStooping()
    {
        using var f = GameFlowFixture.Started();
        var officer = PatrollingOfficer(f);
        f.Game.StartGame();
        // 0.9 s falls inside the wait from 0.5 s to 1 s, before he turns back.
        f.Seconds(0.9f);

        Assert.Equal(FarPost, officer.Transform.Position);
        Assert.Equal("IdleWall", officer.policeCharAnimator!.GetCurrentStateInfo(0).Name);
    }

    [Fact]
    public void OnceTheLevelIsOver_TheRoundUnderWayIsTheLast()
    {
        using var f = GameFlowFixture.Started();
        var officer = PatrollingOfficer(f);
        f.Game.StartGame();
        f.Seconds(0.25f);
        // The level ends half way out. The check 2 s later is 2.25 s after the start, when a
        // second round would have him waiting at FarPost with its routine running.
        f.Levels.LevelFinished(true);

        f.Seconds(2f);
        Assert.False(officer.scenarioCor.IsRunning);
        Assert.Equal(Post, officer.Transform.Position);
    }
}
