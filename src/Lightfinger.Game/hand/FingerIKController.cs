using System.Numerics;
using Lightfinger.Platform.Animation;
using Lightfinger.Platform.Content;
using Lightfinger.Platform.Input;
using Lightfinger.Platform.Objects;
using Lightfinger.Platform.Routines;

namespace Lightfinger.Game.Hand;

/// <summary>
/// Moves the target of one finger's <see cref="TwoBoneIKConstraint"/> (on the same object) between three markers:
/// open, half closed and closed, gliding over a set time. The keys O, C and H (the first of them that went down this
/// frame) open, close and half-close the finger. The glide is a routine of this component: one step per frame, the
/// first leaving the target where it was; the end point is the marker's world position when the state is set.
/// </summary>
public sealed class FingerIKController : Component
{
    /// <summary>Selects <see cref="lerpSpeed"/> as the glide time in <see cref="SetFingerState"/>.</summary>
    public const float DefaultDuration = -1f;

    public FingerSettings fingerSettings = new();

    /// <summary>Despite its name a duration: the glide time in seconds when none is given.</summary>
    public float lerpSpeed = 2f;

    private readonly Glide _glide = new();

    /// <summary>Sets the state and glides the target to its marker over <paramref name="fingerMoveDuration"/> seconds (exactly -1: <see cref="lerpSpeed"/>).</summary>
    public void SetFingerState(FingerState newState, float fingerMoveDuration)
    {
        var s = fingerSettings;
        s.currentFingerState = newState;
        if (s.Glide is { } running)
        {
            StopRoutine(running);
        }

        var marker = newState switch
        {
            FingerState.Half => s.halfPosition,
            FingerState.Closed => s.closedPosition,
            _ => s.openPosition,
        };
        if (!marker.IsAlive() || !s.fingerTarget.IsAlive())
        {
            return;
        }

        // The exact sentinel only: any other negative duration places the target at once.
        var duration = fingerMoveDuration == DefaultDuration ? lerpSpeed : fingerMoveDuration;
        var glide = _glide.InUse ? new Glide() : _glide;
        glide.Begin(this, s.fingerTarget, marker.Position, duration);
        s.Glide = StartRoutine(glide);
    }

    /// <summary>Puts the target on the current state's marker at once.</summary>
    [Bindable]
    public void UpdateFingerPosition()
    {
        var s = fingerSettings;
        var marker = s.currentFingerState switch
        {
            FingerState.Half => s.halfPosition,
            FingerState.Closed => s.closedPosition,
            _ => s.openPosition,
        };
        if (marker.IsAlive() && s.fingerTarget.IsAlive())
        {
            s.fingerTarget.Position = marker.Position;
        }
    }

    /// <summary>Sets the weight of the finger's two-bone constraint.</summary>
    [Bindable]
    public void UpdateFingerConstraintWeight(float constraintWeight)
    {
        if (fingerSettings.twoBoneIKConstraint.IsAlive())
        {
            fingerSettings.twoBoneIKConstraint.Weight = constraintWeight;
        }
    }

    protected override void OnFirstFrame()
    {
        fingerSettings.twoBoneIKConstraint = GameObject.GetComponent<TwoBoneIKConstraint>();
        fingerSettings.currentFingerState = FingerState.Open;
    }

    protected override void OnUpdate()
    {
        var input = Runtime.Input;
        if (input.WasKeyPressed(Key.O))
        {
            SetFingerState(FingerState.Open, DefaultDuration);
        }
        else if (input.WasKeyPressed(Key.C))
        {
            SetFingerState(FingerState.Closed, DefaultDuration);
        }
        else if (input.WasKeyPressed(Key.H))
        {
            SetFingerState(FingerState.Half, DefaultDuration);
        }
    }

    /// <summary>
    /// The target's glide from where it is to <c>end</c> over <c>duration</c> seconds, then onto <c>end</c>. Kept, as a finger
    /// state set in play starts it (no allocation when it starts).
    /// </summary>
    private sealed class Glide : KeptRoutine
    {
        private FingerIKController? _finger;
        private Transform? _target;
        private Vector3 _start;
        private Vector3 _end;
        private float _duration;
        private float _elapsed;

        public void Begin(FingerIKController finger, Transform target, Vector3 end, float duration)
        {
            Started();
            _finger = finger;
            _target = target;
            _end = end;
            _duration = duration;
        }

        public override bool MoveNext()
        {
            if (_finger is not { } f || _target is not { } target)
            {
                return false;
            }

            if (Step == 0)
            {
                _start = target.Position;
                _elapsed = 0f;
                Step = 1;
            }

            if (_elapsed < _duration)
            {
                if (!target.IsAlive())
                {
                    return false;
                }

                target.Position = _start + ((_end - _start) * Math.Clamp(_elapsed / _duration, 0f, 1f));
                _elapsed += f.Runtime.Time.DeltaTime;
                Current = Wait.NextFrame;
                return true;
            }

            if (target.IsAlive())
            {
                target.Position = _end;
            }

            return false;
        }

        protected override void OnEnded()
        {
            _finger = null;
            _target = null;
        }
    }

    /// <summary>One finger's authored target and markers, and the state last set.</summary>
    public sealed class FingerSettings
    {
        public FingerType fingerType;

        /// <summary>The target the finger's constraint reaches for; the controller moves it.</summary>
        public Transform? fingerTarget;

        public Transform? openPosition;

        public Transform? halfPosition;

        public Transform? closedPosition;

        public FingerState currentFingerState;

        /// <summary>The constraint on the controller's object, found on the first frame.</summary>
        [NotAuthored]
        public TwoBoneIKConstraint? twoBoneIKConstraint;

        /// <summary>The running glide's handle; kept (not cleared) once the glide is stopped or over.</summary>
        [NotAuthored]
        public RoutineHandle? Glide { get; set; }
    }
}
