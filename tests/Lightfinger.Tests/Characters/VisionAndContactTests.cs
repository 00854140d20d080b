/*
 * Checks the two ways an officer ends a level: his ray catching the hand or a key, and his body
 * being touched by the hand's bumper. The ray tests use Watching() to get an officer whose cone is
 * already at a chosen size, start the game and move the hand. The contact tests load the real hand
 * template and physics settings and switch the ray off, so a loss can only come from the touch. In
 * both groups a catch counts only while the game is started, and the loss route records how it
 * happened.
 */
using System.Numerics;
using Lightfinger.Game.Characters;
using Lightfinger.Game.Core;
using Lightfinger.Platform.Physics;
using Lightfinger.Tests.Interactables;
using Lightfinger.Tests.Support;
using static Lightfinger.Tests.Characters.OfficerRig;

namespace Lightfinger.Tests.Characters;

public sealed class VisionAndContactTests
{
    /// <summary>An awake officer whose ray has grown to <paramref name="scale"/>: 2 units long and 2 wide at full size.</summary>
    private static (PoliceOfficerController Officer, VisionTrigger Ray) Watching(GameFlowFixture f, float scale = 2f)
    {
        // The minimum scale matches the scale set on the next line, so the ray does not have to
        // grow before it has the size a test relies on.
        var officer = Officer(f, o => { o.blinkingRate = 10f; o.minVisionScale = new Vector3(scale); });
        officer.visionRayTr!.LocalScale = new Vector3(scale);
        f.Runtime.Frames(1);
        return (officer, officer.visionRayTr.GameObject.GetComponent<VisionTrigger>()!);
    }

    [Fact]
    public void TheHandEnteringTheRay_FlashesItRed_ThenHidesIt_AndLosesASecondLater()
    {
        using var f = GameFlowFixture.Started();
        var (_, ray) = Watching(f);
        var renderer = ray.GameObject.GetComponent<Lightfinger.Platform.Rendering.MeshRenderer>()!;
        // The colour is kept from before the catch, because the flash must give it back at the
        // end.
        var start = renderer.Material.Color;
        f.Game.StartGame();

        // At 1.5 ahead the cone is 0.75 in radius, so a hand 0.2 to the side is well inside.
        ItemRig.MoveHand(f, EyeHeight + new Vector3(0.2f, 0f, 1.5f), 2);
        Assert.True(ray.didFinish);
        Assert.Equal(f.Levels.visionRayRedColor, renderer.Material.Color);
        var shown = new List<bool>();
        // 50 frames at 60 a second are about 0.83 s, which stays inside the one-second alarm.
        for (int i = 0; i < 50; i++)
        {
            f.Runtime.Frames(1);
            shown.Add(renderer.Enabled);
        }

        Assert.Contains(false, shown);
        // Skipping the first run of shown frames leaves a list that must still hold a shown one:
        // the ray came back after hiding, so it blinks rather than just going out.
        Assert.Contains(true, shown.SkipWhile(s => s).ToList());
        // The catch alone does not end the game; the loss waits for the alarm to finish.
        Assert.Equal(GameState.Started, f.Game.gameState);
        // With the 52 frames already run this makes about 1.17 s, past the end of the alarm.
        f.Seconds(0.3f);
        Assert.False(renderer.Enabled);
        Assert.Equal(start, renderer.Material.Color);
        Assert.Equal(GameState.GameOver, f.Game.gameState);
    }

    [Fact]
    public void ATargetTakenWhileTheCaughtRayFlashes_DoesNotWin_TheLevelIsLostAsSeen()
    {
        using var f = GameFlowFixture.Started();
        var (_, ray) = Watching(f);
        f.Game.StartGame();
        ItemRig.MoveHand(f, EyeHeight + new Vector3(0.2f, 0f, 1.5f), 2);
        Assert.True(ray.didFinish);

        // A dash into the light that snatches the loot before the alarm is over.
        f.Level.AchivedTarget();
        f.Runtime.Frames(2);
        // Taking the last target would normally end the level, but the pending loss holds it:
        // neither a win nor a loss yet.
        Assert.Equal(GameState.Started, f.Game.gameState);
        f.Seconds(1.2f);
        Assert.Equal(GameState.GameOver, f.Game.gameState);
        // The route must name the ray, although the targets were done by the time the loss came.
        Assert.Equal(LossRoute.Seen, f.Levels.lossRoute);
    }

    /// <summary>
    /// The hand is caught when its sphere of 0.2 reaches the cone. At scale 2 and 1.5 ahead the
    /// radius is 0.75: 0.6 is inside, while 1.05 is 0.3 out, about 0.27 square to the side. 2.3
    /// ahead is 0.3 past the end, and at scale 0.5 the cone ends far short of 1.5. At scale 1 the
    /// radius at 0.9 is 0.45, so 0.2 is inside.
    /// </summary>
    [Theory]
    [InlineData(2f, 1.5f, 0.6f, true)]
    [InlineData(2f, 1.5f, 1.05f, false)]
    [InlineData(2f, 2.3f, 0f, false)]
    [InlineData(0.5f, 1.5f, 0f, false)]
    [InlineData(1f, 0.9f, 0.2f, true)]
    public void TheRaysCone_ScalesWithItsLocalScale(float scale, float ahead, float side, bool caught)
    {
        using var f = GameFlowFixture.Started();
        var (_, ray) = Watching(f, scale);
        f.Game.StartGame();
        ItemRig.MoveHand(f, EyeHeight + new Vector3(side, 0f, ahead), 2);

        // The test hand's trigger sphere has a radius of 0.2.
        Assert.Equal(caught, ray.didFinish);
    }

    [Fact]
    public void TheRay_IgnoresTheHand_BeforeThePlayStarts_AndOnceTheTargetsAreDone_ButCatchesTheKey()
    {
        using var f = GameFlowFixture.Started();
        var (_, ray) = Watching(f);
        var inside = EyeHeight + new Vector3(0f, 0f, 1.5f);
        // The hand is placed in the ray while the game is still waiting to start, and must not be
        // caught.
        ItemRig.MoveHand(f, inside, 2);
        Assert.False(ray.didFinish);

        f.Game.StartGame();
        // The hand leaves the ray before the targets are achieved, so the move back in is a fresh
        // entry.
        ItemRig.MoveHand(f, new Vector3(0f, 1f, -5f), 2);
        f.Level.AchivedTarget();
        ItemRig.MoveHand(f, inside, 2);
        Assert.False(ray.didFinish);

        // The first game's targets are done, so the key needs a new game of its own, in which the
        // hand is never moved.
        using var g = GameFlowFixture.Started();
        var (_, second) = Watching(g);
        g.Game.StartGame();
        // The key starts 5 beyond the catching place, lives there for one frame and is then moved
        // in, so it enters the ray like the hand does.
        ItemRig.Key(g, inside + new Vector3(0f, 0f, 5f));
        g.Runtime.Frames(1);
        g.Runtime.Scenes.Loaded[0].Roots.Single(r => r.Name == "Key").Transform.Position = inside;
        g.Runtime.Frames(2);
        Assert.True(second.didFinish);
    }

    /// <summary>The game's hand and layer matrix, with a guard-free officer standing 2 units ahead of the hand.</summary>
    private static GameFlowFixture WithRealHand() =>
        GameFlowFixture.Started(handTemplate: ProjectContent.Template("templates/hand"), physics: ProjectContent.Physics());

    [Fact]
    public void TheHandsBumper_TouchingTheOfficer_WakesHimAndLoses_NamingTheBumperAsTheOtherParty()
    {
        using var f = WithRealHand();
        var target = f.Hand.movingTargetTransform!;
        var officer = Officer(f, o => o.startPos = target.Position + new Vector3(0f, -0.75f, 3f));
        // With the ray off, the loss below can only come from the bumper.
        officer.visionRayTr!.GameObject.SetActive(false);
        f.Runtime.Frames(1);
        // The officer compares contacts with this object, so it must be the bumper of the hand in
        // this scene.
        Assert.Same(target.Find("Bumper")!.GameObject, officer.collisionCheckTargetObj);
        officer.isAsleep = true;

        f.Hand.ToggleRigKinematicState(false);
        // The hand is put against the officer's front, 0.45 from his centre, before play starts:
        // the touch neither wakes him nor loses.
        target.Position = officer.Transform.Position + new Vector3(0f, 0.75f, -0.45f);
        f.Runtime.Frames(2);
        Assert.Equal(GameState.NotStarted, f.Game.gameState);
        Assert.True(officer.isAsleep);

        f.Game.StartGame();
        // The hand is drawn back for three frames and pushed in again, so that a new contact
        // begins during play.
        target.Position += new Vector3(0f, 0f, -1f);
        f.Runtime.Frames(3);
        target.Position += new Vector3(0f, 0f, 1f);
        f.Runtime.Frames(3);
        Assert.False(officer.isAsleep);
        Assert.Equal(GameState.GameOver, f.Game.gameState);
    }

    /// <summary>A sleeper is awake at his post until his doze delay is over: a bump before that is a contact, after it a waking.</summary>
    [Theory]
    [InlineData(1f, LossRoute.Contact)]
    [InlineData(3.5f, LossRoute.Woken)]
    public void BumpingASleeper_BeforeHeNodsOff_IsAContact_AfterItWakesHim(float bumpAfterSeconds, string route)
    {
        using var f = WithRealHand();
        var target = f.Hand.movingTargetTransform!;
        var officer = Officer(f, o =>
        {
            o.canSleep = true;
            o.fallAsleepDelay = 3f;
        });
        // A sleeper stays where he was put: his start position is for an officer who cannot sleep.
        officer.Transform.Position = target.Position + new Vector3(0f, -0.75f, 3f);
        officer.visionRayTr!.GameObject.SetActive(false);
        f.Hand.ToggleRigKinematicState(false);
        f.Game.StartGame();
        officer.GoToSleep();
        // 1 s is 60 frames, short of the 3 s doze delay; 3.5 s is 210 frames, past it.
        f.Runtime.Frames((int)(bumpAfterSeconds * 60f));
        Assert.Equal(GameState.Started, f.Game.gameState);

        target.Position = officer.Transform.Position + new Vector3(0f, 0.75f, -0.45f);
        f.Runtime.Frames(3);

        Assert.Equal(GameState.GameOver, f.Game.gameState);
        Assert.Equal(route, f.Levels.lossRoute);
        // He ends awake on both routes: bumped early he never slept, bumped late he was woken.
        Assert.False(officer.isAsleep);
    }

    [Fact]
    public void AContactWithAnythingElse_ChangesNothing()
    {
        using var f = WithRealHand();
        var officer = Officer(f, o => o.startPos = new Vector3(0f, 0f, 6f));
        officer.visionRayTr!.GameObject.SetActive(false);
        f.Game.StartGame();
        var crate = f.Runtime.CreateObject("Crate");
        // The crate's centre is half a unit in front of the officer at chest height, and without
        // gravity it stays there through the three frames.
        crate.Transform.Position = new Vector3(0f, 0.9f, 5.5f);
        crate.AddComponent<RigidBody>().UseGravity = false;
        crate.AddComponent<BoxCollider>().Size = new Vector3(0.5f);
        f.Runtime.Frames(3);

        Assert.Equal(GameState.Started, f.Game.gameState);
    }
}
