using System.Numerics;
using Lightfinger.Game.Core;
using Lightfinger.Game.Presentation;
using Lightfinger.Platform.Objects;

namespace Lightfinger.Game.Interactables;

/// <summary>What one frame of the proximity step did; the item decides from it what to tell the hand.</summary>
internal enum NearFxOutcome
{
    /// <summary>The gate failed: switched off, the game not started, or no reference point.</summary>
    Inactive,

    /// <summary>A shown effect must go (d² above the threshold): the item removes it with <see cref="NearFx.Remove"/> through its own RemoveNearFX. Nothing else was done.</summary>
    Leaving,

    /// <summary>Not within the threshold (d² ≥ threshold); a shown effect stays and its rate goes on following.</summary>
    Away,

    /// <summary>Within the threshold, and an effect was requested from the pool this frame (possibly none was given).</summary>
    Requested,

    /// <summary>Within the threshold with an effect already shown.</summary>
    Near,
}

/// <summary>
/// The proximity effect every glowing item shows, written once. The item keeps its own authored fields
/// (<c>maxFXDist</c>, <c>nearFXPosOffset</c>, <c>canShowFX</c>, <c>targetTr</c>, <c>currentNearFXModel</c>,
/// <c>currentNearFXController</c>) and passes them in; what it tells the hand is its own business, decided from
/// the returned <see cref="NearFxOutcome"/>. One squared distance per frame, no square root; the threshold is in
/// squared world units. Main thread, no allocation.
/// </summary>
internal static class NearFx
{
    /// <summary>
    /// One frame: shows a pooled effect under <paramref name="parent"/> once d² &lt; <paramref name="maxFXDist"/>,
    /// reports <see cref="NearFxOutcome.Leaving"/> once d² &gt; <paramref name="maxFXDist"/> (exactly equal does
    /// neither), and sets the shown effect's closeness 1 − d² / <paramref name="maxFXDist"/>.
    /// </summary>
    public static NearFxOutcome Step(
        bool canShowFX,
        Transform item,
        Transform? targetTr,
        float maxFXDist,
        Vector3 nearFXPosOffset,
        Transform? parent,
        ref EffectModel? currentNearFXModel,
        ref FXNearInteractableController? currentNearFXController)
    {
        if (!canShowFX || GameManager.instance?.gameState != GameState.Started || !targetTr.IsAlive())
        {
            return NearFxOutcome.Inactive;
        }

        var itemPos = item.Position;
        float d2 = Vector3.DistanceSquared(itemPos, targetTr.Position);
        if (currentNearFXModel is not null && d2 > maxFXDist)
        {
            return NearFxOutcome.Leaving;
        }

        var outcome = d2 < maxFXDist ? NearFxOutcome.Near : NearFxOutcome.Away;
        if (currentNearFXModel is null && outcome == NearFxOutcome.Near)
        {
            // The registered manager may be one destroyed with its scene: it has no pool any more.
            var effects = EffectsManager.instance;
            currentNearFXModel = effects.IsAlive() ? effects.RequestEffectModel(EffectType.NearInteractable, itemPos + nearFXPosOffset, Vector3.Zero, parent) : null;
            outcome = NearFxOutcome.Requested;
        }

        float closeness = maxFXDist > 0f ? Math.Clamp(1f - (d2 / maxFXDist), 0f, 1f) : 0f;
        UpdateRate(currentNearFXModel, ref currentNearFXController, closeness);
        return outcome;
    }

    /// <summary>Returns a shown effect to the pool and forgets it and its controller. False when none was shown.</summary>
    public static bool Remove(ref EffectModel? currentNearFXModel, ref FXNearInteractableController? currentNearFXController)
    {
        if (currentNearFXModel is null)
        {
            return false;
        }

        var effects = EffectsManager.instance;
        if (effects.IsAlive())
        {
            effects.ReturnEffectToPool(currentNearFXModel);
        }

        currentNearFXModel = null;
        currentNearFXController = null;
        return true;
    }

    /// <summary>Hands the closeness to the shown effect's controller, looked up once per shown effect and cached.</summary>
    public static void UpdateRate(EffectModel? currentNearFXModel, ref FXNearInteractableController? currentNearFXController, float currentRate)
    {
        if (currentNearFXModel is null)
        {
            return;
        }

        if (!currentNearFXController.IsAlive())
        {
            currentNearFXController = currentNearFXModel.effectController as FXNearInteractableController;
        }

        currentNearFXController?.UpdateFXRate(currentRate);
    }
}
