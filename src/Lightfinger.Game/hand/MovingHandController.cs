using System.Numerics;
using Lightfinger.Game.Core;
using Lightfinger.Platform.Content;
using Lightfinger.Platform.Objects;
using Lightfinger.Platform.Physics;

namespace Lightfinger.Game.Hand;

/// <summary>
/// The player's hand: a forearm and hand built as a small physics rig. This file holds its authored
/// values and start-up; the drag movement and the attachment of items are in the other parts.
/// </summary>
public sealed partial class MovingHandController : MonoSingleton<MovingHandController>
{
    // Tuning.

    /// <summary>Drag speed factor: the hand travels at fixed step × this, world units per second.</summary>
    public float moveSensitivity = 1f;

    /// <summary>Speed of the losing ending's move, world units per second.</summary>
    public float endMoveSpeed = 1f;

    /// <summary>
    /// Squared length, in full steps (<see cref="dragPerFullStep"/>), of the finger travel not yet turned into movement
    /// below which a physics step does not move the hand: that remainder is carried over to the next frames.
    /// </summary>
    public float minMovementToConsider = 0.01f;

    /// <summary>
    /// Finger travel, in screen widths, that moves the hand one physics step at full speed. The hand covers the
    /// finger's distance, not its time: a slow drag moves it slower, a fast one no faster than full speed but for
    /// longer, so the same distance dragged moves the hand the same distance.
    /// </summary>
    [AllowedRange(0.0001f, 1f)]
    public float dragPerFullStep = 1f / 180f;

    /// <summary>The movement box, world units; only x and z are used.</summary>
    public WorldBoundaries moveBoundaries;

    // The rig.

    /// <summary>The part of the rig the drag drives; its world x and z are kept inside the box.</summary>
    public Transform? movingTargetTransform;

    /// <summary>The forearm's holder; its local height is pinned to 0 during play.</summary>
    public Transform? armHolder;

    /// <summary>All bodies of the arm rig; switched together.</summary>
    public RigidBody[] armRigidbodies = [];

    public GameObject? handMesh;
    public HandController? handController;
    public GameObject? handcuffingHand;

    /// <summary>The main point at which held items hang; the officers watch it.</summary>
    public Transform? attachmentPivot;

    /// <summary>The point at the index finger where keys and the bag holder hang.</summary>
    public Transform? indexFingerAttachmentPivot;

    // Run-time state.

    /// <summary>Screen width in pixels, taken on the first frame.</summary>
    [NonSerialized]
    public float screenWidth;

    /// <summary>The pointer's position in the last frame, pixels.</summary>
    [NonSerialized]
    public Vector3 prevTouchPos;

    /// <summary>This frame's drag direction: a unit vector or zero; its z is always 0.</summary>
    [NonSerialized]
    public Vector3 deltaMovement;

    /// <summary>This frame's finger travel, screen widths (x and y, z 0): zero unless the held finger moved.</summary>
    [NonSerialized]
    public Vector3 dragThisFrame;

    /// <summary>Finger travel (screen widths, x and y) dragged but not yet moved by the hand.</summary>
    [NonSerialized]
    public Vector3 pendingDrag;

    [NonSerialized]
    public bool hasInput;

    [NonSerialized]
    public bool canMove = true;

    /// <summary>While true, physics steps neither move nor clamp the hand.</summary>
    [NonSerialized]
    public bool isAttached;

    [NonSerialized]
    public GameObject? currentAttachedObject;

    [NonSerialized]
    public GameEvent? currentDropEvent;

    /// <summary>Every target item that ever attached, by the item's identity number. Never cleared.</summary>
    [NonSerialized]
    public Dictionary<int, GameObject> attachedObjectsDictionary = new(8);

    private RigidBody? _targetBody;

    public override void Init()
    {
        persistOnSceneLoad = false;
        base.Init();
    }

    protected override void OnFirstFrame()
    {
        screenWidth = Runtime.Screen.Width;

        // Room on the pivots for the items the hand takes in play.
        attachmentPivot?.ReserveChildren(attachmentPivot.ChildCount + 2);
        indexFingerAttachmentPivot?.ReserveChildren(indexFingerAttachmentPivot.ChildCount + 2);
        _targetBody = movingTargetTransform.IsAlive() ? movingTargetTransform.GameObject.GetComponent<RigidBody>() : null;
        if (handController.IsAlive())
        {
            handController.ApplyAnimationState(HandAnimationState.Idle);
        }

        ToggleRigKinematicState(true);
        if (handcuffingHand.IsAlive())
        {
            handcuffingHand.SetActive(false);
        }
    }

    protected override void OnUpdate()
    {
        if (!canMove || GameManager.instance?.gameState != GameState.Started)
        {
            return;
        }

        HandleInput();
        if (armHolder.IsAlive())
        {
            var local = armHolder.LocalPosition;
            armHolder.LocalPosition = new Vector3(local.X, 0f, local.Z);
        }
    }

    protected override void OnPhysicsStep()
    {
        if (isAttached)
        {
            _lastStepTravel = Vector3.Zero;
            return;
        }

        HandleMovement();
    }

    protected override void OnDisabled() => LevelController._OnTargetAchived -= LevelTargetsAchieved;
}
