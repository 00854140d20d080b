using System.Numerics;
using Lightfinger.Game.Core;
using Lightfinger.Game.Hand;
using Lightfinger.Game.Interactables;
using Lightfinger.Platform.Animation;
using Lightfinger.Platform.Audio;
using Lightfinger.Platform.Content;
using Lightfinger.Platform.Objects;
using Lightfinger.Platform.Physics;
using Lightfinger.Platform.Rendering;
using Lightfinger.Platform.Routines;

namespace Lightfinger.Game.Characters;

/// <summary>
/// A police officer: stands guard, sleeps at his post, blinks, watches the hand with a vision ray whose size
/// follows how awake he is, reacts to a fallen cup's noise with his pick-up scenario, and catches the hand that
/// bumps into him. On a lost level he turns angry; on a won one he gives up. This file holds his authored values,
/// start-up and the operations others call; the scenarios and the senses are in the other parts.
/// </summary>
[SetsAnimatorParameter(AnimatorNames.Officer.IdleWall, AnimatorParameterType.Trigger)]
[SetsAnimatorParameter(AnimatorNames.Officer.Walk, AnimatorParameterType.Trigger)]
[SetsAnimatorParameter(AnimatorNames.Officer.RightPickUp, AnimatorParameterType.Trigger)]
[SetsAnimatorParameter(AnimatorNames.Officer.BatBeatting, AnimatorParameterType.Trigger)]
[SetsAnimatorParameter(AnimatorNames.Officer.Turn180, AnimatorParameterType.Trigger)]
[SetsAnimatorParameter(AnimatorNames.Officer.Sleeping, AnimatorParameterType.Bool)]
[SetsAnimatorParameter(AnimatorNames.Officer.Win, AnimatorParameterType.Bool)]
[ReadsAnimatorState(AnimatorNames.Officer.WakeState)]
public sealed partial class PoliceOfficerController : Component
{
    private const float EyesClosed = 100f;
    private const float EyesOpen = 0f;
    private const float WakeAlertness = 0.8f;

    // Tuning values, authored with the level.

    /// <summary>Seconds between blinks.</summary>
    [AllowedRange(0.5f, 10f)]
    public float blinkingRate = 1f;

    /// <summary>Rate of eye closing and opening, per second: a full closing takes 1 / this seconds.</summary>
    public float blinkSpeed = 1f;

    /// <summary>Seconds the eyes stay shut within a blink.</summary>
    [AllowedRange(0.01f, 1f)]
    public float eyesShutTime = 0.1f;

    /// <summary>The officer catches the hand within <see cref="minSpotDistance"/> in front of his eyes.</summary>
    public bool policeOnGuard;

    /// <summary>World position (world units) an officer who cannot sleep takes on his first frame.</summary>
    public Vector3 startPos;

    /// <summary>The officer falls asleep when the level starts.</summary>
    public bool canSleep;

    /// <summary>
    /// Seconds from the level's start until a sleeper begins to nod off; he keeps his full look until then, and
    /// it shrinks away as his eyes close about <see cref="blinkingRate"/> seconds later.
    /// </summary>
    [AllowedRange(0f, 30f)]
    public float fallAsleepDelay = 2f;

    /// <summary>Seconds between sleeping effects.</summary>
    [AllowedRange(0.1f, 1.5f)]
    public float sleepingFXRate = 0.5f;

    /// <summary>Alertness (0..1 scale, 0.8 wakes him) lost per second once an alert has run out.</summary>
    public float alertCoolSpeed = 1f;

    /// <summary>Local scale of the vision ray at vision level 0, a factor per axis.</summary>
    public Vector3 minVisionScale;

    /// <summary>Local scale of the vision ray at vision level 1, a factor per axis.</summary>
    public Vector3 maxVisionScale;

    /// <summary>Largest change of the vision ray's local scale per second, measured as a distance between scales.</summary>
    public float visionAnimSpeed = 1f;

    /// <summary>The hand nearer than this to the eye point is seen, world units.</summary>
    public float minSpotDistance = 2f;

    /// <summary>Far end of the sleeping officer's alert ratio, world units.</summary>
    public float maxSpotDistance = 5f;

    /// <summary>
    /// How near the hand must come to a stirring sleeper's eyes to make him more alert (before the distance buffer
    /// pushes each next step further in): where his alert ratio between the spot distances passes one half.
    /// </summary>
    internal float AlertDistance => (minSpotDistance + maxSpotDistance) * 0.5f;

    /// <summary>His scripted scenarios (steps timed in seconds): index 0 is the pick-up scenario, index 1 the angry one.</summary>
    public List<AnimationScenarios> animationScenarios = new();

    // References: authored with the level, or found at start.

    /// <summary>Where the sleeping and laughing effects appear.</summary>
    public Transform? sleepingFXPivot;

    /// <summary>
    /// The only object whose contact with the officer loses the level. A level cannot name the game scene's hand,
    /// so when none is authored the officer takes, on his first frame, the object of the first solid collider of the
    /// hand's moving target (its bumper).
    /// </summary>
    public GameObject? collisionCheckTargetObj;

    /// <summary>The vision ray: its position and forward are the eye point and line of sight.</summary>
    public Transform? visionRayTr;

    /// <summary>His briefcase; closed when he wakes.</summary>
    public BriefcaseController? policeMainItem;

    /// <summary>The cup he picks up in his pick-up scenario and drops when he turns angry.</summary>
    public GameObject? pickUpCup;

    /// <summary>The point in his hand where the picked-up cup sits.</summary>
    public Transform? pickUpCupAnchor;

    /// <summary>His bat; inactive until he turns angry.</summary>
    public GameObject? policeBatHolder;

    /// <summary>The key he guards; still in place when his pick-up scenario ends, it loses the level.</summary>
    public KeyInteractableObject? key;

    /// <summary>The officer's animator, found when he wakes.</summary>
    public Animator? policeCharAnimator;

    /// <summary>The point he watches: the hand's main attachment pivot, taken on his first frame.</summary>
    public Transform? visionCheckTargetTr;

    /// <summary>His skinned mesh, whose blend shape 0 closes the eyes; found when he wakes.</summary>
    public SkinnedMeshRenderer? playerSkinMR;

    // Run-time state.

    /// <summary>Alertness; 0.8 or more wakes a sleeping officer.</summary>
    public float alertValue;

    /// <summary>Vision level: where the ray's scale should lie between the two scales (0..1 where used).</summary>
    public float currentVisionT;

    /// <summary>The blink loop goes on while true.</summary>
    public bool shouldBlink;

    /// <summary>The officer sleeps; clearing it while he sleeps wakes him, and a woken officer catches the hand.</summary>
    public bool isAsleep;

    [NonSerialized]
    public RoutineHandle visionRayCor;

    private readonly VisionRayScaling _visionRayScaling = new();

    [NonSerialized]
    public RoutineHandle blinkingCor;

    [NonSerialized]
    public RoutineHandle sleepingCor;

    /// <summary>The latest scenario started.</summary>
    [NonSerialized]
    public RoutineHandle scenarioCor;

    /// <summary>The snoring loop, playing while he sleeps with his eyes shut.</summary>
    [NonSerialized]
    public SoundHandle snoreSound;

    /// <summary>What he is doing now; the events his routines raise move him on by <see cref="OfficerStates"/>.</summary>
    public OfficerState State { get; private set; }

    /// <summary>The alert of this doze has sounded (he stirred or woke since he last snored).</summary>
    private bool _alertSounded;

    /// <summary>He has turned on the thief after a loss; his sleep is over for good.</summary>
    private bool _turnedAngry;

    /// <summary>
    /// His wait before nodding off is over: from then on he is dozing, not awake at his post. Until then a sleeper
    /// watches with his full look, and a bump is a contact with an awake man, not a waking.
    /// </summary>
    private bool _noddingOff;

    private Action? _startPickingUpScenario;

    /// <summary>Adds <paramref name="nudgeValue"/> to the alertness; at 0.8 or more the officer is no longer asleep.</summary>
    public void NudgeOfficer(float nudgeValue)
    {
        alertValue += nudgeValue;
        if (alertValue >= WakeAlertness)
        {
            isAsleep = false;
        }
    }

    /// <summary>The cup's noise: starts the pick-up scenario and stops listening (each subscription reacts once).</summary>
    public void StartPickingUpScenario()
    {
        Fire(OfficerEvent.CupNoise);
        scenarioCor = StartScenario(PickUpScenarioIndex);
        CupFallingAnimation._OnCupMakeNoise -= _startPickingUpScenario;
    }

    /// <summary>Starts the pick-up scenario; meant to be bound to an authored event.</summary>
    [Bindable]
    public void ReachedTarget()
    {
        Fire(OfficerEvent.CupNoise);
        scenarioCor = StartScenario(PickUpScenarioIndex);
    }

    /// <summary>Takes the cup into the hand: parented under the anchor at its origin and orientation.</summary>
    public void PickUpCup()
    {
        if (!pickUpCup.IsAlive() || !pickUpCupAnchor.IsAlive())
        {
            return;
        }

        pickUpCup.Transform.SetParent(pickUpCupAnchor, worldPositionStays: true);
        pickUpCup.Transform.LocalPosition = Vector3.Zero;
        pickUpCup.Transform.LocalEulerAngles = Vector3.Zero;
    }

    protected override void OnWake()
    {
        playerSkinMR = GameObject.GetComponentInChildren<SkinnedMeshRenderer>();
        policeCharAnimator = GameObject.GetComponentInChildren<Animator>();

        // His states' table, made with the first officer rather than at his first scenario in play.
        _ = OfficerStates.Table;

        // Room in his hand for the cup he picks up in play.
        pickUpCupAnchor?.ReserveChildren(pickUpCupAnchor.ChildCount + 1);
    }

    protected override void OnEnabled()
    {
        // Never removed here: a re-enabled officer holds two subscriptions, each reacting to one noise.
        _startPickingUpScenario ??= StartPickingUpScenario;
        CupFallingAnimation._OnCupMakeNoise += _startPickingUpScenario;
    }

    protected override void OnDisabled() => StopSenses();

    protected override void OnDestroyed() => StopSenses();

    protected override void OnFirstFrame()
    {
        StartBlinking();
        if (!canSleep)
        {
            SetTrigger(TextResources.POLICE_IDLE_WALL_ANIM);
            Transform.Position = startPos;
        }

        var hand = MovingHandController.instance;
        visionCheckTargetTr = hand?.attachmentPivot;
        if (!collisionCheckTargetObj.IsAlive() && hand?.movingTargetTransform is { } target && target.IsAlive())
        {
            collisionCheckTargetObj = SolidColliderObject(target.GameObject);
        }

        if (policeOnGuard)
        {
            StartGuardCheck();
        }
    }

    protected override void OnContactEnter(Contact contact)
    {
        if (GameManager.instance?.gameState != GameState.Started || !collisionCheckTargetObj.IsAlive()
            || contact.GameObject != collisionCheckTargetObj)
        {
            return;
        }

        // Bumping a sleeper wakes him: that is how the player lost, not the bump itself. One still awake before he
        // nods off was simply bumped into.
        string route = isAsleep && _noddingOff ? LossRoute.Woken : LossRoute.Contact;
        isAsleep = false;
        LevelsManager.instance?.LevelLost(route);
    }

    /// <summary>The object of the first solid collider at or under <paramref name="root"/>: what a contact with it reports.</summary>
    private static GameObject? SolidColliderObject(GameObject root)
    {
        var colliders = new List<Collider>();
        root.GetComponentsInChildren(colliders);
        foreach (var collider in colliders)
        {
            if (!collider.IsTrigger)
            {
                return collider.GameObject;
            }
        }

        return null;
    }

    private void StopSenses()
    {
        var routines = Runtime.Routines;
        routines.Stop(blinkingCor);
        routines.Stop(sleepingCor);
        routines.Stop(visionRayCor);
        Runtime.Audio.Stop(ref snoreSound);
    }

    private void Fire(OfficerEvent e) => State = OfficerStates.Next(State, e);

    private void SetTrigger(int id)
    {
        if (policeCharAnimator.IsAlive())
        {
            policeCharAnimator.SetTrigger(id);
        }
    }

    private void SetBool(int id, bool value)
    {
        if (policeCharAnimator.IsAlive())
        {
            policeCharAnimator.SetBool(id, value);
        }
    }
}
