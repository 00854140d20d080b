using System.Numerics;
using Lightfinger.Game.Core;
using Lightfinger.Game.Hand;
using Lightfinger.Game.Presentation;
using Lightfinger.Platform.Audio;
using Lightfinger.Platform.Objects;
using Lightfinger.Platform.Physics;

namespace Lightfinger.Game.Interactables;

/// <summary>
/// The lock of a prison door. Learns the stolen key from <see cref="KeyInteractableObject._OnKeyGrabbed"/>
/// and glows as it approaches; when a key-layer collider enters its trigger it hides the carried key,
/// shows and turns the key in the lock, slides the door open and then loses the level if the guard stands
/// near where the door was, or else completes one level target. Only the first key counts.
/// </summary>
public sealed partial class KeyHoleInteractable : BaseInteractableModel
{
    // Tuning.

    /// <summary>The level is lost when the guard's squared distance (squared world units) to the door's start is below this.</summary>
    public float policeNearLoseDistance;

    /// <summary>Seconds the key takes to turn.</summary>
    public float keyTurnDuration = 1f;

    /// <summary>The turn, Euler degrees about the lock key's own axes, on top of its starting local rotation.</summary>
    public Vector3 targetEuler;

    /// <summary>Seconds the door takes to slide open.</summary>
    public float prisonDoorOpenDuration = 1.2f;

    /// <summary>The door's open world position, world units.</summary>
    public Vector3 targetPrisonDoorPos;

    /// <summary>Threshold of the proximity effect, squared world units.</summary>
    public float maxFXDist = 5f;

    /// <summary>Offset of the effect from the keyhole, world units.</summary>
    public Vector3 nearFXPosOffset;

    /// <summary>Whether the proximity effect shows at all.</summary>
    public bool canShowFX = true;

    // References.

    /// <summary>The guard whose position decides the outcome.</summary>
    public Transform? policeGuard;

    /// <summary>The key model in the lock: shown when a key is inserted, and the one that turns.</summary>
    public Transform? keyInDoorTransform;

    public Transform? prisonDoor;

    // Run-time state.

    /// <summary>The proximity reference point: the stolen key, set by <see cref="InitPlayerKey"/>.</summary>
    public Transform? targetTr;

    /// <summary>True once the key has finished turning.</summary>
    public bool isActivated;

    /// <summary>True from the moment a key enters the lock; later keys are ignored.</summary>
    public bool isKeyInserted;

    public EffectModel? currentNearFXModel;

    public FXNearInteractableController? currentNearFXController;

    private Action<Transform>? _initPlayerKey;

    /// <summary>The <see cref="KeyInteractableObject._OnKeyGrabbed"/> subscriber: watch <paramref name="playerKey"/>.</summary>
    public void InitPlayerKey(Transform playerKey) => targetTr = playerKey;

    public override void TriggerInteraction(Collider interactingCollider)
    {
        var other = interactingCollider.GameObject;
        if (other.Layer != TextResources.LAYER_KEY || isKeyInserted)
        {
            return;
        }

        isKeyInserted = true;
        // The key-layer collider sits on a child of the carried key, so its parent is the key itself.
        other.Transform.Parent?.GameObject.SetActive(false);
        if (keyInDoorTransform.IsAlive())
        {
            keyInDoorTransform.GameObject.SetActive(true);
        }

        Runtime.Audio.PlayAt(Sounds.KeyTurn, Transform.Position);
        StartKeyTurn(keyInDoorTransform);
    }

    // Replaces the base's drop listener: the keyhole is never attached, it listens for stolen keys instead.
    protected override void OnEnabled()
    {
        _initPlayerKey ??= InitPlayerKey;
        KeyInteractableObject._OnKeyGrabbed += _initPlayerKey;
    }

    protected override void OnDisabled()
    {
        if (_initPlayerKey is not null)
        {
            KeyInteractableObject._OnKeyGrabbed -= _initPlayerKey;
        }
    }

    protected override void OnFirstFrame()
    {
        if (rigBody.IsAlive())
        {
            rigBody.IsKinematic = true;
        }
    }

    protected override void OnUpdate()
    {
        if (NearFx.Step(canShowFX, Transform, targetTr, maxFXDist, nearFXPosOffset, Transform, ref currentNearFXModel, ref currentNearFXController) == NearFxOutcome.Leaving)
        {
            RemoveNearFX();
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
