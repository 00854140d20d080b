using System.Numerics;
using Lightfinger.Game.Core;
using Lightfinger.Game.Hand;
using Lightfinger.Game.Presentation;
using Lightfinger.Platform.Objects;
using Lightfinger.Platform.Physics;

namespace Lightfinger.Game.Interactables;

/// <summary>
/// The handle of a bag that must be pulled open. Once the hand's index-finger pivot comes within
/// <see cref="maxDist"/> (squared) it anchors the hand until the bag has finished opening, wherever the finger
/// goes; each frame it tells its <see cref="BagController"/> where it is and whether it holds the hand, and
/// learns whether the bag is done. Glows near the finger. Touches change nothing.
/// </summary>
public sealed class BagHolderInteractable : BaseInteractableModel
{
    // Tuning.

    /// <summary>Threshold of the proximity effect, squared world units.</summary>
    public float maxFXDist = 5f;

    /// <summary>Offset of the effect from the handle, world units.</summary>
    public Vector3 nearFXPosOffset;

    /// <summary>Anchoring threshold on the squared distance (squared world units) to the hand's index-finger pivot.</summary>
    public float maxDist = 5f;

    /// <summary>Whether the proximity effect shows at all.</summary>
    public bool canShowFX = true;

    // References.

    /// <summary>The bag this handle opens.</summary>
    public BagController? BagController;

    // Run-time state.

    /// <summary>The proximity reference point: the hand's index-finger pivot, set on the first frame.</summary>
    public Transform? targetTr;

    public EffectModel? currentNearFXModel;

    public FXNearInteractableController? currentNearFXController;

    /// <summary>The bag's finish, refreshed every frame.</summary>
    public bool didFinish;

    /// <summary>True while this handle holds the hand anchored.</summary>
    public bool didAnchorHand;

    public override void TriggerInteraction(Collider interactingCollider)
    {
    }

    protected override void OnFirstFrame() => targetTr = MovingHandController.instance?.indexFingerAttachmentPivot;

    protected override void OnUpdate()
    {
        var hand = MovingHandController.instance;
        if (didFinish)
        {
            if (didAnchorHand)
            {
                if (hand is not null)
                {
                    hand.isAttached = false;
                }

                didAnchorHand = false;
            }

            RemoveNearFX();
            return;
        }

        if (!canShowFX || GameManager.instance?.gameState != GameState.Started || !targetTr.IsAlive())
        {
            return;
        }

        float d2 = Vector3.DistanceSquared(Transform.Position, targetTr.Position);

        // The bag learns the anchoring as it stood before this frame's check.
        if (BagController.IsAlive())
        {
            BagController.BagAnimState(Transform, didAnchorHand, out didFinish);
        }

        if (d2 < maxDist && !didAnchorHand && hand is not null)
        {
            hand.isAttached = true;
            didAnchorHand = true;
        }

        if (didFinish)
        {
            RemoveNearFX();
            return;
        }

        var outcome = NearFx.Step(canShowFX, Transform, targetTr, maxFXDist, nearFXPosOffset, Transform, ref currentNearFXModel, ref currentNearFXController);
        if (outcome == NearFxOutcome.Leaving)
        {
            RemoveNearFX();
        }
        else if (outcome == NearFxOutcome.Requested)
        {
            hand?.IsApproachingInteractable(interactableType);
        }
    }

    // Unlike the other items, the handle tells the hand it moved away on every call, shown effect or not.
    private void RemoveNearFX()
    {
        NearFx.Remove(ref currentNearFXModel, ref currentNearFXController);
        MovingHandController.instance?.DistancedFromInteractable(interactableType);
    }
}
