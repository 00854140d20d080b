using Lightfinger.Game.Core;
using Lightfinger.Game.Hand;
using Lightfinger.Game.Presentation;
using Lightfinger.Platform.Audio;
using Lightfinger.Platform.Objects;
using Lightfinger.Platform.Physics;
using Lightfinger.Platform.Rendering;

namespace Lightfinger.Game.Interactables;

/// <summary>
/// The bag the loot goes into. Its mouth opens as the hand's main pivot comes near (blend shape 0 of
/// <see cref="bagMesh"/> falls from 100 at <see cref="nearDistTrigger"/> to 0 right above it, heights
/// ignored); touched by a player-layer collider it takes what the hand carries as one finished target.
/// </summary>
public sealed class StealingBagInteractable : BaseInteractableModel
{
    // Tuning.

    /// <summary>Horizontal distance, world units, at and beyond which the blend shape is at full weight.</summary>
    public float nearDistTrigger = 0.5f;

    // References.

    /// <summary>The bag's mesh; its blend shape 0 is driven.</summary>
    public SkinnedMeshRenderer? bagMesh;

    // Run-time state.

    /// <summary>The hand's main pivot, set on the first frame.</summary>
    public Transform? targetTr;

    /// <summary>The mouth is (partly) open: its opening sound has played and plays again only once it has shut.</summary>
    [NonSerialized]
    public bool isMouthOpen;

    public override void TriggerInteraction(Collider interactingCollider)
    {
        var hand = PlayerHand(interactingCollider, "to interact with");
        if (hand is null)
        {
            return;
        }

        bool carrying = hand.currentAttachedObject.IsAlive();
        hand.DropAttachedObject(true);
        if (carrying && !hand.currentAttachedObject.IsAlive())
        {
            Runtime.Audio.PlayAt(Sounds.MoneyDrop, Transform.Position);
        }
    }

    protected override void OnFirstFrame() => targetTr = MovingHandController.instance?.GetAttachmentPivot(false);

    protected override void OnUpdate()
    {
        if (GameManager.instance?.gameState != GameState.Started || !targetTr.IsAlive())
        {
            return;
        }

        var d = Transform.Position - targetTr.Position;
        float horizontal = MathF.Sqrt((d.X * d.X) + (d.Z * d.Z));
        float closed = nearDistTrigger > 0f ? Math.Clamp(horizontal / nearDistTrigger, 0f, 1f) : 1f;
        UpdateBlendShape(closed);
        if (isMouthOpen != closed < 1f)
        {
            isMouthOpen = closed < 1f;
            if (isMouthOpen)
            {
                Runtime.Audio.PlayAt(Sounds.BagOpen, Transform.Position);
            }
        }
    }

    private void UpdateBlendShape(float value)
    {
        if (bagMesh.IsAlive())
        {
            bagMesh.SetBlendShapeWeight(0, value * 100f);
        }
    }
}
