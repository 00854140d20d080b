/*
 * Tests what items share through BaseInteractableModel: the body and trigger set up on waking,
 * contact reports, grabbing, dropping and the drop event. ProbeInteractable stands for a concrete
 * item and only records the colliders it is told about. Contacts come from a small kinematic ball
 * that is placed and then given frames for physics to report it, while grabs and drops are called
 * directly. Each test has its own running game fixture.
 */
using System.Numerics;
using Lightfinger.Game.Interactables;
using Lightfinger.Platform.Objects;
using Lightfinger.Platform.Physics;
using Lightfinger.Platform.Rendering;
using Lightfinger.Tests.Support;

namespace Lightfinger.Tests.Interactables;

/// <summary>An item that records what reaches its reaction.</summary>
public sealed class ProbeInteractable : BaseInteractableModel
{
    /// <summary>
    /// Repeated reports are kept, so a check for a single entry also catches a contact reported
    /// twice.
    /// </summary>
    [NonSerialized]
    public List<Collider> touched = new();

    /// <summary>
    /// Replaces the reaction without grabbing anything, so a contact leaves the item's pose and
    /// parent alone.
    /// </summary>
    public override void TriggerInteraction(Collider interactingCollider) => touched.Add(interactingCollider);
}

public sealed class BaseInteractableTests
{
    private static readonly Vector3 ItemAt = new(0f, 0f, 3f);

    [Fact]
    public void Waking_AddsARigidBodyOnlyWhenMissing_AndTheTriggerBesideExistingColliders()
    {
        using var f = GameFlowFixture.Started();
        var bare = ItemRig.Item<ProbeInteractable>(f, "Bare", ItemAt, withBody: false);
        // This item has a body and a solid collider of its own before waking, so a second body or
        // a replaced collider would show in the counts below.
        var own = ItemRig.Item<ProbeInteractable>(f, "Own", ItemAt + Vector3.UnitX, p => p.GameObject.AddComponent<BoxCollider>());

        var bodies = new List<RigidBody>();
        bare.GameObject.GetComponents(bodies);
        Assert.Single(bodies);
        Assert.Same(bodies[0], bare.rigBody);

        bodies.Clear();
        own.GameObject.GetComponents(bodies);
        Assert.Single(bodies);
        Assert.Same(bodies[0], own.rigBody);
        var colliders = new List<Collider>();
        own.GameObject.GetComponents(colliders);
        // The item's own collider stays first and solid; the added trigger comes after it.
        Assert.Equal(2, colliders.Count);
        Assert.False(colliders[0].IsTrigger);
        Assert.Same(colliders[1], own.interactionCollider);
    }

    // A small ball comes up along x to just inside, then just outside, the trigger's reach: the sphere's
    // radius 0.3, or the cube's half edge 0.15 (plus the ball's radius 0.05 either way).
    [Theory]
    [InlineData(ColliderType.Sphere, 0.33f, 0.37f)]
    [InlineData(ColliderType.Box, 0.19f, 0.21f)]
    public void InteractionTrigger_HasTheRangeAsRadiusOrEdge_AtTheLocalOrigin(ColliderType shape, float inside, float outside)
    {
        using var f = GameFlowFixture.Started();
        var probe = ItemRig.Item<ProbeInteractable>(f, "Probe", ItemAt, p => p.interactionColliderType = shape);
        Assert.True(probe.interactionCollider!.IsTrigger);
        if (probe.interactionCollider is SphereCollider sphere)
        {
            // The range is a radius for the sphere but a full edge for the box, so 0.3 reaches 0.3
            // in one and only 0.15 in the other.
            Assert.Equal((0.3f, Vector3.Zero), (sphere.Radius, sphere.Center));
        }
        else
        {
            var box = Assert.IsType<BoxCollider>(probe.interactionCollider);
            Assert.Equal((new Vector3(0.3f), Vector3.Zero), (box.Size, box.Center));
        }

        // Contact begins at 0.3 + 0.05 = 0.35 for the sphere and 0.15 + 0.05 = 0.20 for the box;
        // the distances lie just either side. Starting outside makes sure that the later report
        // comes from the move.
        var ball = Mover(f, 0, ItemAt + new Vector3(outside, 0f, 0f));
        f.Runtime.Frames(2);
        Assert.Empty(probe.touched);

        ball.Transform.Position = ItemAt + new Vector3(inside, 0f, 0f);
        f.Runtime.Frames(2);
        Assert.Equal(ball.GetComponent<Collider>(), Assert.Single(probe.touched));
    }

    /// <summary>
    /// Both ends of the layer range, 0 and 31, and two between: the base class must not filter
    /// contacts by layer.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(6)]
    [InlineData(12)]
    [InlineData(31)]
    public void ATriggerReportFromAnyLayer_ReachesTheReaction(int layer)
    {
        using var f = GameFlowFixture.Started();
        var probe = ItemRig.Item<ProbeInteractable>(f, "Probe", ItemAt);
        var ball = Mover(f, layer, ItemAt + new Vector3(2f, 0f, 0f));
        f.Runtime.Frames(1);

        // The ball spends a frame 2 units away first, so it enters the trigger instead of starting
        // inside it.
        ball.Transform.Position = ItemAt + new Vector3(0.1f, 0f, 0f);
        f.Runtime.Frames(2);

        Assert.Equal(ball.GetComponent<Collider>(), Assert.Single(probe.touched));
    }

    [Fact]
    public void GrabTwice_ReparentsOnce_UnderTheFirstPivotAtTheAttachmentPose_KinematicAndStill()
    {
        using var f = GameFlowFixture.Started();
        var probe = ItemRig.Item<ProbeInteractable>(f, "Probe", ItemAt, p =>
        {
            p.attachmentOffset = new Vector3(0f, 0.5f, 0f);
            p.attachmentRotation = new Vector3(0f, 90f, 0f);
        });
        // A moving item, so the check for zero velocity shows that the grab stopped it.
        probe.rigBody!.Velocity = new Vector3(1f, 0f, 0f);
        var first = Pivot(f, "First", new Vector3(1f, 2f, 3f));
        var second = Pivot(f, "Second", new Vector3(-1f, 0f, 0f));

        probe.GrabInteractable(first);
        // Ignored, as the item is already held; the first pivot must remain the parent.
        probe.GrabInteractable(second);

        Assert.Same(first, probe.Transform.Parent);
        Assert.Equal(new Vector3(0f, 0.5f, 0f), probe.Transform.LocalPosition);
        AssertNear(new Vector3(0f, 90f, 0f), probe.Transform.LocalEulerAngles);
        Assert.True(probe.rigBody.IsKinematic);
        Assert.Equal(Vector3.Zero, probe.rigBody.Velocity);
        Assert.True(probe.IsInteractableGrabbed());
    }

    [Fact]
    public void GrabIsRefused_WhenTheItemMayNotBeAttached_OrThePivotIsMissing()
    {
        using var f = GameFlowFixture.Started();
        var fixedItem = ItemRig.Item<ProbeInteractable>(f, "Fixed", ItemAt, p => p.canBeAttached = false);
        var other = ItemRig.Item<ProbeInteractable>(f, "Other", ItemAt + Vector3.UnitX);
        var gone = Pivot(f, "Gone", Vector3.Zero);
        // The frame after Destroy lets the removal take effect, so the grab meets a destroyed
        // pivot, a different case from the null one below.
        f.Runtime.Destroy(gone.GameObject);
        f.Runtime.Frames(1);

        fixedItem.GrabInteractable(Pivot(f, "Pivot", Vector3.Zero));
        other.GrabInteractable(gone);
        other.GrabInteractable(null);

        // A refusal must leave nothing half done: no parent, no grabbed flag, and a body that
        // physics still moves.
        Assert.All(new[] { fixedItem, other }, item =>
        {
            Assert.Null(item.Transform.Parent);
            Assert.False(item.isGrabbed);
            Assert.False(item.rigBody!.IsKinematic);
        });
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Drop_KeepsTheWorldPositionUnderThePivot_ThenPhysicsMovesItWithItsGravitySetting(bool useGravity)
    {
        using var f = GameFlowFixture.Started();
        var probe = ItemRig.Item<ProbeInteractable>(f, "Probe", ItemAt, p => p.attachmentOffset = new Vector3(0f, 0f, 1f));
        probe.rigBody!.UseGravity = useGravity;
        var pivot = Pivot(f, "Pivot", new Vector3(1f, 2f, 3f));
        pivot.LocalEulerAngles = new Vector3(0f, 90f, 0f);
        probe.GrabInteractable(pivot);
        var held = probe.Transform.Position;
        // The pivot's quarter turn about Y carries the offset (0, 0, 1) to (1, 0, 0), so the item
        // is held at (1, 2, 3) + (1, 0, 0) = (2, 2, 3).
        AssertNear(new Vector3(2f, 2f, 3f), held);

        probe.DropInteractable();
        // The second drop finds nothing held and must change nothing.
        probe.DropInteractable();

        Assert.Null(probe.Transform.Parent);
        // With no parent the item has to be a root of the loaded scene.
        Assert.Contains(probe.GameObject, f.Runtime.Scenes.Loaded[0].Roots);
        Assert.Equal(held, probe.Transform.Position);
        Assert.False(probe.rigBody.IsKinematic);
        Assert.False(probe.isGrabbed);

        // The drop itself must not move the item; only these frames may. With gravity it falls by
        // more than 0.5, without it stays where it was released.
        f.Runtime.Frames(30);
        if (useGravity)
        {
            Assert.True(probe.Transform.Position.Y < held.Y - 0.5f, $"fell to {probe.Transform.Position}");
        }
        else
        {
            AssertNear(held, probe.Transform.Position);
        }
    }

    [Fact]
    public void DropWithoutAGrab_DoesNothing()
    {
        using var f = GameFlowFixture.Started();
        var pivot = Pivot(f, "Mount", new Vector3(0f, 1f, 0f));
        var probe = ItemRig.Item<ProbeInteractable>(f, "Probe", ItemAt);
        probe.Transform.SetParent(pivot);
        // Parent and kinematic flag are set by hand, not by a grab. A drop that skipped the
        // grabbed check would undo both, and items fixed to a mount would come loose.
        probe.rigBody!.IsKinematic = true;

        probe.DropInteractable();

        Assert.Same(pivot, probe.Transform.Parent);
        Assert.True(probe.rigBody.IsKinematic);
    }

    [Fact]
    public void DropEvent_DetachesWhileEnabled_AndNotAfterDisabling()
    {
        using var f = GameFlowFixture.Started();
        var probe = ItemRig.Item<ProbeInteractable>(f, "Probe", ItemAt);
        var drop = probe.dropInteractableEvent!;
        // The item listens to its own drop event while it is enabled.
        Assert.Equal(1, drop.ListenerCount);

        probe.GrabInteractable(Pivot(f, "Pivot", Vector3.Zero));
        drop.Invoke();
        Assert.False(probe.isGrabbed);

        probe.GrabInteractable(Pivot(f, "Pivot2", Vector3.Zero));
        // Disabling removes the listener, so the event no longer reaches the item and it stays
        // held.
        probe.Enabled = false;
        Assert.Equal(0, drop.ListenerCount);
        drop.Invoke();
        Assert.True(probe.isGrabbed);

        probe.Enabled = true;
        // Enabling again keeps the same event object, so others who hold it stay connected, and
        // the count of 1 shows that the listener was not added twice.
        Assert.Same(drop, probe.dropInteractableEvent);
        Assert.Equal(1, drop.ListenerCount);
    }

    [Fact]
    public void Grab_DisablesOutlinesOnTheItemAndItsActiveDescendants()
    {
        using var f = GameFlowFixture.Started();
        var probe = ItemRig.Item<ProbeInteractable>(f, "Probe", ItemAt);
        var own = probe.GameObject.AddComponent<Outline>();
        // Two levels down, so a search of direct children alone would miss it.
        var deep = probe.GameObject.CreateChild("Handle").CreateChild("Grip").AddComponent<Outline>();
        var hiddenObject = probe.GameObject.CreateChild("Hidden");
        var hidden = hiddenObject.AddComponent<Outline>();
        // Inactive before the grab, so the search passes over it and its outline stays enabled.
        hiddenObject.SetActive(false);

        probe.GrabInteractable(Pivot(f, "Pivot", Vector3.Zero));

        Assert.False(own.Enabled);
        Assert.False(deep.Enabled);
        Assert.True(hidden.Enabled);
    }

    /// <summary>
    /// A bare object for an item to hang from; its position is set in world space.
    /// </summary>
    private static Transform Pivot(GameFlowFixture f, string name, Vector3 position)
    {
        var pivot = f.Runtime.CreateObject(name).Transform;
        pivot.Position = position;
        return pivot;
    }

    /// <summary>A kinematic ball of radius 0.05 on <paramref name="layer"/>, moved by setting its position.</summary>
    private static GameObject Mover(GameFlowFixture f, int layer, Vector3 position)
    {
        var ball = f.Runtime.CreateObject("Ball");
        ball.Layer = layer;
        ball.Transform.Position = position;
        ball.AddComponent<SphereCollider>().Radius = 0.05f;
        var body = ball.AddComponent<RigidBody>();
        // Kinematic, so neither gravity nor a contact shifts the ball from where the test puts it.
        body.IsKinematic = true;
        return ball;
    }

    /// <summary>
    /// Rotations go through floating-point trigonometry, so results are compared within 0.001
    /// instead of exactly.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
