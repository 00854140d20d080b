/*
 * Checks how money is taken by the hand and given up to a stealing bag, and how the bag's mouth
 * follows the hand. Each test starts its own GameFlowFixture and builds its loot through LootRig
 * before StartGame. A touch then comes either from ItemRig.MoveHand, which moves the hand's target
 * and runs frames so that physics reports it, or from a direct TriggerInteraction call, which
 * tries one chosen collider.
 */
using System.Numerics;
using Lightfinger.Game.Hand;
using Lightfinger.Tests.Support;

namespace Lightfinger.Tests.Interactables;

public sealed class MoneyAndStealingBagTests
{
    private static readonly Vector3 MoneyAt = new(0f, 0f, 3f);
    private static readonly Vector3 BagAt = new(2f, 0f, -2f);

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void TouchedMoney_IsGrabbedAtTheMainPivot_ItsShapeGoesOff_AndCountsATargetOnlyWhenMarked(bool targetFinishOnGrab, int targets)
    {
        // Three targets, so the one the marked money counts does not finish the level before the
        // assertions run.
        using var f = GameFlowFixture.Started(configureLevel: (c, _) => c.targetCount = 3);
        var money = LootRig.Money(f, MoneyAt, m => m.targetFinishOnGrab = targetFinishOnGrab);
        f.Game.StartGame();
        f.Runtime.Frames(1);
        // LootRig.Money never sets shapeCollider, so this shows the money picked up its first
        // child's collider by itself.
        Assert.Same(money.Transform.GetChild(0).GameObject, money.shapeCollider!.GameObject);

        money.TriggerInteraction(LootRig.Stranger(f));
        Assert.False(money.isGrabbed);

        ItemRig.MoveHand(f, MoneyAt - new Vector3(0f, 0f, 0.3f), 2);

        Assert.True(money.isGrabbed);
        Assert.Same(f.Hand.attachmentPivot, money.Transform.Parent);
        Assert.Equal(HandAnimationState.Grabbing, f.Hand.handController!.currentAnimationState);
        Assert.False(money.shapeCollider.Enabled);
        Assert.True(f.Hand.attachedObjectsDictionary.ContainsKey(money.GameObject.Id));
        Assert.Equal(targets, f.Level.targetFinishedCount);
    }

    [Fact]
    public void LockedMoney_IgnoresTheHand_UntilItsSwitchIsOn()
    {
        using var f = GameFlowFixture.Started();
        var money = LootRig.Money(f, MoneyAt);
        f.Game.StartGame();
        f.Runtime.Frames(1);

        // Both calls pass the same hand collider, so the switch alone decides whether the money is
        // taken.
        money.InterectState(false);
        money.TriggerInteraction(LootRig.HandCollider(f));
        Assert.False(money.isGrabbed);
        Assert.Null(f.Hand.currentAttachedObject);

        money.InterectState(true);
        money.TriggerInteraction(LootRig.HandCollider(f));
        Assert.True(money.isGrabbed);
    }

    [Fact]
    public void MoneyCarriedIntoTheStealingBag_CountsOneTarget_IsLetGoWhereItIs_AndSettlesInTheSack_ASecondTouchCountsNothing()
    {
        // With two targets the first count does not end the level, and a wrong second count would
        // show as 2.
        using var f = GameFlowFixture.Started(configureLevel: (c, _) => c.targetCount = 2);
        var money = LootRig.Money(f, MoneyAt);
        var bag = LootRig.StealingBag(f, BagAt);
        f.Game.StartGame();
        ItemRig.MoveHand(f, MoneyAt - new Vector3(0f, 0f, 0.3f), 2);
        Assert.True(money.isGrabbed);

        bag.TriggerInteraction(LootRig.Stranger(f));
        Assert.True(money.isGrabbed);

        // The position is read between two single frames, so a jump in the second frame, such as a
        // snap into the sack, would break the 0.1 limit below.
        ItemRig.MoveHand(f, BagAt + new Vector3(0f, 0f, 0.3f), 1);
        var droppedAt = money.Transform.Position;
        f.Runtime.Frames(1);

        Assert.False(money.isGrabbed);
        Assert.Null(money.Transform.Parent);
        Assert.Null(f.Hand.currentAttachedObject);
        Assert.Equal(HandAnimationState.Idle, f.Hand.handController!.currentAnimationState);
        Assert.Equal(1, f.Level.targetFinishedCount);
        Assert.True(Vector3.Distance(droppedAt, money.Transform.Position) < 0.1f);

        // Let go, it settles into the sack and stays there, held still rather than falling through the floor.
        f.Runtime.Frames(180);
        Assert.True(Vector3.Distance(bag.Transform.Position, money.Transform.Position) < 0.3f, $"the money lies at {money.Transform.Position}");
        Assert.True(money.rigBody!.IsKinematic);
        Assert.True(money.GameObject.ActiveSelf);

        // The hand goes 2 units off and comes back, so this is a new touch and not the old one
        // continuing.
        ItemRig.MoveHand(f, BagAt + new Vector3(2f, 0f, 0f), 2);
        ItemRig.MoveHand(f, BagAt + new Vector3(0f, 0f, 0.3f), 2);
        Assert.Equal(1, f.Level.targetFinishedCount);
        Assert.False(money.isGrabbed);
    }

    // The mouth's weight: 0 with the hand's pivot right above the bag, whatever the height, 100 from nearDistTrigger out.
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0f, 2f, 0f)]
    [InlineData(0.25f, 0f, 50f)]
    [InlineData(0.25f, 3f, 50f)]
    [InlineData(0.5f, 0f, 100f)]
    [InlineData(4f, 1f, 100f)]
    public void StealingBagsMouth_FollowsTheHandsHorizontalDistance(float sideways, float above, float weight)
    {
        using var f = GameFlowFixture.Started();
        var bag = LootRig.StealingBag(f, BagAt);
        f.Game.StartGame();
        f.Runtime.Frames(1);
        Assert.Same(f.Hand.attachmentPivot, bag.targetTr);

        // Only the pivot moves, not the rig, so the hand never touches the bag.
        f.Hand.ToggleRigKinematicState(true);
        // 0.6 and 0.8 form a unit direction, so the horizontal distance equals sideways: 0.25
        // gives offsets of 0.15 and 0.2, still 0.25 away, and half of the 0.5 range makes weight
        // 50.
        f.Hand.attachmentPivot!.Position = BagAt + new Vector3(0.6f * sideways, above, 0.8f * sideways);
        f.Runtime.Frames(1);

        // The last argument is the precision: the weights are compared to one decimal place.
        Assert.Equal(weight, bag.bagMesh!.GetBlendShapeWeight(0), 1);
    }
}
