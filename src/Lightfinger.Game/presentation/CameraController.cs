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
public sealed class CameraController : MonoSingleton<CameraController>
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
    private const float MaxPullBack = 4f;
    private const int MaxFramedPoints = 8;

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

    private Camera? _view;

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
        countDownCor = StartRoutine(CountDown());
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
            Runtime.Routines.Start(CameraSceneTransition(entry));
            return;
        }

        Transform.Position = entry.pos;
        Transform.Rotation = Rotations.FromEuler(entry.rot);
        ApplyPoseEffect(entry.scenePosType);
    }

    public void SetTarget(Transform? _target) => target = _target;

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
            return;
        }

        var desired = FrameWatchers(ClampToBox(target.Position + curOffset), target.Position, countingDown: false);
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
    /// flight shows the level, and its watchers are whole on screen from the first frame on.
    /// </summary>
    private Vector3 FrameWatchers(Vector3 desired, Vector3 hand, bool countingDown)
    {
        _view ??= GameObject.GetComponent<Camera>();
        if (!_view.IsAlive() || Runtime.Screen.Height <= 0)
        {
            return desired;
        }

        var rays = VisionTrigger.EnabledRays;
        Span<FramedPoint> points = stackalloc FramedPoint[MaxFramedPoints];
        int count = 0;
        points[count++] = new FramedPoint(hand, HandMargin, HandMargin);
        for (int i = 0; i < rays.Count && count < MaxFramedPoints; i++)
        {
            var ray = rays[i];
            // A ray that has just caught stays framed while it flashes: the player sees who caught them.
            // Where the eye will be by the time the smoothed follow catches up, so a walking guard is not left behind.
            var eye = ray.Eye + (ray.EyeVelocity * smoothFactor);
            float distance = Vector3.Distance(ray.Eye, hand);
            if (ray.CanCatch || ray.IsFlashing || (countingDown && ray.CanCatchOncePlaying))
            {
                bool near = distance < ray.Reach + FramingLead;
                points[count++] = new FramedPoint(eye, near ? WatcherMarginX : FarWatcherMarginX, near ? WatcherMarginY : FarWatcherMarginY);
            }
            else if (ray.GuardCanCatch && distance < ray.GuardReach + FramingLead)
            {
                // The ray has stood down (the loot is out, a getaway) but his guard check goes on.
                points[count++] = new FramedPoint(eye, WatcherMarginX, WatcherMarginY);
            }
        }

        if (count < MaxFramedPoints && NearestSackWhileCarrying(hand) is { } sack)
        {
            points[count++] = new FramedPoint(sack, SackMarginX, SackMarginY);
        }

        float tanHalfFov = MathF.Tan(_view.FieldOfView * MathF.PI / 360f);
        float aspect = (float)Runtime.Screen.Width / Runtime.Screen.Height;
        return WatcherFraming.Frame(desired, Transform.Rotation, tanHalfFov, aspect, points[..count], MaxPullBack);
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

    private IEnumerator<Wait> CountDown()
    {
        if (hasCountdown)
        {
            int seconds = waitTime;
            ShowCount(seconds);
            if (countDownText.IsAlive())
            {
                countDownText.GameObject.SetActive(true);
            }

            float elapsed = 0f;
            float t = 0f;
            float speed = 1f / waitTime;
            do
            {
                t += Runtime.Time.DeltaTime * speed;
                float a = Math.Clamp(t, 0f, 1f);
                Transform.EulerAngles = Vector3.Lerp(startInitRot, startEndRot, a);
                Transform.Position = FramedFlightPosition(Vector3.Lerp(startInitPos, startEndPos, a));
                elapsed += Runtime.Time.DeltaTime;
                if (elapsed >= 1f)
                {
                    seconds--;
                    elapsed = 0f;
                    ShowCount(seconds);
                }

                yield return Wait.NextFrame;
            }
            while (t < 1f);

            if (countDownText.IsAlive())
            {
                countDownText.Text = GoText;
            }

            Runtime.Audio.Play(Sounds.CountdownGo);
        }

        Transform.EulerAngles = startEndRot;
        Transform.Position = FramedFlightPosition(startEndPos);
        GameManager.instance?.StartGame();
        yield return Wait.Seconds(GoTextSeconds);
        if (countDownText.IsAlive())
        {
            countDownText.GameObject.SetActive(false);
        }

        yield return Wait.Seconds(AfterCountDownSeconds);
    }

    /// <summary>The count-down's flight position, moved as the follow will move it so the level's watchers are on screen.</summary>
    private Vector3 FramedFlightPosition(Vector3 position) =>
        target.IsAlive() ? FrameWatchers(position, target.Position, countingDown: true) : position;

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

    private IEnumerator<Wait> CameraSceneTransition(CameraScenePosition entry)
    {
        var initPos = Transform.Position;
        var initRot = Transform.Rotation;
        var tarRot = Rotations.FromEuler(entry.rot);
        float t = 0f;
        do
        {
            t += Runtime.Time.DeltaTime * cameraTransitionSpeed;
            float a = Math.Clamp(1f - MathF.Cos(t * MathF.PI / 2f), 0f, 1f);
            Transform.Position = Vector3.Lerp(initPos, entry.pos, a);
            Transform.Rotation = Quaternion.Lerp(initRot, tarRot, a);
            yield return Wait.NextFrame;
        }
        while (t < 1f);

        Transform.Position = entry.pos;
        Transform.Rotation = tarRot;
        isCameraTransitioning = false;
        ApplyPoseEffect(entry.scenePosType);
    }

    private void ApplyPoseEffect(ScenePosType type)
    {
        var hand = MovingHandController.instance;
        bool gameplay = type == ScenePosType.Gameplay;
        hand?.HandMeshStatus(gameplay);
        target = gameplay ? defaultTarget : null;
    }
}
