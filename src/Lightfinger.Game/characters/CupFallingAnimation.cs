using System.Numerics;
using Lightfinger.Game.Core;
using Lightfinger.Game.Presentation;
using Lightfinger.Platform.Audio;
using Lightfinger.Platform.Content;
using Lightfinger.Platform.Objects;
using Lightfinger.Platform.Physics;
using Lightfinger.Platform.Routines;

namespace Lightfinger.Game.Characters;

/// <summary>
/// A knocked cup: on its first touch of the ground layer it rolls along an arched curve to
/// <see cref="cupTargetTransform"/> over <see cref="fallDuration"/> seconds, settles there kinematic and raises
/// <see cref="_OnCupMakeNoise"/> once. Its height is left to physics while it rolls.
/// </summary>
public sealed class CupFallingAnimation : Component
{
    /// <summary>Height of the roll curve's arch at its middle, world units.</summary>
    private const float CurveHeight = 0.5f;

    /// <summary>Downward speed, world units per second, at which a cup counts as falling (well past a wobble on its table).</summary>
    private const float FallingSpeed = 1f;

    /// <summary>Offsets of the roll curve's control points from its start and its end, world units.</summary>
    private static readonly Vector3 StartControlOffset = new(0f, 0f, 2f);
    private static readonly Vector3 EndControlOffset = new(0f, 0f, 1.2f);

    private readonly Roll _roll = new();

    // Tuning.

    /// <summary>The cup's final orientation, Euler degrees.</summary>
    public Vector3 cupTargetRotation;

    /// <summary>Seconds the roll lasts.</summary>
    public float fallDuration;

    // References.

    /// <summary>The transform the roll moves.</summary>
    public Transform? cupTransform;

    /// <summary>Where the roll ends.</summary>
    public Transform? cupTargetTransform;

    // Run-time state.

    /// <summary>The roll has been started; it never starts twice.</summary>
    public bool didFall;

    /// <summary>The cup has been heard falling (once).</summary>
    [NonSerialized]
    public bool didSoundFalling;

    private RigidBody? _body;

    /// <summary>A cup finished rolling. Shared by all cups of the running game; cleared before every reload.</summary>
    public static event Action? _OnCupMakeNoise
    {
        add => Statics.onCupMakeNoise += value;
        remove => Statics.onCupMakeNoise -= value;
    }

    /// <summary>Number of callbacks on <see cref="_OnCupMakeNoise"/>.</summary>
    public static int CupNoiseSubscriberCount => Statics.onCupMakeNoise?.GetInvocationList().Length ?? 0;

    private static CupStatics Statics => GameStatics.Get<CupStatics>();

    /// <summary>Starts the roll unless it has already started.</summary>
    [Bindable]
    public void CupFallAnim()
    {
        if (didFall)
        {
            return;
        }

        didFall = true;
        LevelsManager.instance?.CupKnocked();
        _roll.Begin(this, cupTransform, cupTargetTransform, cupTargetRotation, fallDuration);
        StartRoutine(_roll);
    }

    internal static void ClearStaticEvents() => Statics.onCupMakeNoise = null;

    protected override void OnContactEnter(Contact contact)
    {
        if (contact.GameObject.Layer == TextResources.LAYER_GROUND)
        {
            if (!didFall)
            {
                Runtime.Audio.PlayAt(Sounds.CupClatter, Transform.Position);
            }

            CupFallAnim();
        }
    }

    protected override void OnUpdate()
    {
        _body ??= GameObject.GetComponent<RigidBody>();
        if (didSoundFalling || didFall || !_body.IsAlive() || _body.IsKinematic || _body.Velocity.Y > -FallingSpeed)
        {
            return;
        }

        didSoundFalling = true;
        Runtime.Audio.PlayAt(Sounds.CupFall, Transform.Position);
    }

    /// <summary>
    /// The knocked cup's roll: along a curve from where it lies to its target over the fall's seconds, turning about its
    /// yaw, then set down, held kinematic and heard. Kept, as the knock starts it in play (no allocation when it starts).
    /// </summary>
    private sealed class Roll : KeptRoutine
    {
        private CupFallingAnimation? _cup;
        private Transform? _target;
        private Vector3 _start;
        private Vector3 _control1;
        private Vector3 _end;
        private Vector3 _control2;
        private Quaternion _endRotation;
        private float _startYaw;
        private float _endYaw;
        private float _duration;
        private float _elapsed;

        public void Begin(CupFallingAnimation cup, Transform? target, Transform? targetPosition, Vector3 targetRotation, float duration)
        {
            Started();
            _cup = cup;
            _target = target;
            _duration = duration;
            if (!target.IsAlive() || !targetPosition.IsAlive())
            {
                _target = null;
                return;
            }

            // What the roll's first step would take, taken now: nothing moves between the start and that step.
            _start = target.Position;
            _control1 = _start + StartControlOffset;
            _end = targetPosition.Position;
            _control2 = _end + EndControlOffset;
            _endRotation = Rotations.FromEuler(targetRotation);
            _startYaw = Yaw(target.Rotation);
            _endYaw = Yaw(_endRotation);
            _elapsed = 0f;
        }

        public override bool MoveNext()
        {
            if (_cup is not { } c || _target is not { } tr || !tr.IsAlive())
            {
                return false;
            }

            if (_elapsed < _duration)
            {
                float t = _elapsed / _duration;
                var p = MathUlitily.CalculateBezierPoint(_start, _control1, _control2, _end, t, CurveHeight);
                // No wrap across 0/360: the cup turns the long way when the two yaws straddle it.
                float yaw = _startYaw + ((_endYaw - _startYaw) * Math.Clamp(t, 0f, 1f));
                tr.SetPositionAndRotation(new Vector3(p.X, tr.Position.Y, p.Z), Rotations.FromEuler(new Vector3(0f, yaw, 0f)));
                _elapsed += c.Runtime.Time.DeltaTime;
                Current = Wait.NextFrame;
                return true;
            }

            tr.SetPositionAndRotation(_end, _endRotation);
            if (c.GameObject.GetComponent<RigidBody>() is { } body)
            {
                body.IsKinematic = true;
            }

            Statics.onCupMakeNoise?.Invoke();
            return false;
        }

        protected override void OnEnded()
        {
            _cup = null;
            _target = null;
        }
    }

    /// <summary>The yaw of <paramref name="rotation"/> in degrees, 0 to 360.</summary>
    internal static float Yaw(Quaternion rotation)
    {
        float yaw = Rotations.ToEuler(rotation).Y;
        return yaw < 0f ? yaw + 360f : yaw;
    }

    private sealed class CupStatics
    {
        public Action? onCupMakeNoise;
    }
}
