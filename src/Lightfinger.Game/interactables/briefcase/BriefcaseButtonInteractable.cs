using System.Numerics;
using Lightfinger.Game.Core;
using Lightfinger.Game.Hand;
using Lightfinger.Game.Presentation;
using Lightfinger.Platform.Audio;
using Lightfinger.Platform.Objects;
using Lightfinger.Platform.Physics;

namespace Lightfinger.Game.Interactables;

/// <summary>
/// A latch of a briefcase the hand presses with its pointing finger. Touched by a player-layer collider it
/// presses each of its pairs (stopping at the first already open), and reports one click of this item to its
/// briefcase. Glows near the hand's main pivot and keeps the hand pointing during play until it is pressed.
/// </summary>
public sealed class BriefcaseButtonInteractable : BaseInteractableModel
{
    // Tuning.

    /// <summary>Threshold of the proximity effect, squared world units.</summary>
    public float maxFXDist = 5f;

    /// <summary>Offset of the effect from the button, world units.</summary>
    public Vector3 nearFXPosOffset;

    // References.

    /// <summary>Pairs of parts: entries 0 and 1, 2 and 3, …; in each the first is pressed and the second is the hinge it opens.</summary>
    public BriefcaseButtonModel[] briefcaseButtonModels = [];

    public BriefcaseController? briefcaseController;

    // Run-time state.

    /// <summary>Cleared when the latch is pressed; the proximity effect no longer shows.</summary>
    public bool canShowFX = true;

    /// <summary>Parent of the proximity effect: the moving part of the first entry, set on the first frame.</summary>
    public Transform? fxParentTr;

    /// <summary>The proximity reference point: the hand's main pivot, set on the first frame.</summary>
    public Transform? targetTr;

    public EffectModel? currentNearFXModel;

    public FXNearInteractableController? currentNearFXController;

    public override void TriggerInteraction(Collider interactingCollider)
    {
        if (interactingCollider.GameObject.Layer != TextResources.LAYER_PLAYER)
        {
            return;
        }

        for (int i = 0; i + 1 < briefcaseButtonModels.Length; i += 2)
        {
            var button = briefcaseButtonModels[i];
            if (button.isOpen)
            {
                break;
            }

            canShowFX = false;
            RemoveNearFX();
            button.PressButton(briefcaseButtonModels[i + 1]);
            Runtime.Audio.PlayAt(Sounds.BriefcaseButton, Transform.Position);
            if (briefcaseController.IsAlive())
            {
                briefcaseController.ButtonClicked(GameObject.Id);
            }
        }
    }

    protected override void OnFirstFrame()
    {
        if (rigBody.IsAlive())
        {
            rigBody.IsKinematic = true;
        }

        targetTr = MovingHandController.instance?.GetAttachmentPivot(false);
        fxParentTr = briefcaseButtonModels.Length > 0 ? briefcaseButtonModels[0].movableTr : null;

        // Room for the glow shown on the latch as the hand nears.
        fxParentTr?.ReserveChildren(fxParentTr.ChildCount + 2);
    }

    protected override void OnUpdate()
    {
        var outcome = NearFx.Step(canShowFX, Transform, targetTr, maxFXDist, nearFXPosOffset, fxParentTr, ref currentNearFXModel, ref currentNearFXController);
        switch (outcome)
        {
            case NearFxOutcome.Leaving:
                RemoveNearFX();
                break;
            case NearFxOutcome.Inactive:
                break;
            default:
                // In range or not: a latch keeps the hand's finger pointing until it is pressed.
                MovingHandController.instance?.IsApproachingInteractable(interactableType);
                break;
        }
    }

    private void RemoveNearFX()
    {
        if (NearFx.Remove(ref currentNearFXModel, ref currentNearFXController))
        {
            MovingHandController.instance?.DistancedFromInteractable(interactableType);
        }
    }
}
