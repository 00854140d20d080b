using System.Numerics;
using Lightfinger.Game.Core;
using Lightfinger.Game.Hand;
using Lightfinger.Platform.Animation;
using Lightfinger.Platform.Objects;
using Lightfinger.Platform.Physics;
using Lightfinger.Platform.Rendering;

namespace Lightfinger.Game.Characters;

/// <summary>
/// How the ray reads to the player: where its eye is and how far it reaches (for the camera's framing), how near a
/// point is to its cone (for the hand's warning), its cone fading once it can no longer catch: to nothing when the
/// level's targets are done, to a faint ghost while its officer dozes with his eyes shut; and, since the hand moves at
/// one height, the cone's footprint there (<see cref="ConeFootprint"/>): bright where the hand's catching sphere would
/// meet the cone, the rest of the cone faint, so what the player sees lit is what catches.
/// </summary>
public sealed partial class VisionTrigger
{
    private const float FadeSpeed = 2f;
    private const float DozingShare = 0.3f;

    private PoliceOfficerController? _officer;
    private Transform? _figure;
    private ConeFootprint? _footprint;
    private SphereCollider? _handSphere;
    private float _shownShare = 1f;
    private Vector3 _lastEye;
    private Vector3 _lastFeet;
    private bool _eyeSeen;
    private bool _flashing;

    /// <summary>The running game's enabled rays, in the order they were enabled.</summary>
    internal static IReadOnlyList<VisionTrigger> EnabledRays => GameStatics.Get<Rays>().List;

    /// <summary>The eye the ray looks from: its apex.</summary>
    public Vector3 Eye => Transform.Position;

    /// <summary>Where the character who looks stands: the root of his figure, on the floor (the eye when there is no figure).</summary>
    public Vector3 Feet => _figure.IsAlive() ? _figure.Position : Eye;

    /// <summary>How fast the eye moves (a walking guard, a turning head), world units per second, over the last frame.</summary>
    public Vector3 EyeVelocity { get; private set; }

    /// <summary>How fast the character's feet move (a walking guard), world units per second, over the last frame.</summary>
    public Vector3 FeetVelocity { get; private set; }

    /// <summary>
    /// How near the hand must come to the eye to be caught, world units, the longest of: the cone's rim (its far edge
    /// lies beyond its length), the officer's spotting distance (his guard check, or waking as he dozes), and for an
    /// officer who sleeps the distance from which a stirring sleeper grows more alert as the hand comes.
    /// </summary>
    public float Reach
    {
        get
        {
            var scale = Transform.LossyScale;
            float length = MathF.Abs(scale.Z), radius = MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y)) * 0.5f;
            float reach = MathF.Sqrt((length * length) + (radius * radius));
            if (_officer.IsAlive())
            {
                reach = MathF.Max(reach, _officer.minSpotDistance);
                if (_officer.canSleep)
                {
                    reach = MathF.Max(reach, _officer.AlertDistance);
                }
            }

            return reach;
        }
    }

    /// <summary>
    /// Whether the officer's guard check can still catch the hand within his spotting distance in front of his eyes:
    /// he is on guard and the level is on, even once its targets are done and the ray itself has stood down (a getaway).
    /// </summary>
    public bool GuardCanCatch => _officer.IsAlive() && _officer.policeOnGuard && !didFinish
        && GameManager.instance?.gameState == GameState.Started;

    /// <summary>How near the hand must come to the eye for the guard check to catch it, world units.</summary>
    public float GuardReach => _officer.IsAlive() ? _officer.minSpotDistance : 0f;

    /// <summary>Whether the ray has just caught the hand and is flashing red, the loss still to come.</summary>
    public bool IsFlashing => didFinish && _flashing;

    /// <summary>Whether the ray can still catch the hand: it is shown, has caught nothing, and the level is on with targets left.</summary>
    public bool CanCatch => CanCatchOncePlaying && GameManager.instance?.gameState == GameState.Started;

    /// <summary>
    /// Whether the ray can catch the hand once play is on: it is shown, has caught nothing, and the level has targets
    /// left. True during the count-down already, when the level is on show but nothing can catch yet.
    /// </summary>
    public bool CanCatchOncePlaying =>
        IsActiveAndEnabled && !didFinish && !(LevelsManager.instance?.DidAchiveAllLevelTargets() ?? false);

    /// <summary>The share (0..1) of its colour's opacity the cone is drawn with.</summary>
    public float ShownShare => _shownShare;

    /// <summary>
    /// About how far <paramref name="point"/> is from the ray's cone, world units: 0 inside, else the distance to the
    /// nearest side or end (exact on the axis and at the rim, a close estimate elsewhere). The cone opens from the eye
    /// along the ray's forward, as long as its z scale, its base as wide as its x and y scales.
    /// </summary>
    public float DistanceTo(Vector3 point) => ConeDistance(point - Transform.Position, Transform.Rotation, Transform.LossyScale);

    /// <summary><see cref="DistanceTo"/> for a cone at the origin with the given rotation and scale.</summary>
    internal static float ConeDistance(Vector3 offset, Quaternion rotation, Vector3 scale)
    {
        var local = Vector3.Transform(offset, Quaternion.Conjugate(rotation));
        float length = MathF.Abs(scale.Z);
        float rx = MathF.Max(MathF.Abs(scale.X) * 0.5f, 1e-4f), ry = MathF.Max(MathF.Abs(scale.Y) * 0.5f, 1e-4f);
        float depth = Math.Clamp(local.Z, 0f, length);
        float along = local.Z - depth;

        // Out from the axis in shares of the base's radius, against the cone's own share at that depth.
        float spread = MathF.Sqrt(((local.X / rx) * (local.X / rx)) + ((local.Y / ry) * (local.Y / ry)));
        float open = length > 0f ? depth / length : 0f;
        float radius = (rx + ry) * 0.5f;
        float sideways = MathF.Max(0f, spread - open) * radius;

        // Measured square to the side, not across: the side leans by the cone's half angle.
        float lean = length > 0f ? length / MathF.Sqrt((length * length) + (radius * radius)) : 1f;
        return MathF.Sqrt((along * along) + (sideways * lean * sideways * lean));
    }

    protected override void OnWake()
    {
        _officer = GameObject.GetComponentInParent<PoliceOfficerController>();
        _figure = GameObject.GetComponentInParent<Animator>()?.Transform;
        _footprint = GameObject.GetComponent<ConeFootprint>() ?? GameObject.AddComponent<ConeFootprint>();
    }

    protected override void OnEnabled() => GameStatics.Get<Rays>().List.Add(this);

    protected override void OnDisabled() => GameStatics.Get<Rays>().List.Remove(this);

    protected override void OnUpdate()
    {
        TrackEye();
        PlaceFootprint();
        if (didFinish || !renderer.IsAlive())
        {
            return;
        }

        float target = FadeTarget();
        if (_shownShare == target)
        {
            return;
        }

        float step = Runtime.Time.DeltaTime * FadeSpeed;
        _shownShare = MathF.Abs(target - _shownShare) <= step ? target : _shownShare + MathF.CopySign(step, target - _shownShare);
        SetColor(startColor with { A = startColor.A * _shownShare });
        renderer.Enabled = _shownShare > 0f;
    }

    private void TrackEye()
    {
        var eye = Eye;
        var feet = Feet;
        float dt = Runtime.Time.DeltaTime;
        EyeVelocity = _eyeSeen && dt > 0f ? (eye - _lastEye) / dt : Vector3.Zero;
        FeetVelocity = _eyeSeen && dt > 0f ? (feet - _lastFeet) / dt : Vector3.Zero;
        _lastEye = eye;
        _lastFeet = feet;
        _eyeSeen = true;
    }

    /// <summary>
    /// Lays the footprint at the hand's height, as deep as the hand's catching sphere reaches above and below it; none
    /// without a hand.
    /// </summary>
    private void PlaceFootprint()
    {
        if (!_footprint.IsAlive())
        {
            return;
        }

        if (!_handSphere.IsAlive() && MovingHandController.instance?.movingTargetTransform is { } target && target.IsAlive())
        {
            _handSphere = target.GameObject.GetComponent<SphereCollider>();
        }

        if (!_handSphere.IsAlive())
        {
            _footprint.Reach = -1f;
            return;
        }

        var scale = Vector3.Abs(_handSphere.Transform.LossyScale);
        _footprint.Height = Vector3.Transform(_handSphere.Center, _handSphere.Transform.LocalToWorld).Y;
        _footprint.Reach = _handSphere.Radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
    }

    /// <summary>Nothing once the targets are done; a ghost of the cone while a dozing officer's eyes are shut, growing back as they open.</summary>
    private float FadeTarget()
    {
        if (LevelsManager.instance?.DidAchiveAllLevelTargets() ?? false)
        {
            return 0f;
        }

        if (_officer.IsAlive() && _officer.isAsleep)
        {
            return DozingShare + ((1f - DozingShare) * Math.Clamp(_officer.currentVisionT, 0f, 1f));
        }

        return 1f;
    }

    private sealed class Rays
    {
        public readonly List<VisionTrigger> List = new();
    }
}
