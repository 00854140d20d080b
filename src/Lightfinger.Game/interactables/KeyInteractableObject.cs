using System.Numerics;
using Lightfinger.Game.Core;
using Lightfinger.Game.Hand;
using Lightfinger.Game.Presentation;
using Lightfinger.Platform.Audio;
using Lightfinger.Platform.Objects;
using Lightfinger.Platform.Physics;

namespace Lightfinger.Game.Interactables;

/// <summary>
/// A key hanging within the hand's reach (or, with <see cref="BaseInteractableModel.interactableType"/>
/// <see cref="InteractableType.Ring"/>, a ring): touched by a player-layer collider it is stolen, hung
/// on the hand's index-finger pivot and announced through <see cref="_OnKeyGrabbed"/>; a ring also
/// completes a level target at once. Glows as the hand nears it and puts the hand in the key pose.
/// </summary>
public sealed class KeyInteractableObject : BaseInteractableModel
{
    /// <summary>All colliders on the key's own object (the interaction trigger included), set on its first frame.</summary>
    public Collider[] colliders = [];

    /// <summary>Threshold of the proximity effect, squared world units.</summary>
    public float maxFXDist = 5f;

    /// <summary>World offset of the effect from the key.</summary>
    public Vector3 nearFXPosOffset;

    public bool canShowFX = true;

    /// <summary>The proximity reference point: the hand's moving target, set on the first frame.</summary>
    public Transform? targetTr;

    public EffectModel? currentNearFXModel;

    public FXNearInteractableController? currentNearFXController;

    /// <summary>True once stolen; the guard's scenario reads it.</summary>
    public bool isStolen;

    /// <summary>A key or ring was stolen; the argument is its transform. Shared by all keys of the running game.</summary>
    public static event Action<Transform>? _OnKeyGrabbed
    {
        add => Statics.onKeyGrabbed += value;
        remove => Statics.onKeyGrabbed -= value;
    }

    /// <summary>Number of callbacks on <see cref="_OnKeyGrabbed"/> (for checks that nothing stale stays subscribed).</summary>
    public static int KeyGrabbedSubscriberCount => Statics.onKeyGrabbed?.GetInvocationList().Length ?? 0;

    private static KeyStatics Statics => GameStatics.Get<KeyStatics>();

    public override void TriggerInteraction(Collider interactingCollider)
    {
        var hand = IsInteractableGrabbed() ? null : PlayerHand(interactingCollider, "to attach this object to");
        if (hand is null)
        {
            return;
        }

        // Always asked as a key, a ring too: it hangs on the index finger in the key pose.
        var pivot = hand.ObjectAttached(GameObject, dropInteractableEvent, true, InteractableType.Key);
        if (pivot is null)
        {
            return;
        }

        canShowFX = false;
        RemoveNearFX(false);
        GameObject.GetComponent<HingeJoint>()?.DestroyImmediate();
        if (rigBody.IsAlive())
        {
            rigBody.IsKinematic = false;
            rigBody.UseGravity = false;
        }

        foreach (var collider in colliders)
        {
            if (collider.IsAlive())
            {
                collider.Enabled = false;
            }
        }

        isStolen = true;
        GrabInteractable(pivot);
        Runtime.Audio.PlayAt(Sounds.Pickup, Transform.Position);
        Statics.onKeyGrabbed?.Invoke(Transform);
        if (interactableType == InteractableType.Ring)
        {
            LevelsManager.instance?._OnTargetAchivedActionCall();
        }
    }

    protected override void OnFirstFrame()
    {
        targetTr = MovingHandController.instance?.movingTargetTransform;
        _ = Statics;
        var found = new List<Collider>();
        GameObject.GetComponents(found);
        colliders = found.ToArray();
    }

    protected override void OnUpdate()
    {
        var outcome = NearFx.Step(canShowFX, Transform, targetTr, maxFXDist, nearFXPosOffset, Transform, ref currentNearFXModel, ref currentNearFXController);
        switch (outcome)
        {
            case NearFxOutcome.Leaving:
                RemoveNearFX(true);
                break;
            case NearFxOutcome.Requested:
            case NearFxOutcome.Near:
                MovingHandController.instance?.IsApproachingInteractable(interactableType);
                break;
        }
    }

    private void RemoveNearFX(bool changeHandAnimState)
    {
        if (NearFx.Remove(ref currentNearFXModel, ref currentNearFXController) && changeHandAnimState)
        {
            MovingHandController.instance?.DistancedFromInteractable(interactableType);
        }
    }

    private sealed class KeyStatics
    {
        public Action<Transform>? onKeyGrabbed;
    }
}
