/*
 * Checks what the hand does when items are attached, dropped or approached, and when a level is
 * won or lost. Each test starts a GameFlowFixture, calls the hand or the level flow directly and
 * reads the resulting pose, pivot or counters. ObjectAttached returns the pivot the item should
 * hang on, or null when the hand refuses it. An item must be dropped before the next can be taken,
 * so tests that use several alternate between the two calls. The effects tests also depend on a
 * static EffectsManager instance, which PoolWithConfetti sets up.
 */
using Lightfinger.Game.Core;
using Lightfinger.Game.Hand;
using Lightfinger.Game.Interactables;
using Lightfinger.Game.Presentation;
using Lightfinger.Platform.Objects;
using Lightfinger.Tests.Support;

namespace Lightfinger.Tests.Hand;

public sealed class HandAttachmentTests
{
    private static GameObject Item(GameFlowFixture f, string name) => f.Runtime.CreateObject(name);

    /// <summary>
    /// Reads the requested state, which changes at once, so no frames are needed to wait for the
    /// blend.
    /// </summary>
    private static HandAnimationState Pose(GameFlowFixture f) => f.Hand.handController!.currentAnimationState;

    [Fact]
    public void KeyHangsOnTheIndexPivotHoldingKey_MoneyOnTheMainPivotGrabbing()
    {
        using var f = GameFlowFixture.Started();
        Assert.Same(f.Hand.indexFingerAttachmentPivot, f.Hand.ObjectAttached(Item(f, "Key"), new GameEvent(), true, InteractableType.Key));
        Assert.Equal(HandAnimationState.HoldingKey, Pose(f));
        // Without the drop the next attach would be refused, because the hand holds one item at a
        // time.
        f.Hand.DropAttachedObject(false);

        Assert.Same(f.Hand.attachmentPivot, f.Hand.ObjectAttached(Item(f, "Money"), new GameEvent(), true, InteractableType.MoneyDeck));
        Assert.Equal(HandAnimationState.Grabbing, Pose(f));
        f.Hand.DropAttachedObject(false);

        Assert.Same(f.Hand.attachmentPivot, f.Hand.ObjectAttached(Item(f, "Ring"), new GameEvent(), true, InteractableType.Ring));
        Assert.Equal(HandAnimationState.Idle, Pose(f));
    }

    [Fact]
    public void Refusals_WhileHolding_WhileThePivotHasAChild_AndForATargetThatAttachedBefore()
    {
        using var f = GameFlowFixture.Started();
        var key = Item(f, "Key");
        var cup = Item(f, "Cup");
        Assert.NotNull(f.Hand.ObjectAttached(key, new GameEvent(), true, InteractableType.Key));
        Assert.Null(f.Hand.ObjectAttached(cup, new GameEvent(), false, InteractableType.CoffeeCup));

        f.Hand.DropAttachedObject(false);
        // The hand is empty again, yet the key is refused because it was attached as a target
        // before. The cup, attached with false, can be taken repeatedly.
        Assert.Null(f.Hand.ObjectAttached(key, new GameEvent(), true, InteractableType.Key));
        Assert.NotNull(f.Hand.ObjectAttached(cup, new GameEvent(), false, InteractableType.CoffeeCup));
        f.Hand.DropAttachedObject(false);
        Assert.NotNull(f.Hand.ObjectAttached(cup, new GameEvent(), false, InteractableType.CoffeeCup));
        f.Hand.DropAttachedObject(false);

        // Nothing is held at this point, so the child on the pivot is the only reason left to
        // refuse.
        f.Hand.attachmentPivot!.GameObject.CreateChild("Something");
        Assert.Null(f.Hand.ObjectAttached(Item(f, "Other"), new GameEvent(), false, InteractableType.CoffeeCup));
    }

    [Fact]
    public void DroppingATarget_ReportsTheTargetBeforeTheItemsOwnDropEvent()
    {
        // With three targets, one finished target does not use up the level's count.
        using var f = GameFlowFixture.Started(configureLevel: (c, _) => c.targetCount = 3);
        var order = new List<string>();
        LevelController._OnTargetFinish += () => order.Add("target");
        var drop = new GameEvent();
        // Both listeners write to one list, so its order shows which event came first.
        drop.AddListener(() => order.Add("drop"));
        f.Hand.ObjectAttached(Item(f, "Money"), drop, true, InteractableType.MoneyDeck);

        f.Hand.DropAttachedObject(true);
        // If this drop were not ignored, the list would get further entries and the finished count
        // could pass 1.
        f.Hand.DropAttachedObject(true); // nothing held any more

        Assert.Equal(new[] { "target", "drop" }, order);
        Assert.Equal(HandAnimationState.Idle, Pose(f));
        Assert.Equal(1, f.Level.targetFinishedCount);
    }

    [Fact]
    public void Gestures_NearAndAwayFromItems()
    {
        using var f = GameFlowFixture.Started();
        f.Hand.IsApproachingInteractable(InteractableType.BriefcaseButton);
        Assert.Equal(HandAnimationState.IndexFingerPointing, Pose(f));
        f.Hand.DistancedFromInteractable(InteractableType.BriefcaseButton);
        Assert.Equal(HandAnimationState.Idle, Pose(f));

        // Approaching a ring sets HoldingKey. Unlike the briefcase button, moving away from it
        // does not return the hand to Idle.
        f.Hand.IsApproachingInteractable(InteractableType.Ring);
        f.Hand.DistancedFromInteractable(InteractableType.Ring);
        Assert.Equal(HandAnimationState.HoldingKey, Pose(f)); // leaving a ring keeps the pose

        // Attaching money gives Grabbing and the button's approach replaces it with pointing.
        // Moving away resets the pose only for an empty hand, so pointing remains.
        f.Hand.ObjectAttached(Item(f, "Money"), new GameEvent(), true, InteractableType.MoneyDeck);
        f.Hand.IsApproachingInteractable(InteractableType.BriefcaseButton);
        f.Hand.DistancedFromInteractable(InteractableType.BriefcaseButton);
        Assert.Equal(HandAnimationState.IndexFingerPointing, Pose(f)); // holding: stays pointing
    }

    /// <summary>
    /// The instance is read right after Instantiate with no frame in between, so the manager has to
    /// register itself and fill its pools during that call. The returned list is the live pool, so
    /// later counts see which effects were switched on.
    /// </summary>
    private static List<EffectModel> PoolWithConfetti(GameFlowFixture f)
    {
        var confetti = GameObject.CreateTemplate("Confetti");
        var template = GameObject.CreateTemplate("Effects");
        template.AddComponent<EffectsManager>().effectModels.Add(new EffectModel { effectType = EffectType.Confetti, obj = confetti });
        f.Runtime.Instantiate(template);
        return EffectsManager.instance!.spawnedEffects[EffectType.Confetti];
    }

    /// <summary>
    /// An empty hand ends in Idle, while one holding money keeps Grabbing, so the win must not
    /// reset the pose of a hand that holds something.
    /// </summary>
    [Theory]
    [InlineData(true, HandAnimationState.Grabbing)]
    [InlineData(false, HandAnimationState.Idle)]
    public void Win_StopsTheHandWithTwoConfetti_KeepingAHoldingPose(bool holdingMoney, HandAnimationState expected)
    {
        using var f = GameFlowFixture.Started();
        var pool = PoolWithConfetti(f);
        f.Game.StartGame();
        if (holdingMoney)
        {
            f.Hand.ObjectAttached(Item(f, "Money"), new GameEvent(), true, InteractableType.MoneyDeck);
        }

        f.Levels.LevelFinished(true);

        // Counts active objects only, because the pool also holds effects waiting to be used.
        Assert.Equal(2, pool.Count(e => e.obj!.ActiveInHierarchy));
        Assert.Equal(expected, Pose(f));
        Assert.False(f.Hand.canMove);
    }

    [Fact]
    public void Win_AfterTheEffectsManagerWasDestroyed_StopsTheHandWithoutConfetti()
    {
        using var f = GameFlowFixture.Started();
        // Fetched before the manager is destroyed, since the entries are needed afterwards to show
        // that their objects are gone.
        var pool = PoolWithConfetti(f);
        f.Runtime.Destroy(EffectsManager.instance!.GameObject);
        // Lets the destruction take effect before the level is won.
        f.Runtime.Frames(1);
        f.Game.StartGame();

        f.Levels.LevelFinished(true);

        Assert.All(pool, e => Assert.False(e.obj.IsAlive()));
        Assert.False(f.Hand.canMove);
    }

    [Fact]
    public void Loss_ShowsNoConfetti_AndHandcuffsShowOnce()
    {
        using var f = GameFlowFixture.Started();
        var pool = PoolWithConfetti(f);
        f.Game.StartGame();
        f.Levels.LevelFinished(false);
        Assert.Equal(0, pool.Count(e => e.obj!.ActiveInHierarchy));

        Assert.False(f.Hand.handcuffingHand!.ActiveSelf);
        f.Hand.GotHandcuffed();
        // The second call must leave the hand visible, which rules out a toggle.
        f.Hand.GotHandcuffed();
        Assert.True(f.Hand.handcuffingHand.ActiveSelf);
    }

    [Fact]
    public void DisabledHand_UnsubscribesFromTheTargetsEvent()
    {
        using var f = GameFlowFixture.Started();
        // The event is static and would keep calling a disabled hand that stayed subscribed, so
        // the count has to go from 1 back to 0.
        Assert.Equal(1, LevelController.StaticSubscriberCounts.TargetAchived);
        f.Hand.GameObject.SetActive(false);
        Assert.Equal(0, LevelController.StaticSubscriberCounts.TargetAchived);
    }
}
