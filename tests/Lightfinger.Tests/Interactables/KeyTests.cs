/*
 * Checks who can steal a key or ring and what the theft changes on the item, the hand and the
 * level. A player-layer collider makes the item offer itself to the hand; if the hand accepts, the
 * item hangs from the index finger pivot, its colliders go off and a static event announces it. If
 * the hand refuses, the item is left as it was. Some tests move the hand so that physics makes the
 * contact, while others call the trigger directly to test the item's own checks.
 */
using System.Numerics;
using Lightfinger.Game.Hand;
using Lightfinger.Game.Interactables;
using Lightfinger.Platform.Objects;
using Lightfinger.Platform.Physics;
using Lightfinger.Tests.Support;

namespace Lightfinger.Tests.Interactables;

public sealed class KeyTests
{
    private static readonly Vector3 KeyAt = new(0f, 0f, 3f);

    // Inside the key's trigger (sphere 0.3 or cube half-edge 0.15, plus the hand's 0.2), clear of its solid parts.
    private static Vector3 BesideKey => KeyAt - new Vector3(0f, 0f, 0.3f);

    [Fact]
    public void HandTouchingTheKey_StealsItOntoTheIndexPivot_AndAnnouncesIt()
    {
        // With two targets required, a target counted by mistake would not end the level before
        // the checks run.
        using var f = GameFlowFixture.Started(configureLevel: (c, _) => c.targetCount = 2);
        var pool = ItemRig.AddNearFxPool(f);
        var key = ItemRig.Item<KeyInteractableObject>(f, "Key", KeyAt, k =>
        {
            k.interactableType = InteractableType.Key;
            // The joint holds the key in place until it is stolen, and the theft must remove it,
            // or the key would stay tied to where it hung.
            k.GameObject.AddComponent<HingeJoint>();
            k.GameObject.AddComponent<BoxCollider>().Size = new Vector3(0.05f);
        });
        var grabbed = new List<Transform>();
        KeyInteractableObject._OnKeyGrabbed += grabbed.Add;
        f.Game.StartGame();
        ItemRig.MoveHand(f, KeyAt - new Vector3(0f, 0f, 1.5f), 2);
        Assert.NotNull(key.currentNearFXModel);

        ItemRig.MoveHand(f, BesideKey, 2);

        Assert.True(key.isStolen);
        Assert.Same(f.Hand.indexFingerAttachmentPivot, key.Transform.Parent);
        Assert.Equal(Vector3.Zero, key.Transform.LocalPosition);
        Assert.Same(key.GameObject, f.Hand.currentAttachedObject);
        // The hand keeps the key's own event object, which is how a drop started by the hand
        // reaches the key and frees it.
        Assert.Same(key.dropInteractableEvent, f.Hand.currentDropEvent);
        Assert.Equal(HandAnimationState.HoldingKey, f.Hand.handController!.currentAnimationState);
        Assert.Equal(new[] { key.Transform }, grabbed);
        Assert.Null(key.GameObject.GetComponent<HingeJoint>());
        // One is the box added above and the other the trigger that the item makes for itself;
        // both must be off so that the carried key touches nothing.
        Assert.Equal(2, key.colliders.Length);
        Assert.All(key.colliders, c => Assert.False(c.Enabled));
        Assert.True(key.rigBody!.IsKinematic);
        Assert.False(key.rigBody.UseGravity);
        Assert.False(key.canShowFX);
        Assert.Null(key.currentNearFXModel);
        Assert.Equal(0, ItemRig.Shown(pool));
        Assert.Equal(0, f.Level.targetFinishedCount);

        // Carried, then let go through the hand's drop: detached where it is and left floating.
        ItemRig.MoveHand(f, new Vector3(1f, 0f, 1f), 2);
        var carried = key.Transform.Position;
        f.Hand.DropAttachedObject(false);
        Assert.Null(key.Transform.Parent);
        Assert.False(key.rigBody.IsKinematic);
        // The body is dynamic again but has no gravity, so over 30 frames the key must stay where
        // it was let go.
        f.Runtime.Frames(30);
        Assert.True(Vector3.Distance(carried, key.Transform.Position) < 1e-3f, $"moved to {key.Transform.Position}");
    }

    [Theory]
    [InlineData(InteractableType.Key, 0)]
    [InlineData(InteractableType.Ring, 1)]
    public void ARingCountsATargetTheMomentItIsStolen_AKeyDoesNot(InteractableType type, int targets)
    {
        // The game is not started here: stealing and target counting work without it.
        using var f = GameFlowFixture.Started(configureLevel: (c, _) => c.targetCount = 2);
        var key = ItemRig.Key(f, KeyAt, type);
        f.Runtime.Frames(1);

        ItemRig.MoveHand(f, BesideKey, 2);

        Assert.True(key.isStolen);
        Assert.Same(f.Hand.indexFingerAttachmentPivot, key.Transform.Parent);
        Assert.Equal(targets, f.Level.targetFinishedCount);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(10)]
    [InlineData(12)]
    [InlineData(31)]
    public void OnlyAPlayerLayerColliderStealsTheKey(int layer)
    {
        // The call skips physics, so the layer check under test is the key's own. None of the four
        // layers is the player's, and the key must stay unparented and the hand empty.
        using var f = GameFlowFixture.Started();
        var key = ItemRig.Key(f, KeyAt);
        var stranger = f.Runtime.CreateObject("Stranger");
        stranger.Layer = layer;

        key.TriggerInteraction(stranger.AddComponent<SphereCollider>());

        Assert.False(key.isStolen);
        Assert.Null(key.Transform.Parent);
        Assert.Null(f.Hand.currentAttachedObject);
    }

    [Fact]
    public void ASecondPlayerTouchAfterTheTheft_DoesNothing()
    {
        using var f = GameFlowFixture.Started(configureLevel: (c, _) => c.targetCount = 3);
        // A ring is used because its theft also counts a target, so a repeated theft would show in
        // both counters; three required targets leave room for the extra counts.
        var ring = ItemRig.Key(f, KeyAt, InteractableType.Ring);
        int announced = 0;
        KeyInteractableObject._OnKeyGrabbed += _ => announced++;
        var handCollider = f.Hand.movingTargetTransform!.GameObject.GetComponent<Collider>()!;

        ring.TriggerInteraction(handCollider);
        ring.TriggerInteraction(handCollider); // still held
        f.Hand.DropAttachedObject(false);
        ring.TriggerInteraction(handCollider); // dropped: the hand refuses a target it carried before

        Assert.Equal(1, announced);
        Assert.Equal(1, f.Level.targetFinishedCount);
        Assert.Null(f.Hand.currentAttachedObject);
        Assert.Null(ring.Transform.Parent);
    }

    [Fact]
    public void AHandThatHoldsSomethingElse_LeavesTheKeyHanging_UntilTheNextTouch()
    {
        using var f = GameFlowFixture.Started();
        var key = ItemRig.Key(f, KeyAt);
        // The hand is filled before it nears the key, so it turns the key down. The key must then
        // keep its glow and colliders, or it could not be stolen later.
        f.Hand.ObjectAttached(f.Runtime.CreateObject("Money"), new GameEvent(), false, InteractableType.MoneyDeck);

        ItemRig.MoveHand(f, BesideKey, 2);
        Assert.False(key.isStolen);
        Assert.True(key.canShowFX);
        Assert.All(key.colliders, c => Assert.True(c.Enabled));

        f.Hand.DropAttachedObject(false);
        // The hand backs off to 2 units, outside the trigger, so that its return is a new touch;
        // dropping the money does not by itself hand over the key.
        ItemRig.MoveHand(f, KeyAt - new Vector3(0f, 0f, 2f), 2);
        ItemRig.MoveHand(f, BesideKey, 2);
        Assert.True(key.isStolen);
    }

    [Fact]
    public void AStrayKeyOnTheKeyLayer_TouchingTheKey_IsIgnored()
    {
        using var f = GameFlowFixture.Started();
        var key = ItemRig.Key(f, KeyAt);
        var other = ItemRig.Key(f, KeyAt + new Vector3(2f, 0f, 0f), name: "Other");
        f.Runtime.Frames(1);

        // Made kinematic so that physics cannot push the second key away. Placed 0.2 units off, it
        // lies inside the first key's 0.3 trigger sphere, and each touches the other with a
        // key-layer collider.
        other.rigBody!.IsKinematic = true;
        other.Transform.Position = KeyAt + new Vector3(0.2f, 0f, 0f);
        f.Runtime.Frames(2);

        Assert.False(key.isStolen || other.isStolen);
    }
}
