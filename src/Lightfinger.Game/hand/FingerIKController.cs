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
        s.Glide = StartRoutine(Glide(s.fingerTarget, marker.Position, duration));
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

    private IEnumerator<Wait> Glide(Transform target, Vector3 end, float duration)
    {
        var start = target.Position;
        var elapsed = 0f;
        while (elapsed < duration)
        {
            if (!target.IsAlive())
            {
                yield break;
            }

            target.Position = start + ((end - start) * Math.Clamp(elapsed / duration, 0f, 1f));
            elapsed += Runtime.Time.DeltaTime;
            yield return Wait.NextFrame;
        }

        if (target.IsAlive())
        {
            target.Position = end;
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
