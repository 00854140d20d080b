/*
 * Checks a keyhole from the theft of its key to the opened prison door and the result for the
 * level. Stealing a key raises a static event, from which an enabled keyhole learns which
 * transform to watch for its proximity glow. A key-layer collider touching the hole hides the
 * carried key, shows and turns the one in the lock, and then slides the door; once the door is
 * open, the guard's position decides between a lost level and a finished target. The last two
 * tests guard the event's subscriber count, which outlives any single keyhole.
 */
using System.Numerics;
using Lightfinger.Game.Core;
using Lightfinger.Game.Interactables;
using Lightfinger.Platform.Physics;
using Lightfinger.Platform.Services;
using Lightfinger.Tests.Support;

namespace Lightfinger.Tests.Interactables;

public sealed class KeyHoleTests
{
    private static readonly Vector3 DoorAt = new(0f, 0f, 4f);
    private static readonly Vector3 FarAway = new(0f, 0f, -4f);

    /// <summary>A key-layer collider on a child of a stand-in key, as the hand carries it.</summary>
    private static Collider CarriedKeyBit(GameFlowFixture f, string name)
    {
        // The key layer sits on the child while the parent stands for the whole key, because
        // insertion hides the parent. No key component is needed: the keyhole goes by the
        // collider's layer.
        var key = f.Runtime.CreateObject(name);
        var bit = key.CreateChild("Bit");
        bit.Layer = TextResources.LAYER_KEY;
        return bit.AddComponent<BoxCollider>();
    }

    /// <summary>
    /// The comparison is exact, so the door has to land precisely on its target and not merely come
    /// close; the wait gives up after 200 frames.
    /// </summary>
    private static void WaitForTheDoor(GameFlowFixture f, KeyHoleInteractable hole) =>
        f.Runtime.FramesUntil(() => hole.prisonDoor!.Position == hole.targetPrisonDoorPos, 200, "the door to open");

    [Fact]
    public void TheWholeTheft_KeyStolen_CarriedIntoTheLock_TurnedAndTheDoorOpened_WinsTheLevel()
    {
        using var f = GameFlowFixture.Started();
        var pool = ItemRig.AddNearFxPool(f);
        // The guard stands 8 units from the door, well beyond the limit of 1, so this run can end
        // in a win.
        var hole = ItemRig.Keyhole(f, DoorAt, FarAway, policeNearLoseDistance: 1f);
        var key = ItemRig.Key(f, new Vector3(0f, 0f, 1f));
        f.Game.StartGame();
        f.Runtime.Frames(1);
        Assert.True(hole.rigBody!.IsKinematic);
        // Nothing has been stolen yet, so the hole has no key to measure its distance to and
        // cannot glow.
        Assert.Null(hole.targetTr);
        Assert.Null(hole.dropInteractableEvent);

        ItemRig.MoveHand(f, new Vector3(0f, 0f, 0.7f), 2);
        Assert.True(key.isStolen);
        Assert.Same(key.Transform, hole.targetTr);
        Assert.Null(hole.currentNearFXModel); // d² = 10.9

        // The hand stops 2 units short, a squared distance of about 4: near enough to glow, too
        // far to insert the key.
        ItemRig.MoveHand(f, DoorAt - new Vector3(0f, 0f, 2f), 2);
        Assert.NotNull(hole.currentNearFXModel);

        ItemRig.MoveHand(f, DoorAt - new Vector3(0f, 0f, 0.1f), 2);
        Assert.True(hole.isKeyInserted);
        Assert.False(key.GameObject.ActiveSelf);
        Assert.True(hole.keyInDoorTransform!.GameObject.ActiveSelf);
        Assert.NotNull(hole.currentNearFXModel); // the hidden key, still under the hand, is near

        f.Runtime.FramesUntil(() => hole.isActivated, 70, "the key to turn");
        WaitForTheDoor(f, hole);
        Assert.Equal(1, f.Level.targetFinishedCount);
        Assert.Equal(GameState.GameFinished, f.Game.gameState);
        Assert.Equal(1, ItemRig.Shown(pool));
    }

    [Fact]
    public void TheLockKey_TurnsAboutItsOwnAxes_ShowingItsStartOnTheFirstFrame()
    {
        using var f = GameFlowFixture.Started();
        var hole = ItemRig.Keyhole(f, DoorAt, FarAway);
        var lockKey = hole.keyInDoorTransform!;
        // Turning the key 90 degrees about y first makes its own axes differ from the world's. Its
        // forward axis then points along world x, so a turn that ignored the starting pose would
        // fail the forward check below.
        lockKey.LocalEulerAngles = new Vector3(0f, 90f, 0f);
        var forward = lockKey.Forward;
        var right = lockKey.Right;
        var start = lockKey.LocalRotation;

        hole.TriggerInteraction(CarriedKeyBit(f, "Key"));
        Assert.True(Quaternion.Dot(start, lockKey.LocalRotation) > 0.99999f, "the start pose first");
        int frames = f.Runtime.FramesUntil(() => hole.isActivated, 70, "the key to turn");

        Assert.InRange(frames, 59, 61);
        Assert.True(Vector3.Distance(forward, lockKey.Forward) < 1e-4f, "turned about its own forward axis");
        // The target turn is 90 degrees about z, which leaves forward unchanged and makes the old
        // and new right vectors perpendicular, with a dot product of 0.
        Assert.True(MathF.Abs(Vector3.Dot(right, lockKey.Right)) < 1e-4f, "a quarter turn");
        // The key finishes turning before the door arrives, so activation does not mean that the
        // door is open.
        Assert.False(hole.prisonDoor!.Position == hole.targetPrisonDoorPos);
    }

    // The guard is measured against the door's closed position, never the open one (2 units along x).
    [Theory]
    [InlineData(0f, 1f, true)]
    [InlineData(0f, 0f, false)]
    [InlineData(-0.5f, 1f, true)]
    [InlineData(2f, 1f, false)]
    public void WhenTheDoorIsOpen_AGuardNearWhereItStoodLosesTheLevel_ElseATargetIsDone(float guardX, float policeNearLoseDistance, bool lost)
    {
        // Two targets are required, so finishing one leaves the game in Started and the winning
        // state cannot hide the difference. By row: distance 0 is under 1 and loses; 0 is not
        // under a limit of 0; 0.5 is under 1 and loses; 2 is over 1, although that guard stands
        // exactly where the open door ends up.
        using var f = GameFlowFixture.Started(configureLevel: (c, _) => c.targetCount = 2);
        var hole = ItemRig.Keyhole(f, DoorAt, DoorAt + new Vector3(guardX, 0f, 0f), policeNearLoseDistance);
        f.Game.StartGame();

        hole.TriggerInteraction(CarriedKeyBit(f, "Key"));
        WaitForTheDoor(f, hole);

        Assert.Equal(lost, f.Levels.didFinish);
        Assert.Equal(lost ? GameState.GameOver : GameState.Started, f.Game.gameState);
        Assert.Equal(lost ? 0 : 1, f.Level.targetFinishedCount);
    }

    [Fact]
    public void OnlyTheFirstKeyIsInserted_AndOnlyOtherKeyLayersAreRefused()
    {
        using var f = GameFlowFixture.Started(configureLevel: (c, _) => c.targetCount = 3);
        var hole = ItemRig.Keyhole(f, DoorAt, FarAway);
        var hand = f.Hand.movingTargetTransform!.GameObject.GetComponent<Collider>()!;
        var first = CarriedKeyBit(f, "First");
        var second = CarriedKeyBit(f, "Second");

        // The hand's collider is not on the key layer and must be refused without using up the
        // hole, since the first key still has to work afterwards.
        hole.TriggerInteraction(hand);
        Assert.False(hole.isKeyInserted);
        hole.TriggerInteraction(first);
        hole.TriggerInteraction(second);
        WaitForTheDoor(f, hole);

        Assert.False(first.Transform.Parent!.GameObject.ActiveSelf);
        Assert.True(second.Transform.Parent!.GameObject.ActiveSelf);
        // Three targets are allowed for, so a second insertion would show up here as a count of 2.
        Assert.Equal(1, f.Level.targetFinishedCount);
    }

    [Fact]
    public void TheKeyholeListensForStolenKeysOnlyWhileEnabled()
    {
        using var f = GameFlowFixture.Started();
        var hole = ItemRig.Keyhole(f, DoorAt, FarAway);
        Assert.Equal(1, KeyInteractableObject.KeyGrabbedSubscriberCount);

        hole.Enabled = false;
        Assert.Equal(0, KeyInteractableObject.KeyGrabbedSubscriberCount);
        var key = ItemRig.Key(f, new Vector3(0f, 0f, 1f));
        // The theft itself succeeds; the disabled keyhole just does not hear of it.
        key.TriggerInteraction(f.Hand.movingTargetTransform!.GameObject.GetComponent<Collider>()!);
        Assert.True(key.isStolen);
        Assert.Null(hole.targetTr);

        hole.Enabled = true;
        Assert.Equal(1, KeyInteractableObject.KeyGrabbedSubscriberCount);
    }

    [Fact]
    public void ReloadingTheLevel_LeavesOnlyTheNewKeyholeSubscribed()
    {
        // The keyhole is a child of the level, so each reload discards it and builds another. One
        // left subscribed would push the static count above 1.
        using var f = GameFlowFixture.Started(levelCount: 1, configureLevel: (c, _) =>
        {
            var hole = c.GameObject.CreateChild("Keyhole").AddComponent<KeyHoleInteractable>();
            hole.policeNearLoseDistance = 1f;
        });
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(1, KeyInteractableObject.KeyGrabbedSubscriberCount);
            f.Reload();
        }

        // Fetched after the reloads because earlier keyholes went with their levels. The count
        // alone cannot tell which one is listening; the target check shows that it is this one.
        var current = f.Level.GameObject.GetComponentInChildren<KeyHoleInteractable>()!;
        var key = ItemRig.Key(f, new Vector3(0f, 0f, 1f));
        key.TriggerInteraction(f.Hand.movingTargetTransform!.GameObject.GetComponent<Collider>()!);

        Assert.Equal(1, KeyInteractableObject.KeyGrabbedSubscriberCount);
        Assert.Same(key.Transform, current.targetTr);
        Assert.Equal(0, f.Log.Count(LogLevel.Error));
    }
}
