/*
 * Checks how a briefcase answers its latches, how its lid and outlines move over time, and how it
 * behaves when closed or thrown. Each test builds its own fixture, so nothing that changes is
 * shared between tests. The latch tests follow one path: parts are built, the game starts, a frame
 * runs, then a touch goes to a latch, which reports a click to its briefcase. Enough clicks open
 * it at once, while the lid, the highlight, the level info and the hand's glide follow as game
 * time is run forward. Exact moments are pinned by checking shortly before and shortly after them.
 */
using System.Numerics;
using Lightfinger.Game.Core;
using Lightfinger.Game.Hand;
using Lightfinger.Game.Interactables;
using Lightfinger.Platform.Physics;
using Lightfinger.Platform.Rendering;
using Lightfinger.Tests.Support;

namespace Lightfinger.Tests.Interactables;

public sealed class BriefcaseTests
{
    private static readonly Vector3 LeftLatch = new(-0.5f, 0f, -0.3f);
    private static readonly Vector3 RightLatch = new(0.5f, 0f, -0.3f);
    private static readonly Vector3 StageOne = new(3f, 0f, 0f);

    private static GameFlowFixture Started() => GameFlowFixture.Started(configureLevel: (c, _) =>
    {
        // The first letter matters: the text starts with "Objective" before the level info shows,
        // so a later check for a leading "I" tells the two apart.
        c.levelInfoDescription = "Info";
        c.levelStatesConfig.Add(new LevelStatesConfig { levelStateID = 1, stateHandOffset = StageOne });
    });

    /// <summary>The angle, degrees, of a rotation away from identity.</summary>
    private static float Degrees(Quaternion q) => 2f * MathF.Acos(Math.Clamp(MathF.Abs(q.W), 0f, 1f)) * 180f / MathF.PI;

    /// <summary>
    /// Hands the latch the hand's collider directly, so no hand movement or physics contact is
    /// needed and no game time passes during a press.
    /// </summary>
    private static void Press(GameFlowFixture f, BriefcaseButtonInteractable latch) => latch.TriggerInteraction(LootRig.HandCollider(f));

    /// <summary>A briefcase with money inside (its outline the loot's), two latches, the game started.</summary>
    private static (BriefcaseController Briefcase, MoneyDeckInteractable Money, Outline LootOutline, BriefcaseButtonInteractable Left, BriefcaseButtonInteractable Right)
        BriefcaseWithMoney(GameFlowFixture f, int buttonsCount = 2)
    {
        // The count is the number of distinct latches that must be clicked; with 1, a single press
        // opens the case and the second latch is left over for later checks.
        var briefcase = LootRig.Briefcase(f, b => b.briefcaseButtonsCount = buttonsCount);
        // The link to the briefcase is what keeps the money locked while the case is shut.
        var money = LootRig.Money(f, LootRig.BriefcaseAt, m => m.briefcaseController = briefcase);
        var lootOutline = money.GameObject.GetComponent<Outline>()!;
        // The money's own outline goes in as the steal target, so the tests can watch the
        // highlight pass from the case to the loot.
        briefcase.stealTargetsOutlines = [lootOutline];
        var left = LootRig.Latch(f, briefcase, "Left", LeftLatch);
        var right = LootRig.Latch(f, briefcase, "Right", RightLatch);
        f.Game.StartGame();
        f.Runtime.Frames(1);
        return (briefcase, money, lootOutline, left, right);
    }

    [Fact]
    public void Latches_TheSameOneTwiceLeavesItLocked_TwoDistinctOnesOpenItAtOnce()
    {
        using var f = Started();
        var briefcase = LootRig.Briefcase(f);
        var left = LootRig.Latch(f, briefcase, "Left", LeftLatch);
        var right = LootRig.Latch(f, briefcase, "Right", RightLatch);
        f.Game.StartGame();
        f.Runtime.Frames(1);

        // A collider that is not the hand's must leave the latch shut.
        left.TriggerInteraction(LootRig.Stranger(f));
        Assert.False(left.briefcaseButtonModels[0].isOpen);

        Press(f, left);
        f.Runtime.Frames(1);
        Press(f, left);
        // The repeated press adds nothing: the count stays at 1 of the 2 needed, so one latch
        // cannot open the case alone.
        Assert.Equal(1, briefcase.buttonsClickedCount);
        Assert.False(briefcase.isBriefcaseOpen);
        Assert.True(briefcase.frontCollider!.ActiveSelf);
        Assert.False(left.canShowFX);

        Press(f, right);
        // No frame runs between the press and these checks, so the opening and the removal of the
        // front collider must happen inside the press itself.
        Assert.Equal(2, briefcase.buttonsClickedCount);
        Assert.True(briefcase.isBriefcaseOpen);
        Assert.False(briefcase.frontCollider.ActiveSelf);

        // Long enough for the button's slide and the hinge's swing, which run one after the other.
        f.Seconds(2.2f);
        foreach (var latch in new[] { left, right })
        {
            Assert.Equal(LootRig.ButtonPressed, latch.briefcaseButtonModels[0].movableTr!.LocalPosition);
            Assert.True(latch.briefcaseButtonModels[1].isOpen);
            Assert.Equal(100f, Degrees(latch.briefcaseButtonModels[1].movableTr!.LocalRotation), 2);
        }
    }

    [Fact]
    public void ALatchWithTwoPairs_PressesBothAtTheFirstTouch_ButCountsAsOneClick()
    {
        using var f = Started();
        var briefcase = LootRig.Briefcase(f);
        // Entries alternate button, hinge, button, hinge, so the even indexes checked below are
        // the two buttons.
        var latch = LootRig.Latch(f, briefcase, "Double", LeftLatch, obj =>
        [
            LootRig.Part(obj, "Button A", BriefcaseButtonType.Button), LootRig.Part(obj, "Hinge A", BriefcaseButtonType.Hinge),
            LootRig.Part(obj, "Button B", BriefcaseButtonType.Button), LootRig.Part(obj, "Hinge B", BriefcaseButtonType.Hinge),
        ]);
        f.Game.StartGame();
        f.Runtime.Frames(1);

        Press(f, latch);

        Assert.All(latch.briefcaseButtonModels.Where((_, i) => i % 2 == 0), m => Assert.True(m.isOpen));
        // Clicks are counted per latch, not per button: two buttons went in, yet the count is 1
        // and the case stays shut.
        Assert.Equal(1, briefcase.buttonsClickedCount);
        Assert.False(briefcase.isBriefcaseOpen);
    }

    // The pressed entry's speed 2 sets both movements to half a second; the hinge's own speed (0.25) plays no part.
    [Theory]
    [InlineData(BriefcaseButtonType.Button, 0.5f)]
    [InlineData(BriefcaseButtonType.Hinge, 0f)]
    public void TheHingeSwingsAtThePressedEntrysSpeed_AfterTheSlide_OrAtOnceForAHingeFirst(BriefcaseButtonType first, float slideSeconds)
    {
        using var f = Started();
        var briefcase = LootRig.Briefcase(f);
        var latch = LootRig.Latch(f, briefcase, "Latch", LeftLatch, obj =>
            [LootRig.Part(obj, "First", first, speed: 2f), LootRig.Part(obj, "Hinge", BriefcaseButtonType.Hinge, speed: 0.25f)]);
        var pressed = latch.briefcaseButtonModels[0].movableTr!;
        var hinge = latch.briefcaseButtonModels[1].movableTr!;
        f.Game.StartGame();
        f.Runtime.Frames(1);

        Press(f, latch);
        // Halfway through a half-second movement: a button is mid-slide with its hinge still at
        // rest, while a hinge in first place has no slide to wait for, so the second entry is
        // already swinging.
        f.Seconds(0.25f);
        if (first == BriefcaseButtonType.Button)
        {
            Assert.InRange(pressed.LocalPosition.Z, 0.005f, 0.015f);
            Assert.Equal(0f, Degrees(hinge.LocalRotation), 3);
        }
        else
        {
            Assert.Equal(Vector3.Zero, pressed.LocalPosition);
            Assert.InRange(Degrees(hinge.LocalRotation), 30f, 70f);
        }

        // With a button first, the clock is now at 0.75 s: the slide ended at 0.5 s and the swing
        // is half done. With a hinge first, no time is added and the same mid-swing range holds at
        // 0.25 s.
        f.Seconds(slideSeconds);
        Assert.InRange(Degrees(hinge.LocalRotation), 30f, 70f);
        // Passes the end of the swing in both cases: 1.05 s against 1.0 s for a button first, 0.55
        // s against 0.5 s for a hinge first.
        f.Seconds(0.3f);
        Assert.Equal(100f, Degrees(hinge.LocalRotation), 2);
    }

    [Fact]
    public void AfterTheLastClick_TheLidWaits_TheHighlightMovesToTheLootAbout1369ms_AndTheLevelInfoShowsAt2s()
    {
        using var f = Started();
        var (briefcase, money, lootOutline, left, right) = BriefcaseWithMoney(f);
        Assert.False(lootOutline.Enabled);
        Press(f, left);

        // Locked until the last click, takeable from that very moment, before the lid has moved.
        money.TriggerInteraction(LootRig.HandCollider(f));
        Assert.False(money.isGrabbed);
        Press(f, right);
        money.TriggerInteraction(LootRig.HandCollider(f));
        Assert.True(money.isGrabbed);
        Assert.Same(f.Hand.attachmentPivot, money.Transform.Parent);
        Assert.Equal(HandAnimationState.Grabbing, f.Hand.handController!.currentAnimationState);

        var lid = briefcase.topPartTr!;
        // Times add up from the last click. At 0.95 s the lid is still shut; at 1.30 s it is
        // turning and the case is still outlined; at 1.40 s the outline has moved to the loot,
        // which brackets the 1369 ms.
        f.Seconds(0.95f);
        Assert.Equal(0f, Degrees(lid.Rotation), 3);
        f.Seconds(0.35f);
        Assert.True(Degrees(lid.Rotation) > 10f);
        Assert.True(briefcase.briefcaseOutlines[0].Enabled);
        f.Seconds(0.1f);
        Assert.False(briefcase.briefcaseOutlines[0].Enabled);
        Assert.True(lootOutline.Enabled);

        var handAt = f.Hand.Transform.Position;
        Assert.StartsWith("Objective", f.ObjectiveText.Text);
        // Now at 1.95 s, just before the level info is due, the hand must not have moved; 0.1 s
        // later, at 2.05 s, the text has changed and the hand has set off.
        f.Seconds(0.55f);
        Assert.Equal(handAt, f.Hand.Transform.Position);
        f.Seconds(0.1f);
        Assert.StartsWith("I", f.ObjectiveText.Text);
        Assert.NotEqual(handAt, f.Hand.Transform.Position);
        Assert.InRange(Degrees(lid.Rotation), 68f, 71f);
        // A turn about the x axis leaves the lid's right vector unchanged, so its X stays near 1;
        // a turn about another axis would lower it.
        Assert.True(lid.Right.X > 0.99f, "the lid turns about its own x axis");

        // By 3.15 s the glide that began at about 2 s has ended exactly on the stage's offset.
        f.Seconds(1.1f);
        Assert.Equal(StageOne, f.Hand.Transform.Position);
    }

    /// <summary>The lid opens and closes by the same angle in the same time however many physics steps a frame runs (none to three).</summary>
    [Theory]
    [InlineData(20)]
    [InlineData(24)]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(120)]
    public void TheLid_TurnsAsFar_AtAnyFrameRate(int fps)
    {
        using var f = Started();
        var (briefcase, _, _, latch, _) = BriefcaseWithMoney(f, buttonsCount: 1);
        var lid = briefcase.topPartTr!;
        void Seconds(float seconds)
        {
            // A fractional frame count rounds up: 1.2 s at 24 fps is 28.8, so 29 frames run and
            // the wait is not cut short.
            for (int i = 0; i < seconds * fps; i++)
            {
                f.Runtime.Frame(1f / fps);
            }
        }

        Press(f, latch);
        Seconds(2.5f);
        Assert.InRange(Degrees(lid.Rotation), 68f, 71f);

        briefcase.CloseBriefcase();
        Seconds(1.2f);
        Assert.InRange(Degrees(lid.Rotation), 0f, 1.5f);
    }

    [Fact]
    public void CloseBriefcase_OnAClosedOneDoesNothing_OnAnOpenOneTurnsTheLidBack_AndTheLatchesCannotReopenIt()
    {
        using var f = Started();
        var (briefcase, money, lootOutline, latch, other) = BriefcaseWithMoney(f, buttonsCount: 1);
        var lid = briefcase.topPartTr!;

        // Closing a case that was never opened must not turn the lid, even after a second.
        briefcase.CloseBriefcase();
        f.Seconds(1f);
        Assert.Equal(0f, Degrees(lid.Rotation), 3);

        Press(f, latch);
        f.Seconds(2.5f);
        Assert.InRange(Degrees(lid.Rotation), 68f, 71f);
        Assert.True(lootOutline.Enabled);

        briefcase.CloseBriefcase();
        // The repeated call finds the case already closed and must not disturb the closing under
        // way.
        briefcase.CloseBriefcase();
        Assert.False(briefcase.isBriefcaseOpen);
        // The loot's outline outlasts the close call: still lit at 0.3 s, off by 0.45 s, and the
        // case's own outline does not come back on.
        f.Seconds(0.3f);
        Assert.True(lootOutline.Enabled);
        f.Seconds(0.15f);
        Assert.False(lootOutline.Enabled);
        Assert.False(briefcase.briefcaseOutlines[0].Enabled);
        f.Seconds(0.7f);
        // Zero decimals, so the lid may rest up to about half a degree from shut.
        Assert.Equal(0f, Degrees(lid.Rotation), 0);
        Assert.False(briefcase.frontCollider!.ActiveSelf);

        // The untouched latch is pressed on the closed case: it must neither reopen it nor unlock
        // the money.
        Press(f, other);
        money.TriggerInteraction(LootRig.HandCollider(f));
        Assert.False(briefcase.isBriefcaseOpen);
        Assert.False(money.isGrabbed);
    }

    [Fact]
    public void ThrowBriefcase_PushesOnceAlongItsDirection_BetweenHalfAndTheWholeOfTheMaximum()
    {
        using var f = Started();
        // Eight cases are thrown because a random spread cannot be seen in one.
        var briefcases = Enumerable.Range(0, 8).Select(_ => LootRig.Briefcase(f, b =>
        {
            b.throwDir = new Vector3(2f, 0f, 0f);
            b.maxThrowForce = 10f;
        })).ToList();
        f.Runtime.Frames(1);

        foreach (var b in briefcases)
        {
            b.ThrowBriefcase();
        }

        f.Runtime.Frames(1);
        var speeds = briefcases.Select(b => b.GameObject.GetComponent<RigidBody>()!.Velocity.X).ToList();
        Assert.All(briefcases, b => Assert.True(b.isThrown));
        Assert.All(briefcases, b => Assert.False(b.GameObject.GetComponent<RigidBody>()!.IsKinematic));
        // The direction has length 2 and is not normalised: half the maximum force gives 2 × 5 =
        // 10, the whole gives 2 × 10 = 20.
        Assert.All(speeds, v => Assert.InRange(v, 10f, 20f));
        Assert.True(speeds.Max() - speeds.Min() > 0.5f, "the force is drawn at random per throw");

        briefcases[0].ThrowBriefcase();
        f.Runtime.Frames(1);
        // A second push would add at least 10 to the speed, so an unchanged value shows the
        // repeated throw was ignored.
        Assert.Equal(speeds[0], briefcases[0].GameObject.GetComponent<RigidBody>()!.Velocity.X, 3);
    }

    [Fact]
    public void ALatch_KeepsTheHandPointingEveryFrameOfPlay_NearOrNot_UntilItIsPressed()
    {
        using var f = Started();
        var pool = ItemRig.AddNearFxPool(f);
        var briefcase = LootRig.Briefcase(f);
        var latch = LootRig.Latch(f, briefcase, "Latch", LeftLatch);
        f.Runtime.Frames(1);
        Assert.Equal(HandAnimationState.Idle, f.Hand.handController!.currentAnimationState);

        f.Game.StartGame();
        // Far from the latch the hand already points, but no glow is shown: the pose follows the
        // game's start, the glow follows distance.
        ItemRig.MoveHand(f, new Vector3(-4f, 0f, -4f), 2);
        Assert.Equal(HandAnimationState.IndexFingerPointing, f.Hand.handController.currentAnimationState);
        Assert.Null(latch.currentNearFXModel);

        ItemRig.MoveHand(f, latch.Transform.Position - new Vector3(0f, 0f, 1.2f), 2);
        Assert.NotNull(latch.currentNearFXModel);
        // The glow hangs on the part that moves, the first entry's button.
        Assert.Same(latch.briefcaseButtonModels[0].movableTr, latch.currentNearFXModel!.obj!.Transform.Parent);

        // Touched for real: the glow goes, the hand stops pointing, and nothing brings the pose back.
        ItemRig.MoveHand(f, latch.Transform.Position - new Vector3(0f, 0f, 0.3f), 2);
        Assert.True(latch.briefcaseButtonModels[0].isOpen);
        Assert.Equal(0, ItemRig.Shown(pool));
        Assert.Equal(HandAnimationState.Idle, f.Hand.handController.currentAnimationState);
        ItemRig.MoveHand(f, new Vector3(-4f, 0f, -4f), 2);
        Assert.Equal(HandAnimationState.Idle, f.Hand.handController.currentAnimationState);
    }
}
