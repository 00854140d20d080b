using System.Numerics;
using Lightfinger.Game.Core;
using Lightfinger.Game.Hand;
using Lightfinger.Game.Interactables;
using Lightfinger.Tests.Support;

namespace Lightfinger.Tests.Interactables;

public sealed class BagTests
{
    private static readonly Vector3 HandleAt = new(1f, 0.6f, 3f);
    /// <summary>
    /// The hand offset given to level state 1, and so the place where the hand must end once the
    /// bag is done.
    /// </summary>
    private static readonly Vector3 StageOne = new(-2f, 0f, -1f);

    private static GameFlowFixture Started() => GameFlowFixture.Started(configureLevel: (c, _) =>
        c.levelStatesConfig.Add(new LevelStatesConfig { levelStateID = 1, stateHandOffset = StageOne }));

    /// <summary>Brings the index-finger pivot within the handle's anchoring reach and runs until the bag knows.</summary>
    private static BagController Anchor(GameFlowFixture f, BagHolderInteractable handle)
    {
        // 0.3 in front of the handle gives d² = 0.09, within the limit of 0.25 on the squared
        // distance, which is a reach of 0.5.
        ItemRig.MoveHand(f, HandleAt - new Vector3(0f, 0f, 0.3f), 2);
        Assert.True(handle.didAnchorHand);
        Assert.True(f.Hand.isAttached);
        return handle.BagController!;
    }

    [Fact]
    public void TheAnchoredHand_SitsBelowAndBehindTheHandleEveryFrame_AndStaysAnchoredWhereverTheFingerGoes()
    {
        using var f = Started();
        var handle = LootRig.BagWithHandle(f, HandleAt);
        f.Game.StartGame();
        ItemRig.MoveHand(f, HandleAt - new Vector3(0f, 0f, 0.6f), 2);
        Assert.False(handle.didAnchorHand); // d² = 0.36, above maxDist 0.25

        var bag = Anchor(f, handle);
        Assert.True(bag.didAttach);
        Assert.Same(handle.Transform, bag.bagHandlerTransform);
        // Several frames are checked because the pose must hold, not just be set once: hand height
        // 0.6 - 0.1 = 0.5, target depth 3 - 1.1 = 1.9.
        for (int frame = 0; frame < 3; frame++)
        {
            f.Runtime.Frames(1);
            Assert.Equal(HandleAt.Y - 0.1f, f.Hand.Transform.Position.Y, 4);
            var target = f.Hand.movingTargetTransform!.Position;
            Assert.Equal(HandleAt.X, target.X, 4);
            Assert.Equal(HandleAt.Z - 1.1f, target.Z, 4);
        }

        // 1.1 behind the handle the finger is far outside the anchoring reach; the anchor holds regardless.
        Assert.True(handle.didAnchorHand);
        Assert.True(f.Hand.isAttached);
        // Without a drag the opening does not advance.
        Assert.Equal(0f, bag.bagHolderPivotAnim!.GetFloat("animSpeed"));
    }

    // Only a drag pointing down by more than 0.1 of its unit length opens the bag, at |dy| × 1.5.
    [Theory]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0.995f, -0.0999f, 0f)]
    [InlineData(0.99499f, -0.1f, 0f)]
    [InlineData(0.99499f, -0.1001f, 0.15015f)]
    [InlineData(-0.6f, -0.8f, 1.2f)]
    [InlineData(0f, -1f, 1.5f)]
    public void TheDragsDownwardPart_SetsTheOpeningsSpeed(float dx, float dy, float animSpeed)
    {
        using var f = Started();
        var handle = LootRig.BagWithHandle(f, HandleAt);
        f.Game.StartGame();
        var bag = Anchor(f, handle);

        // The drag direction is set here instead of read from the pointer.
        f.Hand.canMove = false;
        // For (-0.6, -0.8) the speed is 0.8 × 1.5 = 1.2, whatever the sideways part. A dy of
        // exactly -0.1 still gives 0, while -0.1001 gives 0.15015.
        f.Hand.deltaMovement = new Vector3(dx, dy, 0f);
        f.Runtime.Frames(1);

        Assert.Equal(animSpeed, bag.bagHolderPivotAnim!.GetFloat("animSpeed"), 5);
    }

    /// <summary>
    /// The shipped bag (its one-second clip at 1.5 opens in 40 frames of a straight-down drag, 240 px of finger travel at
    /// 6 px a full step on this 1080 px screen) is pulled by the finger: what opens it is the distance pulled, however fast.
    /// A pull faster than the steady speed goes on opening at top speed after the finger has stopped, until it has caught up;
    /// dragging back up takes back travel not yet followed.
    /// </summary>
    [Theory]
    [InlineData(6f, 300f, 0f, true)]
    [InlineData(10.67f, 300f, 0f, true)]
    [InlineData(20f, 300f, 0f, true)]
    [InlineData(270f, 270f, 0f, true)]
    [InlineData(6f, 200f, 0f, false)]
    [InlineData(20f, 200f, 0f, false)]
    [InlineData(30f, 300f, 150f, false)]
    public void TheShippedBag_OpensByTheDistancePulledDown_SlowOrFast(float pixelsPerFrame, float down, float backUp, bool opens)
    {
        using var f = Started();
        var bag = PullTheShippedBag(f, pixelsPerFrame, down, backUp);

        Assert.Equal(opens, bag.didFinish);
        Assert.Equal(opens, bag.moneyDeckInteractable!.interectState);
        Assert.Equal(0f, bag.pendingPull);
    }

    /// <summary>
    /// The frame rate changes nothing: a pull at the steady speed opens the shipped bag in the same time, and a short one
    /// leaves it shut, on slow frames of two or three physics steps and on fast ones whose pointer reports only every
    /// other frame (a 120 Hz screen with a 60 Hz touch panel).
    /// </summary>
    [Theory]
    [InlineData(20, 1)]
    [InlineData(24, 1)]
    [InlineData(30, 1)]
    [InlineData(60, 1)]
    [InlineData(120, 2)]
    [InlineData(120, 1)]
    public void TheShippedBag_OpensByThePullAlone_AtAnyFrameRate(int fps, int framesPerPointerSample)
    {
        foreach (var (down, opens) in new[] { (300f, true), (200f, false) })
        {
            using var f = Started();
            float dt = 1f / fps;
            var bag = PullTheShippedBag(f, 6f * 60f * dt * framesPerPointerSample, down, 0f, dt, framesPerPointerSample, out float openedAfter);
            Assert.True(opens == bag.didFinish, $"a {down} px pull at {fps} fps (a pointer sample every {framesPerPointerSample}) left it {(bag.didFinish ? "open" : "shut")}");
            if (opens)
            {
                // 40 full steps of the hand's steady speed, give or take a slow frame.
                Assert.InRange(openedAfter, (40f / 60f) - dt, (40f / 60f) + (2f * dt) + (1f / 60f));
            }
        }
    }

    /// <summary>A pull dragged on past the opening: the hand follows the rest of it down, as far after a fast pull as after a steady one.</summary>
    [Fact]
    public void PastTheOpening_TheHandFollowsTheRestOfThePull_AsFarAfterAFastPullAsAfterASteadyOne()
    {
        float HandBelowItsRoot(float pixelsPerFrame, float down)
        {
            using var f = Started();
            PullTheShippedBag(f, pixelsPerFrame, down, 0f);
            Assert.False(f.Hand.isAttached);
            return f.Hand.Transform.Position.Z - f.Hand.movingTargetTransform!.Position.Z;
        }

        // 78 px more than a pull just past the opening: 13 more full steps of the hand.
        const float Step = GameFlowFixture.HandSensitivity / 60f / 60f;
        float steady = HandBelowItsRoot(6f, 330f);
        Assert.InRange(steady - HandBelowItsRoot(6f, 252f), 12.7f * Step, 13.3f * Step);
        foreach (float fast in new[] { 10.67f, 20f })
        {
            float below = HandBelowItsRoot(fast, 330f);
            Assert.True(MathF.Abs(below - steady) < 0.3f * Step, $"a pull at {fast} px a frame left the hand {below} below its root, a steady one {steady}");
        }
    }

    private static BagController PullTheShippedBag(GameFlowFixture f, float pixelsPerFrame, float down, float backUp) =>
        PullTheShippedBag(f, pixelsPerFrame, down, backUp, frameSeconds: 0f, framesPerPointerSample: 1, out _);

    /// <summary>
    /// Hooks the hand on the shipped bag's handle and pulls: frames of <paramref name="frameSeconds"/> (the 60 fps test
    /// clock when 0), the pointer moving on every <paramref name="framesPerPointerSample"/>-th; the time from the first move
    /// to the opening's end comes back in <paramref name="openedAfter"/> (infinity when it stays shut).
    /// </summary>
    private static BagController PullTheShippedBag(
        GameFlowFixture f, float pixelsPerFrame, float down, float backUp, float frameSeconds, int framesPerPointerSample, out float openedAfter)
    {
        var bag = f.Runtime.Instantiate(ProjectContent.Template("templates/loot/businessman_bag")).GetComponent<BagController>()!;
        bag.Transform.Position = new Vector3(0f, 0f, 2f);
        f.Game.StartGame();
        f.Runtime.Frames(1);
        var handle = bag.Transform.Find("Handle")!.GameObject.GetComponent<BagHolderInteractable>()!;
        ItemRig.MoveHand(f, handle.Transform.Position, 2);
        Assert.True(handle.didAnchorHand);

        float clock = 0f;
        openedAfter = float.PositiveInfinity;
        float opened = float.PositiveInfinity;
        void Frame()
        {
            if (frameSeconds > 0f)
            {
                f.Runtime.Frame(frameSeconds);
                clock += frameSeconds;
            }
            else
            {
                f.Runtime.Frames(1);
                clock += 1f / 60f;
            }

            if (bag.didFinish && float.IsPositiveInfinity(opened))
            {
                opened = clock;
            }
        }

        f.Pointer.Press(540, 900);
        Frame();
        float start = clock;
        for (float pulled = 0f; pulled < down; pulled += pixelsPerFrame)
        {
            f.Pointer.MoveBy(0f, -MathF.Min(pixelsPerFrame, down - pulled));
            for (int i = 0; i < framesPerPointerSample; i++)
            {
                Frame();
            }
        }

        for (float back = 0f; back < backUp; back += pixelsPerFrame)
        {
            f.Pointer.MoveBy(0f, MathF.Min(pixelsPerFrame, backUp - back));
            Frame();
        }

        f.Pointer.Release();
        float released = clock;
        while (clock - released < 1.5f)
        {
            Frame();
        }

        openedAfter = opened - start;
        return bag;
    }

    [Fact]
    public void TheMoneyInside_IsLockedUntilTheOpeningsEnd_WhichFreesTheHandAndSendsItToStageOne()
    {
        using var f = Started();
        var handle = LootRig.BagWithHandle(f, HandleAt);
        f.Game.StartGame();
        var bag = Anchor(f, handle);
        var money = bag.moneyDeckInteractable!;
        Assert.False(money.interectState);
        Assert.True(bag.holderOutline!.Enabled);
        Assert.False(bag.phoneOtilne!.Enabled);
        money.TriggerInteraction(LootRig.HandCollider(f));
        Assert.False(money.isGrabbed);
        var from = f.Hand.Transform.Position;

        bag.OnBagFinishOpening();

        Assert.True(bag.didFinish);
        Assert.False(f.Hand.isAttached);
        Assert.False(bag.closeCollider!.ActiveSelf);
        Assert.True(bag.phoneOtilne.Enabled);
        Assert.False(bag.holderOutline.Enabled);
        money.TriggerInteraction(LootRig.HandCollider(f));
        Assert.True(money.isGrabbed);

        // The handle learns the finish in its next frame and lets go of the anchor in the one after.
        f.Runtime.Frames(2);
        Assert.True(handle.didFinish);
        Assert.False(handle.didAnchorHand);
        // The hand glides to stage 1; it does not jump there.
        f.Seconds(0.4f);
        var between = f.Hand.Transform.Position;
        Assert.True(Vector3.Distance(between, from) > 0.1f && Vector3.Distance(between, StageOne) > 0.1f, $"mid-glide at {between}, from {from} to {StageOne}");
        f.Seconds(0.7f);
        Assert.Equal(StageOne, f.Hand.Transform.Position);
    }

    [Fact]
    public void AfterTheBagHasOpened_TheHandleTellsTheHandItMovedAway_OnEveryFrame()
    {
        using var f = Started();
        var handle = LootRig.BagWithHandle(f, HandleAt);
        f.Game.StartGame();
        var bag = Anchor(f, handle);
        bag.OnBagFinishOpening();
        f.Runtime.Frames(2);

        for (int frame = 0; frame < 2; frame++)
        {
            // The pointing pose is set again on each pass; a handle that reported only once would
            // leave the second pass pointing.
            f.Hand.IsApproachingInteractable(InteractableType.BriefcaseButton);
            Assert.Equal(HandAnimationState.IndexFingerPointing, f.Hand.handController!.currentAnimationState);
            f.Runtime.Frames(1);
            Assert.Equal(HandAnimationState.Idle, f.Hand.handController.currentAnimationState);
        }
    }

    [Fact]
    public void TheHandle_GlowsOnce_PuttingTheHandInTheKeyPose_AsTheFingerComesNear()
    {
        using var f = Started();
        var pool = ItemRig.AddNearFxPool(f);
        var handle = LootRig.BagWithHandle(f, HandleAt);
        f.Game.StartGame();
        ItemRig.MoveHand(f, HandleAt - new Vector3(0f, 0f, 3f), 2);
        Assert.Equal(0, ItemRig.Shown(pool));

        // At 1.5 the finger is near enough for the glow but outside the anchoring reach of 0.5.
        // The count of 1 shows that the effect is not started again while the finger stays near.
        ItemRig.MoveHand(f, HandleAt - new Vector3(0f, 0f, 1.5f), 2);
        Assert.Equal(1, ItemRig.Shown(pool));
        Assert.Equal(HandAnimationState.HoldingKey, f.Hand.handController!.currentAnimationState);
        Assert.False(handle.didAnchorHand);
    }

    /// <summary>A level may hold two bags: each opens on its own, and the first, once open, leaves the hand alone near the second.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TwoBags_OpenOneAfterTheOther_AndTheOpenOneLeavesTheHandsPoseToTheOther(bool secondBuiltFirst)
    {
        using var f = Started();
        var pool = ItemRig.AddNearFxPool(f);
        var secondAt = HandleAt + new Vector3(-2.5f, 0f, 0f);
        var second = secondBuiltFirst ? LootRig.BagWithHandle(f, secondAt) : null;
        var first = LootRig.BagWithHandle(f, HandleAt);
        second ??= LootRig.BagWithHandle(f, secondAt);
        f.Game.StartGame();

        var firstBag = Anchor(f, first);
        Assert.False(second.didAnchorHand);
        firstBag.OnBagFinishOpening();
        f.Runtime.Frames(2);
        Assert.False(f.Hand.isAttached);
        Assert.False(second.BagController!.didFinish);
        Assert.False(second.BagController.moneyDeckInteractable!.interectState);

        // Near the second pull, beyond its anchoring reach, the hand takes the hook pose and keeps it.
        ItemRig.MoveHand(f, secondAt - new Vector3(0f, 0f, 1.5f), 2);
        Assert.Equal(1, ItemRig.Shown(pool));
        for (int frame = 0; frame < 3; frame++)
        {
            f.Runtime.Frames(1);
            Assert.Equal(HandAnimationState.HoldingKey, f.Hand.handController!.currentAnimationState);
        }

        ItemRig.MoveHand(f, secondAt - new Vector3(0f, 0f, 0.3f), 2);
        Assert.True(second.didAnchorHand);
        Assert.True(f.Hand.isAttached);
        Assert.Same(second.Transform, second.BagController.bagHandlerTransform);
        second.BagController.OnBagFinishOpening();
        f.Runtime.Frames(2);

        Assert.True(second.BagController.didFinish);
        Assert.True(second.BagController.moneyDeckInteractable.interectState);
        Assert.False(second.didAnchorHand);
        Assert.False(f.Hand.isAttached);
    }
}
