using System.Numerics;
using Lightfinger.Game.Core;
using Lightfinger.Game.Hand;
using Lightfinger.Platform.Content;
using Lightfinger.Platform.Objects;
using Lightfinger.Platform.Physics;
using Lightfinger.Platform.Rendering;
using Lightfinger.Platform.Services;

namespace Lightfinger.Game.Interactables;

/// <summary>
/// The skeleton every item the hand can use shares: a rigid body on its object (added when missing),
/// an interaction trigger it builds for itself when it wakes, attachment under a hand pivot and
/// detachment through its drop event, and one reaction, <see cref="TriggerInteraction"/>, reached by
/// every trigger report of its object with no filter of its own.
/// </summary>
public abstract class BaseInteractableModel : Component
{
    // Tuning.

    /// <summary>Interaction switch; only the money deck reads it.</summary>
    public bool interectState = true;

    public InteractableType interactableType = InteractableType.CoffeeCup;

    public ColliderType interactionColliderType = ColliderType.Box;

    /// <summary>The trigger sphere's radius or the trigger box's edge, in the item's local units.</summary>
    [AllowedRange(0.001f, 1f)]
    public float interactionRange = 0.3f;

    /// <summary>Whether the item may be attached to the hand at all.</summary>
    public bool canBeAttached = true;

    /// <summary>Local position under the pivot that holds the item (the pivot's units).</summary>
    public Vector3 attachmentOffset;

    /// <summary>Local Euler angles (degrees) under the pivot that holds the item.</summary>
    public Vector3 attachmentRotation;

    // Run-time state.

    /// <summary>The drop event: its listeners detach the item. Created when first enabled; the hand keeps it while it carries the item.</summary>
    [NonSerialized]
    public GameEvent? dropInteractableEvent;

    /// <summary>The item's own rigid body, set when waking.</summary>
    [NonSerialized]
    public RigidBody? rigBody;

    /// <summary>The trigger the item added to itself when waking.</summary>
    public Collider? interactionCollider;

    /// <summary>True from <see cref="GrabInteractable"/> until <see cref="DropInteractable"/>.</summary>
    public bool isGrabbed;

    // Room for an item's outlines from its load: filled when it is grabbed.
    private readonly List<Outline> _outlines = new(8);
    private Action? _dropListener;

    protected BaseInteractableModel()
    {
    }

    /// <summary>
    /// Attaches the item under <paramref name="parentTr"/> at <see cref="attachmentOffset"/> and
    /// <see cref="attachmentRotation"/>, kinematic and still, with its outlines off. Does nothing when the
    /// item may not be attached, the pivot is missing or the item is already grabbed.
    /// </summary>
    public virtual void GrabInteractable(Transform? parentTr)
    {
        if (!canBeAttached || !parentTr.IsAlive() || isGrabbed)
        {
            return;
        }

        isGrabbed = true;
        DisableOutlines();
        if (rigBody.IsAlive())
        {
            rigBody.IsKinematic = true;
            rigBody.AngularVelocity = Vector3.Zero;
            rigBody.Velocity = Vector3.Zero;
        }

        Transform.SetParent(parentTr, worldPositionStays: true);
        Transform.LocalPosition = attachmentOffset;
        Transform.LocalEulerAngles = attachmentRotation;
    }

    /// <summary>
    /// Detaches a grabbed item to the scene root where it is, and hands it back to physics (with whatever
    /// gravity setting its body has). Does nothing when the item is not grabbed.
    /// </summary>
    public virtual void DropInteractable()
    {
        if (!canBeAttached || !isGrabbed)
        {
            return;
        }

        isGrabbed = false;
        Transform.SetParent(null, worldPositionStays: true);
        if (rigBody.IsAlive())
        {
            rigBody.IsKinematic = false;
        }
    }

    public bool IsInteractableGrabbed() => canBeAttached && isGrabbed;

    /// <summary>The item's reaction to <paramref name="interactingCollider"/> entering one of its trigger volumes (or one of its colliders entering another's).</summary>
    public abstract void TriggerInteraction(Collider interactingCollider);

    /// <summary>
    /// The hand, when <paramref name="interactingCollider"/> is on the player layer and the hand exists; null
    /// otherwise. A missing hand is an error in the log, which names what the hand was wanted <paramref name="for"/>.
    /// </summary>
    protected MovingHandController? PlayerHand(Collider interactingCollider, string @for)
    {
        if (interactingCollider.GameObject.Layer != TextResources.LAYER_PLAYER)
        {
            return null;
        }

        var hand = MovingHandController.instance;
        if (hand is null)
        {
            Runtime.Log.Error($"No hand controller found {@for}: {GameObject.Name}");
        }

        return hand;
    }

    protected override void OnWake()
    {
        // Before anything else: the item's object always carries a rigid body, so one is added when missing.
        rigBody = GameObject.GetComponent<RigidBody>() ?? GameObject.AddComponent<RigidBody>();
        SetupInteractionCollider();

        // Room for the effects shown on the item in play (its glow as the hand nears).
        Transform.ReserveChildren(Transform.ChildCount + 2);
    }

    protected override void OnEnabled()
    {
        dropInteractableEvent ??= new GameEvent();
        // A method group on a virtual method dispatches through the virtual slot.
        _dropListener ??= DropInteractable;
        dropInteractableEvent.AddListener(_dropListener);
    }

    protected override void OnDisabled()
    {
        if (_dropListener is not null)
        {
            dropInteractableEvent?.RemoveListener(_dropListener);
        }
    }

    protected override void OnTriggerEnter(Collider other) => TriggerInteraction(other);

    private void SetupInteractionCollider()
    {
        if (interactionColliderType == ColliderType.Sphere)
        {
            var sphere = GameObject.AddComponent<SphereCollider>();
            sphere.Radius = interactionRange;
            sphere.Center = Vector3.Zero;
            sphere.IsTrigger = true;
            interactionCollider = sphere;
        }
        else
        {
            var box = GameObject.AddComponent<BoxCollider>();
            box.Size = new Vector3(interactionRange);
            box.Center = Vector3.Zero;
            box.IsTrigger = true;
            interactionCollider = box;
        }
    }

    private void DisableOutlines()
    {
        _outlines.Clear();
        GameObject.GetComponentsInChildren(_outlines);
        foreach (var outline in _outlines)
        {
            outline.Enabled = false;
        }

        _outlines.Clear();
    }
}
