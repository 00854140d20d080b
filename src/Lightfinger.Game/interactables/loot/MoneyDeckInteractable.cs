using Lightfinger.Game.Core;
using Lightfinger.Game.Presentation;
using Lightfinger.Platform.Audio;
using Lightfinger.Platform.Objects;
using Lightfinger.Platform.Physics;

namespace Lightfinger.Game.Interactables;

/// <summary>
/// A stack of bank notes. Touched by a player-layer collider it is taken into the hand's grab, unless it is
/// locked: switched off through <see cref="BaseInteractableModel.interectState"/> (a bag not yet open) or lying
/// in a briefcase that is closed. Its solid shape (the collider of its first child) goes off once taken.
/// </summary>
public sealed class MoneyDeckInteractable : BaseInteractableModel
{
    // Tuning.

    /// <summary>Taking the money counts one level target at once.</summary>
    public bool targetFinishOnGrab;

    // References.

    /// <summary>The briefcase the money lies in, if any; it is takeable only while that is open.</summary>
    public BriefcaseController? briefcaseController;

    // Run-time state.

    /// <summary>The collider on the first child, set on the first frame.</summary>
    public Collider? shapeCollider;

    public void InterectState(bool state) => interectState = state;

    public override void TriggerInteraction(Collider interactingCollider)
    {
        if (!interectState || IsInteractableGrabbed() || (briefcaseController.IsAlive() && !briefcaseController.isBriefcaseOpen))
        {
            return;
        }

        var hand = PlayerHand(interactingCollider, "to attach this object to");
        if (hand is null)
        {
            return;
        }

        var pivot = hand.ObjectAttached(GameObject, dropInteractableEvent, true, interactableType);
        if (pivot is null)
        {
            return;
        }

        if (targetFinishOnGrab)
        {
            LevelsManager.instance?._OnTargetAchivedActionCall();
        }

        GrabInteractable(pivot);
        Runtime.Audio.PlayAt(Sounds.Pickup, Transform.Position);
        if (shapeCollider.IsAlive())
        {
            shapeCollider.Enabled = false;
        }
    }

    protected override void OnFirstFrame() =>
        shapeCollider = Transform.ChildCount > 0 ? Transform.GetChild(0).GameObject.GetComponent<Collider>() : null;
}
