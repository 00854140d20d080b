using System.Numerics;
using Lightfinger.Game.Hand;
using Lightfinger.Game.Presentation;
using Lightfinger.Platform.Objects;
using Lightfinger.Platform.Physics;

namespace Lightfinger.Game.Interactables;

/// <summary>
/// A coffee cup: a free physics prop from its first frame on, which glows as the hand's main pivot nears it and
/// does nothing when touched. Knocked off its table it falls under physics (see the cup's falling roll).
/// </summary>
public sealed class CoffeeCupInteractable : BaseInteractableModel
{
    /// <summary>Threshold of the proximity effect, squared world units.</summary>
    public float maxFXDist = 5f;

    /// <summary>World offset of the effect from the cup.</summary>
    public Vector3 nearFXPosOffset;

    public bool canShowFX = true;

    /// <summary>The proximity reference point: the hand's main attachment pivot, set on the first frame.</summary>
    public Transform? targetTr;

    public EffectModel? currentNearFXModel;

    public FXNearInteractableController? currentNearFXController;

    public override void TriggerInteraction(Collider interactingCollider)
    {
    }

    protected override void OnFirstFrame()
    {
        if (rigBody.IsAlive())
        {
            rigBody.IsKinematic = false;
        }

        targetTr = MovingHandController.instance?.attachmentPivot;
    }

    protected override void OnUpdate()
    {
        if (NearFx.Step(canShowFX, Transform, targetTr, maxFXDist, nearFXPosOffset, Transform, ref currentNearFXModel, ref currentNearFXController) == NearFxOutcome.Leaving)
        {
            NearFx.Remove(ref currentNearFXModel, ref currentNearFXController);
        }
    }
}
