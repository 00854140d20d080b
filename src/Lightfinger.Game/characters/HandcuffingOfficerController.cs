using System.Numerics;
using Lightfinger.Game.Hand;
using Lightfinger.Game.Presentation;
using Lightfinger.Platform.Animation;
using Lightfinger.Platform.Audio;
using Lightfinger.Platform.Objects;
using Lightfinger.Platform.Routines;

namespace Lightfinger.Game.Characters;

/// <summary>
/// The officer's arm that closes the cuffs on the caught hand, on the hand's handcuffed model. Shown by
/// the hand's <see cref="MovingHandController.GotHandcuffed"/>: it glides after the hand's moving target
/// (which may still be moving) at <see cref="handcuffAnimSpeed"/> until it sits at
/// <see cref="handcuffPosOffset"/> from it, and only then lets its animator play the cuffing.
/// Disabling it stops the approach and allows a fresh one on the next enabling.
/// </summary>
public sealed class HandcuffingOfficerController : Component
{
    /// <summary>Distance at which the approach counts as arrived, world units.</summary>
    private const float ArrivedDistance = 0.1f;

    // Tuning.

    /// <summary>Offset from the hand's moving target at which the model stops, world units.</summary>
    public Vector3 handcuffPosOffset;

    /// <summary>Approach speed, world units per second.</summary>
    public float handcuffAnimSpeed = 1f;

    // References.

    /// <summary>Plays the cuffing once the model has arrived; its own animator when left unset.</summary>
    public Animator? cuffAnimator;

    // Run-time state.

    /// <summary>An approach was started and the component has not been disabled since.</summary>
    [NonSerialized]
    public bool isHandcuffing;

    [NonSerialized]
    public RoutineHandle handcuffingCor;

    protected override void OnEnabled()
    {
        // Enabling comes only after a disable (which clears the flag), so every enable starts an approach.
        isHandcuffing = true;
        if (!cuffAnimator.IsAlive())
        {
            cuffAnimator = GameObject.GetComponent<Animator>();
        }

        if (cuffAnimator.IsAlive())
        {
            cuffAnimator.Enabled = false;
        }

        Runtime.Routines.Stop(handcuffingCor);
        _approach.Begin(this);
        handcuffingCor = Runtime.Routines.Start(_approach);
    }

    protected override void OnDisabled()
    {
        isHandcuffing = false;
        Runtime.Routines.Stop(handcuffingCor);
    }

    private readonly Approach _approach = new();

    /// <summary>
    /// The cuffs' approach to the hand, as a routine the controller keeps and reuses (it starts at a loss): each step moves
    /// the model at most a frame's worth towards the hand's target (offset), and once there the cuffs close with their
    /// sound and animation. The first check ignores the offset: a model that starts on the target cuffs at once.
    /// </summary>
    private sealed class Approach : IEnumerator<Wait>
    {
        private HandcuffingOfficerController? _cuffs;
        private Transform? _target;
        private Vector3 _d;
        private bool _begun;

        public Wait Current => Wait.NextFrame;

        object System.Collections.IEnumerator.Current => Current;

        public void Begin(HandcuffingOfficerController cuffs)
        {
            _cuffs = cuffs;
            _begun = false;
        }

        public bool MoveNext()
        {
            if (_cuffs is not { } c)
            {
                return false;
            }

            if (!_begun)
            {
                _begun = true;
                _target = MovingHandController.instance?.movingTargetTransform;
                if (!_target.IsAlive())
                {
                    return false;
                }

                _d = _target.Position - c.Transform.Position;
            }
            else if (!_target.IsAlive())
            {
                return false;
            }

            if (_d.Length() > ArrivedDistance)
            {
                var goal = _target!.Position + c.handcuffPosOffset;
                var position = c.Transform.Position;
                float remaining = Vector3.Distance(position, goal);
                float step = c.Runtime.Time.DeltaTime * c.handcuffAnimSpeed;
                c.Transform.Position = remaining <= step ? goal : position + ((goal - position) / remaining * step);
                _d = goal - c.Transform.Position;
                return true;
            }

            c.Runtime.Audio.PlayAt(Sounds.Cuffs, c.Transform.Position);
            if (c.cuffAnimator.IsAlive())
            {
                c.cuffAnimator.Enabled = true;
            }

            return false;
        }

        public void Reset() => throw new NotSupportedException();

        public void Dispose()
        {
            _cuffs = null;
            _target = null;
        }
    }
}
