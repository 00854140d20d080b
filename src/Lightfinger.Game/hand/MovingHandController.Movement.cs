using System.Numerics;
using Lightfinger.Game.Core;
using Lightfinger.Platform.Content;
using Lightfinger.Platform.Objects;
using Lightfinger.Platform.Physics;
using Lightfinger.Platform.Routines;

namespace Lightfinger.Game.Hand;

/// <summary>The drag input, the per-step movement and clamp, and the rig switches.</summary>
public sealed partial class MovingHandController
{
    private const float DirectionEpsilon = 0.00001f;
    private const float GlideSeconds = 1f;

    private readonly RootGlide _rootGlide = new();

    /// <summary>
    /// The most finger travel kept to catch up with, in screen widths (about three quarters of a second at full
    /// speed): a swipe across the screen is not chased for seconds, nor pushed into a wall after the finger turned.
    /// </summary>
    public const float MaxPendingDrag = 0.25f;

    /// <summary>The finger was lifted while the hand still had travel to cover: it freezes once it has.</summary>
    private bool _freezeWhenCaughtUp;

    /// <summary>The finger travel the last physics step set the hand moving for (zero if none).</summary>
    private Vector3 _lastStepTravel;

    /// <summary>Sets every arm body kinematic (true) or simulated (false).</summary>
    public void ToggleRigKinematicState(bool state)
    {
        foreach (var body in armRigidbodies)
        {
            if (body.IsAlive())
            {
                body.IsKinematic = state;
            }
        }
    }

    /// <summary>Clears the drag direction and sets every arm body's velocity.</summary>
    public void ToggleRigVelcoity(Vector3 targetVelocity)
    {
        deltaMovement = Vector3.Zero;
        foreach (var body in armRigidbodies)
        {
            if (body.IsAlive())
            {
                body.Velocity = targetVelocity;
            }
        }
    }

    /// <summary>The permanent stop: no more input or movement; the rig frozen, gravity-free and still.</summary>
    public void StopAllKindOfMovments()
    {
        canMove = false;
        moveSensitivity = 0f;
        deltaMovement = Vector3.Zero;
        ForgetPendingDrag();
        _freezeWhenCaughtUp = false;
        foreach (var body in armRigidbodies)
        {
            if (body.IsAlive())
            {
                body.IsKinematic = true;
                body.UseGravity = false;
                body.Velocity = Vector3.Zero;
            }
        }
    }

    /// <summary>Moves the hand's root to <paramref name="handPos"/>: at once, or by a one-second linear glide.</summary>
    public void ChangeHandControllerPos(Vector3 handPos, bool noAnim)
    {
        if (noAnim)
        {
            Transform.Position = handPos;
            return;
        }

        var glide = _rootGlide.InUse ? new RootGlide() : _rootGlide;
        glide.Begin(this, handPos);
        Runtime.Routines.Start(glide);
    }

    /// <summary>
    /// Finger travel (screen widths, x and y) that something holding the hand took no part of, such as a bag's pull
    /// dragged on past its opening, for the hand to cover now as if just dragged: with the finger already lifted the
    /// hand covers it, then freezes.
    /// </summary>
    public void CoverHeldBackDrag(Vector3 travel)
    {
        if (!canMove)
        {
            return;
        }

        AddPendingDrag(travel);
        if (!hasInput && HasPendingStep)
        {
            _freezeWhenCaughtUp = true;
            ToggleRigKinematicState(false);
        }
    }

    [Bindable]
    public Vector3 GetDeltaMovement() => deltaMovement;

    [Bindable]
    public void HandMeshStatus(bool status)
    {
        if (handMesh.IsAlive())
        {
            handMesh.SetActive(status);
        }
    }

    [Bindable]
    public void AttachmentState(bool state) => isAttached = state;

    private void HandleInput()
    {
        deltaMovement = Vector3.Zero;
        dragThisFrame = Vector3.Zero;
        var pointer = Runtime.Input.Pointer;
        if (pointer.Pressed)
        {
            if (pointer.CapturedByUi)
            {
                return;
            }

            hasInput = true;
            prevTouchPos = new Vector3(pointer.Position, 0f);
            ForgetPendingDrag();
            _freezeWhenCaughtUp = false;
            ToggleRigKinematicState(false);
        }
        else if (pointer.Held)
        {
            if (!hasInput)
            {
                // A press that began before play could take it (held through the count-down) is taken up from where
                // the finger is now, as if it had just come down; one that a UI control owns stays the control's.
                if (!pointer.CapturedByUi)
                {
                    hasInput = true;
                    prevTouchPos = new Vector3(pointer.Position, 0f);
                    ForgetPendingDrag();
                    _freezeWhenCaughtUp = false;
                    ToggleRigKinematicState(false);
                }

                return;
            }

            var p = new Vector3(pointer.Position, 0f);

            // A zero width (a minimised window) would make the direction NaN: treat it as no movement.
            if (screenWidth > 0f)
            {
                var d = new Vector3((p.X - prevTouchPos.X) / screenWidth, (p.Y - prevTouchPos.Y) / screenWidth, 0f);
                float length = d.Length();
                deltaMovement = length > DirectionEpsilon ? d / length : Vector3.Zero;
                if (!float.IsFinite(length))
                {
                    deltaMovement = HugeJumpDirection(p);
                    d = deltaMovement * MaxPendingDrag;
                }

                dragThisFrame = d;

                // While something else holds the hand (the bag's pull) the drag is that thing's: nothing to catch up on later.
                if (isAttached)
                {
                    ForgetPendingDrag();
                }
                else
                {
                    AddPendingDrag(d);
                }
            }

            prevTouchPos = p;
        }
        else if (pointer.Released && hasInput)
        {
            hasInput = false;
            deltaMovement = Vector3.Zero;

            // A quick flick ends before the hand has covered it: the hand goes on to the end of it, then freezes.
            if (HasPendingStep)
            {
                _freezeWhenCaughtUp = true;
            }
            else
            {
                ForgetPendingDrag();
                ToggleRigKinematicState(true);
            }
        }
    }

    private void ForgetPendingDrag()
    {
        pendingDrag = Vector3.Zero;
        _lastStepTravel = Vector3.Zero;
    }

    private bool HasPendingStep
    {
        get
        {
            float steps = dragPerFullStep > 0f ? pendingDrag.Length() / dragPerFullStep : 0f;
            return steps * steps >= minMovementToConsider;
        }
    }

    private void AddPendingDrag(Vector3 d)
    {
        pendingDrag += d;
        float length = pendingDrag.Length();
        if (length > MaxPendingDrag)
        {
            pendingDrag *= MaxPendingDrag / length;
        }
    }

    /// <summary>The direction of a jump too long for float arithmetic (across the whole float range), worked out in double.</summary>
    private Vector3 HugeJumpDirection(Vector3 p)
    {
        double dx = (double)p.X - prevTouchPos.X;
        double dy = (double)p.Y - prevTouchPos.Y;
        double length = Math.Sqrt((dx * dx) + (dy * dy));
        return double.IsFinite(length) && length > 0 ? new Vector3((float)(dx / length), (float)(dy / length), 0f) : Vector3.Zero;
    }

    private void HandleMovement()
    {
        if (!canMove)
        {
            return;
        }

        if (_targetBody.IsAlive())
        {
            StepTowardsTheFinger(_targetBody);
        }

        ClampHandPosition();
    }

    /// <summary>
    /// Covers this step's share of the finger's travel: up to one full step (the steady speed), the rest carried over.
    /// With nothing left to cover the hand stops where the finger did; a remainder too small to count waits for more.
    /// </summary>
    private void StepTowardsTheFinger(RigidBody body)
    {
        // A rig resting for just its whole deactivation time is put to sleep at the start of the next step, even when
        // that step set it moving: the step never moved it, so its travel is still to cover.
        if (_lastStepTravel != Vector3.Zero && body.IsSleeping)
        {
            pendingDrag += _lastStepTravel;
        }

        _lastStepTravel = Vector3.Zero;
        if (HasPendingStep)
        {
            float length = pendingDrag.Length();
            float take = MathF.Min(length, dragPerFullStep);
            var direction = pendingDrag / length;
            _lastStepTravel = direction * take;
            pendingDrag -= _lastStepTravel;
            float speed = Runtime.Time.FixedDeltaTime * moveSensitivity * (take / dragPerFullStep);
            body.Velocity = new Vector3(direction.X * speed, 0f, direction.Y * speed);
            return;
        }

        if (_freezeWhenCaughtUp)
        {
            _freezeWhenCaughtUp = false;
            ForgetPendingDrag();
            ToggleRigKinematicState(true);
        }

        if (hasInput && body.Velocity != Vector3.Zero)
        {
            body.Velocity = Vector3.Zero;
        }
    }

    private void ClampHandPosition()
    {
        if (!movingTargetTransform.IsAlive())
        {
            return;
        }

        var p = movingTargetTransform.Position;
        var clamped = new Vector3(
            WorldBoundaries.Clamp(p.X, moveBoundaries.xMin, moveBoundaries.xMax),
            p.Y,
            WorldBoundaries.Clamp(p.Z, moveBoundaries.zMin, moveBoundaries.zMax));
        if (clamped != p)
        {
            movingTargetTransform.Position = clamped;
        }
    }

    /// <summary>
    /// The hand's root glided linearly from where it is to a target over <see cref="GlideSeconds"/>. Kept, as a level's state
    /// change starts it in play (no allocation when it starts); a glide started while one runs gets one of its own.
    /// </summary>
    private sealed class RootGlide : KeptRoutine
    {
        private MovingHandController? _hand;
        private Vector3 _start;
        private Vector3 _target;
        private float _t;

        public void Begin(MovingHandController hand, Vector3 target)
        {
            Started();
            _hand = hand;
            _target = target;
        }

        public override bool MoveNext()
        {
            if (_hand is not { } h)
            {
                return false;
            }

            if (Step == 0)
            {
                _start = h.Transform.Position;
                _t = 0f;
                Step = 1;
            }

            if (_t < GlideSeconds)
            {
                _t += h.Runtime.Time.DeltaTime;
                h.Transform.Position = _start + ((_target - _start) * MathF.Min(_t, 1f));
                Current = Wait.NextFrame;
                return true;
            }

            h.Transform.Position = _target;
            return false;
        }

        protected override void OnEnded() => _hand = null;
    }
}
