using System.Globalization;
using System.Numerics;
using Lightfinger.Game.Characters;
using Lightfinger.Game.Core;
using Lightfinger.Game.Hand;
using Lightfinger.Game.Interactables;
using Lightfinger.Platform.Audio;
using Lightfinger.Platform.Content;
using Lightfinger.Platform.Objects;
using Lightfinger.Platform.Rendering;
using Lightfinger.Platform.Routines;
using Lightfinger.Platform.UI;

namespace Lightfinger.Game.Presentation;

/// <summary>
/// Drives the game scene's camera: a smoothed, box-clamped follow of a target, the count-down that
/// flies the camera to its play pose and starts the game, and eased moves between scene poses.
/// </summary>
public sealed partial class CameraController : MonoSingleton<CameraController>
{
    private const float GoTextSeconds = 0.5f;
    private const float AfterCountDownSeconds = 3f;
    private const string GoText = "GO!";

    // Watchers in view: the hand and every eye that could catch it soon stay this far inside the view's half-size
    // (the top and bottom leave room for the badge and the objective), from this much beyond the watcher's reach.
    private const float HandMargin = 0.8f;
    private const float WatcherMarginX = 0.72f;
    private const float WatcherMarginY = 0.7f;
    private const float FramingLead = 2f;

    // Watchers further off, that cannot catch the hand yet, are kept whole on screen too, with less room to spare:
    // a guard at the far end of the room is seen, head and all, from the opening on.
    private const float FarWatcherMarginX = 0.9f;
    private const float FarWatcherMarginY = 0.85f;

    // The sack the hand carries loot to, once it is this near, stays above the objective panel at the bottom.
    private const float SackFramingDistance = 6f;
    private const float SackMarginX = 0.8f;
    private const float SackMarginY = 0.4f;
    // A watcher's feet stay this far (a share of the half-height) above the top of a panel at the bottom.
    private const float PanelClearance = 0.05f;
    private const float MaxPullBack = 4f;
    private const int MaxFramedPoints = 12;

    // Tuning.

    /// <summary>The camera's offset from the target, world units.</summary>
    public Vector3 cameraOffset;

    /// <summary>Smoothing time of the follow, seconds.</summary>
    [AllowedRange(0.01f, 1f)]
    public float smoothFactor = 0.5f;
    public bool lookAtTarget;

    /// <summary>When true, the follow runs after all updates instead of in the physics step.</summary>
    public bool onlyOnLate;

    /// <summary>Authored with the scene; nothing reads it.</summary>
    public float offsetByCount = 1.5f;

    /// <summary>Smoothing time of <see cref="UpdateOffset"/>, seconds.</summary>
    public float cameraSmoothFactor = 0.5f;

    /// <summary>The box the follow position is clamped into, all three axes, world units.</summary>
    public WorldBoundaries moveBoundaries;

    /// <summary>The count-down's camera flight: start and end positions (world units) and rotations (Euler degrees).</summary>
    public Vector3 startInitPos;
    public Vector3 startEndPos;
    public Vector3 startInitRot;
    public Vector3 startEndRot;

    /// <summary>Length of the count-down, seconds.</summary>
    [AllowedRange(1f, 3f)]
    public int waitTime = 3;
    public bool hasCountdown = true;
    public List<CameraScenePosition> cameraScenePositions = new();

    /// <summary>Progress per second of a scene-pose transition.</summary>
    [AllowedRange(0.1f, 3f)]
    public float cameraTransitionSpeed = 1f;

    // References.

    public Transform? target;
    public Transform? defaultTarget;
    public Label? countDownText;

    // Run-time state.

    [NonSerialized]
    public Vector3 followVel;

    [NonSerialized]
    public Vector3 offsetVel;

    [NonSerialized]
    public Vector3 curOffset;

    [NonSerialized]
    public bool didFinish;

    [NonSerialized]
    public RoutineHandle countDownCor;

    [NonSerialized]
    public bool isCameraTransitioning;

    private readonly CameraSceneTransition _sceneTransition = new();

    private Camera? _view;

    // When "GO!" came up (game time), while it shows.
    private double? _goShownAt;

    // A scene pose the camera holds in play (the proposal's view of the couple): framed as the follow is, without the hand.
    private Vector3? _heldPose;

    public override void Init()
    {
        persistOnSceneLoad = false;
        base.Init();
    }

    /// <summary>Shows the gameplay panel and starts the count-down, once per scene.</summary>
    [Bindable]
    public void StartCountDown()
    {
        if (countDownCor.IsSet)
        {
            return;
        }

        MenuManager.instance?.TogglePanel(PanelType.GamePlay, true);
        _countDown.Begin(this);
        countDownCor = StartRoutine(_countDown);
    }

    /// <summary>Moves the camera to the first scene pose of the type, at once or by an eased transition.</summary>
    public void TransitionCameraToPos(ScenePosType _scenePosType, bool noAnim)
    {
        if (isCameraTransitioning)
        {
            return;
        }

        CameraScenePosition? entry = null;
        foreach (var p in cameraScenePositions)
        {
            if (p is not null && p.scenePosType == _scenePosType)
            {
                entry = p;
                break;
            }
        }

        if (entry is null)
        {
            return;
        }

        if (!noAnim)
        {
            isCameraTransitioning = true;
            _heldPose = null;
            var move = _sceneTransition.InUse ? new CameraSceneTransition() : _sceneTransition;
            move.Begin(this, entry);
            Runtime.Routines.Start(move);
            return;
        }

        Transform.Position = entry.pos;
        Transform.Rotation = Rotations.FromEuler(entry.rot);
        ApplyPoseEffect(entry);
    }

    public void SetTarget(Transform? _target) => target = _target;

    /// <summary>How long the count-down's "GO!" stays up from now, seconds; 0 when it is not showing.</summary>
    public float GoSecondsLeft => _goShownAt is { } at ? MathF.Max(0f, GoTextSeconds - (float)(Runtime.Time.Time - at)) : 0f;

    /// <summary>Sets the offset in use; with <paramref name="isInit"/> also places the camera at it (clamped).</summary>
    public void SetCurrentOffset(Vector3 newOffset, bool isInit)
    {
        curOffset = newOffset;
        if (isInit)
        {
            Transform.Position = ClampToBox(newOffset);
        }
    }

    /// <summary>Replaces the base's wake step: registration happens through the lookup.</summary>
    protected override void OnWake()
    {
        curOffset = cameraOffset;

        // The lookups the follow makes in play (the instance, the sacks to frame), made while the level loads.
        PrepareState();
        _ = StealingBagInteractable.EnabledSacks;

        // Room in the count-down's label for its longest text ("GO!").
        countDownText?.Reserve(System.Text.Encoding.UTF8.GetByteCount(GoText));
    }

    protected override void OnPhysicsStep()
    {
        if (!onlyOnLate && !didFinish)
        {
            Follow(Runtime.Time.FixedDeltaTime);
        }
    }

    protected override void OnLateUpdate()
    {
        if (onlyOnLate || didFinish)
        {
            Follow(Runtime.Time.DeltaTime);
        }
    }

    private void UpdateOffset() =>
        curOffset = Smoothing.SmoothDamp(curOffset, cameraOffset, ref offsetVel, cameraSmoothFactor, Runtime.Time.DeltaTime);

    private void Follow(float dt)
    {
        if (!target.IsAlive())
        {
            // A held pose keeps the level's characters clear of the panels once play is on.
            if (_heldPose is { } pose && !isCameraTransitioning && GameManager.instance?.gameState == GameState.Started && defaultTarget.IsAlive())
            {
                var framed = FramedPose(pose, Transform.Rotation, gameplay: false);
                Transform.Position = Smoothing.SmoothDamp(Transform.Position, framed, ref followVel, smoothFactor, dt);
            }

            return;
        }

        var desired = FrameWatchers(ClampToBox(target.Position + curOffset), Transform.Rotation, target.Position, frameHand: true, countingDown: false);
        Transform.Position = Smoothing.SmoothDamp(Transform.Position, desired, ref followVel, smoothFactor, dt);
        if (lookAtTarget)
        {
            Transform.LookAt(target.Position, Vector3.UnitY);
        }
    }

    /// <summary>
    /// Moves the follow position, without turning the camera, so that every vision ray that could catch the hand soon
    /// has its eye on screen beside the hand: what can catch you is never off the edge. While
    /// <paramref name="countingDown"/>, the rays that will catch once play starts count already: the count-down's
    /// flight shows the level, and its watchers are whole on screen from the first frame on. Without
    /// <paramref name="frameHand"/> the hand is not kept in view (a scene pose that looks away from it).
    /// </summary>
    private Vector3 FrameWatchers(Vector3 desired, Quaternion rotation, Vector3 hand, bool frameHand, bool countingDown)
    {
        _view ??= GameObject.GetComponent<Camera>();
        if (!_view.IsAlive() || Runtime.Screen.Height <= 0)
        {
            return desired;
        }

        var rays = VisionTrigger.EnabledRays;
        Span<FramedPoint> points = stackalloc FramedPoint[MaxFramedPoints];
        int count = 0;
        if (frameHand)
        {
            points[count++] = new FramedPoint(hand, HandMargin, HandMargin);
        }

        // A watcher is framed from his eye down to his feet, and none of him below the top of a panel at the bottom.
        float panelLine = BottomPanel.HighestTopBelowCentre() - PanelClearance;
        for (int i = 0; i < rays.Count && count < MaxFramedPoints - 1; i++)
        {
            var ray = rays[i];
            // A ray that has just caught stays framed while it flashes: the player sees who caught them.
            // Where the eye will be by the time the smoothed follow catches up, so a walking guard is not left behind.
            var lead = ray.EyeVelocity * smoothFactor;
            var feetLead = ray.FeetVelocity * smoothFactor;
            float distance = Vector3.Distance(ray.Eye, hand);
            float marginX, marginY;
            if (ray.CanCatch || ray.IsFlashing || (countingDown && ray.CanCatchOncePlaying))
            {
                bool near = distance < ray.Reach + FramingLead;
                (marginX, marginY) = near ? (WatcherMarginX, WatcherMarginY) : (FarWatcherMarginX, FarWatcherMarginY);
            }
            else if (ray.GuardCanCatch && distance < ray.GuardReach + FramingLead)
            {
                // The ray has stood down (the loot is out, a getaway) but his guard check goes on.
                (marginX, marginY) = (WatcherMarginX, WatcherMarginY);
            }
            else
            {
                continue;
            }

            points[count++] = new FramedPoint(ray.Eye + lead, marginX, marginY, MathF.Min(marginY, panelLine));
            points[count++] = new FramedPoint(ray.Feet + feetLead, marginX, marginY, panelLine);
        }

        if (count < MaxFramedPoints && NearestSackWhileCarrying(hand) is { } sack)
        {
            points[count++] = new FramedPoint(sack, SackMarginX, SackMarginY);
        }

        float tanHalfFov = MathF.Tan(_view.FieldOfView * MathF.PI / 360f);
        float aspect = (float)Runtime.Screen.Width / Runtime.Screen.Height;
        return WatcherFraming.Frame(desired, rotation, tanHalfFov, aspect, points[..count], MaxPullBack);
    }

    /// <summary>While the hand carries something, the nearest sack within <see cref="SackFramingDistance"/> of it, else null.</summary>
    private static Vector3? NearestSackWhileCarrying(Vector3 hand)
    {
        if (!(MovingHandController.instance?.currentAttachedObject.IsAlive() ?? false))
        {
            return null;
        }

        Vector3? nearest = null;
        float best = SackFramingDistance;
        var sacks = StealingBagInteractable.EnabledSacks;
        for (int i = 0; i < sacks.Count; i++)
        {
            var p = sacks[i].Transform.Position;
            float d = Vector3.Distance(p, hand);
            if (d < best)
            {
                best = d;
                nearest = p;
            }
        }

        return nearest;
    }

    private Vector3 ClampToBox(Vector3 p) => new(
        WorldBoundaries.Clamp(p.X, moveBoundaries.xMin, moveBoundaries.xMax),
        WorldBoundaries.Clamp(p.Y, moveBoundaries.yMin, moveBoundaries.yMax),
        WorldBoundaries.Clamp(p.Z, moveBoundaries.zMin, moveBoundaries.zMax));

    /// <summary>
    /// The count-down's flight position, moved as the camera will move it in play so the level's watchers are on screen:
    /// with the hand in view while the camera follows it, without while it holds a scene pose.
    /// </summary>
    private Vector3 FramedFlightPosition(Vector3 position) =>
        defaultTarget.IsAlive() && (target.IsAlive() || _heldPose is not null)
            ? FrameWatchers(position, Transform.Rotation, defaultTarget.Position, frameHand: target.IsAlive(), countingDown: true)
            : position;

    /// <summary>A scene pose as the camera frames it in play: play's pose with the hand in view, any other without.</summary>
    private Vector3 FramedPose(Vector3 position, Quaternion rotation, bool gameplay) =>
        defaultTarget.IsAlive() ? FrameWatchers(position, rotation, defaultTarget.Position, frameHand: gameplay, countingDown: false) : position;

    // The count-down's numbers, made once rather than once a second.
    private static readonly string[] Digits = ["0", "1", "2", "3", "4", "5", "6", "7", "8", "9"];

    private void ShowCount(int seconds)
    {
        if (seconds > 0)
        {
            Runtime.Audio.Play(Sounds.CountdownBeep);
        }

        if (countDownText.IsAlive())
        {
            countDownText.Text = seconds is >= 0 and < 10 ? Digits[seconds] : seconds.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>
    /// The camera's eased move from where it is to a scene pose as it will be framed, then the pose's effect. Kept, as a scene
    /// pose change in play starts it (no allocation when it starts).
    /// </summary>
    private sealed class CameraSceneTransition : KeptRoutine
    {
        private CameraController? _camera;
        private CameraScenePosition? _entry;
        private Vector3 _initPos;
        private Quaternion _initRot;
        private Quaternion _tarRot;
        private float _t;

        public void Begin(CameraController camera, CameraScenePosition entry)
        {
            Started();
            _camera = camera;
            _entry = entry;
        }

        public override bool MoveNext()
        {
            if (_camera is not { } c || _entry is not { } entry)
            {
                return false;
            }

            if (Step == 0)
            {
                _initPos = c.Transform.Position;
                _initRot = c.Transform.Rotation;
                _tarRot = Rotations.FromEuler(entry.rot);
                _t = 0f;
                Step = 1;
            }
            else if (_t >= 1f)
            {
                c.Transform.Position = c.FramedPose(entry.pos, _tarRot, entry.scenePosType == ScenePosType.Gameplay);
                c.Transform.Rotation = _tarRot;
                c.isCameraTransitioning = false;
                c.ApplyPoseEffect(entry);
                return false;
            }

            _t += c.Runtime.Time.DeltaTime * c.cameraTransitionSpeed;
            float a = Math.Clamp(1f - MathF.Cos(_t * MathF.PI / 2f), 0f, 1f);
            // Towards the pose as it will be framed, so the move ends where the camera then stays.
            var end = c.FramedPose(entry.pos, _tarRot, entry.scenePosType == ScenePosType.Gameplay);
            c.Transform.Position = Vector3.Lerp(_initPos, end, a);
            c.Transform.Rotation = Quaternion.Lerp(_initRot, _tarRot, a);
            Current = Wait.NextFrame;
            return true;
        }

        protected override void OnEnded()
        {
            _camera = null;
            _entry = null;
        }
    }

    private void ApplyPoseEffect(CameraScenePosition entry)
    {
        var hand = MovingHandController.instance;
        bool gameplay = entry.scenePosType == ScenePosType.Gameplay;
        hand?.HandMeshStatus(gameplay);
        target = gameplay ? defaultTarget : null;
        _heldPose = gameplay ? null : entry.pos;
    }
}
