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

        handcuffingCor = Runtime.Routines.Start(HandcuffPlayer());
    }

    protected override void OnDisabled()
    {
        isHandcuffing = false;
        Runtime.Routines.Stop(handcuffingCor);
    }

    private IEnumerator<Wait> HandcuffPlayer()
    {
        var target = MovingHandController.instance?.movingTargetTransform;
        if (!target.IsAlive())
        {
            yield break;
        }

        // The first check ignores the offset: a model that starts on the target cuffs at once.
        var d = target.Position - Transform.Position;
        while (d.Length() > ArrivedDistance)
        {
            var goal = target.Position + handcuffPosOffset;
            var position = Transform.Position;
            float remaining = Vector3.Distance(position, goal);
            float step = Runtime.Time.DeltaTime * handcuffAnimSpeed;
            Transform.Position = remaining <= step ? goal : position + ((goal - position) / remaining * step);
            d = goal - Transform.Position;
            yield return Wait.NextFrame;
            if (!target.IsAlive())
            {
                yield break;
            }
        }

        Runtime.Audio.PlayAt(Sounds.Cuffs, Transform.Position);
        if (cuffAnimator.IsAlive())
        {
            cuffAnimator.Enabled = true;
        }
    }
}
