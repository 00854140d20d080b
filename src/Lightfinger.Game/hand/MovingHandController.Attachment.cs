using System.Numerics;
using Lightfinger.Game.Core;
using Lightfinger.Game.Interactables;
using Lightfinger.Game.Presentation;
using Lightfinger.Platform.Objects;
using Lightfinger.Platform.Routines;

namespace Lightfinger.Game.Hand;

/// <summary>The hand's side of every interaction: pivots, attaching and dropping items, poses near items, and the endings.</summary>
public sealed partial class MovingHandController
{
    private const float EndReachedDistance = 0.01f;

    private readonly EndingMoveRoutine _ending = new();
    private RoutineHandle _endingHandle;
    private static readonly Vector3 FirstConfettiEuler = new(15f, 0f, -15f);
    private static readonly Vector3 SecondConfettiEuler = new(15f, 0f, 15f);

    private bool IsHolding => currentAttachedObject.IsAlive();

    /// <summary>The index-finger pivot when true, else the main pivot.</summary>
    public Transform? GetAttachmentPivot(bool getIndexFingerAttachment) =>
        getIndexFingerAttachment ? indexFingerAttachmentPivot : attachmentPivot;

    /// <summary>
    /// An item asks to attach. Returns the pivot to hang it on, or null when the hand refuses: it holds
    /// something, its main pivot has a child, or this target item attached before.
    /// </summary>
    public Transform? ObjectAttached(GameObject item, GameEvent? dropEvent, bool isTargetObject, InteractableType interactableType)
    {
        if (IsHolding || (attachmentPivot.IsAlive() && attachmentPivot.ChildCount > 0) || attachedObjectsDictionary.ContainsKey(item.Id))
        {
            return null;
        }

        Transform? pivot;
        switch (interactableType)
        {
            case InteractableType.MoneyDeck:
                pivot = attachmentPivot;
                SwitchHandGesture(HandAnimationState.Grabbing);
                break;
            case InteractableType.Key:
            case InteractableType.BagHolder:
                pivot = indexFingerAttachmentPivot;
                SwitchHandGesture(HandAnimationState.HoldingKey);
                break;
            default:
                pivot = attachmentPivot;
                break;
        }

        currentAttachedObject = item;
        currentDropEvent = dropEvent;
        if (isTargetObject)
        {
            attachedObjectsDictionary[item.Id] = item;
        }

        return pivot;
    }

    /// <summary>Lets go of the held item; with <paramref name="isTargetObject"/> it is delivered as a finished target first.</summary>
    public void DropAttachedObject(bool isTargetObject)
    {
        if (!IsHolding || currentDropEvent is null)
        {
            return;
        }

        if (isTargetObject)
        {
            LevelsManager.instance?._OnTargetAchivedActionCall();
        }

        currentDropEvent.Invoke();
        currentAttachedObject = null;
        SwitchHandGesture(HandAnimationState.Idle);
    }

    /// <summary>The hand came near an item: take the pose that suits it.</summary>
    public void IsApproachingInteractable(InteractableType interactableType)
    {
        switch (interactableType)
        {
            case InteractableType.BriefcaseButton:
                SwitchHandGesture(HandAnimationState.IndexFingerPointing);
                break;
            case InteractableType.Key:
            case InteractableType.Ring:
            case InteractableType.BagHolder:
                SwitchHandGesture(HandAnimationState.HoldingKey);
                break;
        }
    }

    /// <summary>The hand moved away from an item: back to idle if it holds nothing and shows that item's gesture.</summary>
    public void DistancedFromInteractable(InteractableType interactableType)
    {
        if (!IsHolding && DoesCurrentGestureMatchInteractable(interactableType))
        {
            SwitchHandGesture(HandAnimationState.Idle);
        }
    }

    /// <summary>All the level's targets are done: win, unless the level waits for its scenario.</summary>
    public void LevelTargetsAchieved(bool waitScenarioForWinCondition)
    {
        if (!waitScenarioForWinCondition)
        {
            LevelsManager.instance?.LevelFinished(true);
        }
    }

    /// <summary>The level ended: stop for good, with confetti on a win.</summary>
    public void SetGameFinish(bool didPlayerWin)
    {
        if (!IsHolding)
        {
            SwitchHandGesture(HandAnimationState.Idle);
        }

        StopAllKindOfMovments();
        if (didPlayerWin)
        {
            Confetti();
        }
    }

    /// <summary>
    /// Two confetti bursts at the hand: where the drag has taken it (the moving target), or at the root
    /// when there is no target. The root stays at the level's start, often out of the camera's sight by
    /// the time the level is won.
    /// </summary>
    public void Confetti()
    {
        var effects = EffectsManager.instance;
        if (!effects.IsAlive())
        {
            return;
        }

        var at = movingTargetTransform.IsAlive() ? movingTargetTransform.Position : Transform.Position;
        effects.RequestEffect(EffectType.Confetti, at, FirstConfettiEuler);
        effects.RequestEffect(EffectType.Confetti, at, SecondConfettiEuler);
    }

    /// <summary>Shows the handcuffed hand (once).</summary>
    public void GotHandcuffed()
    {
        if (handcuffingHand.IsAlive() && !handcuffingHand.ActiveSelf)
        {
            handcuffingHand.SetActive(true);
        }
    }

    /// <summary>The losing ending: the forearm is carried to <paramref name="handEndPositon"/> at <see cref="endMoveSpeed"/>.</summary>
    public void StartEndingScenario(Vector3 handEndPositon)
    {
        Runtime.Routines.Stop(_endingHandle);
        _ending.Begin(this, handEndPositon);
        _endingHandle = Runtime.Routines.Start(_ending);
    }

    private bool DoesCurrentGestureMatchInteractable(InteractableType interactableType)
    {
        if (!handController.IsAlive())
        {
            return false;
        }

        var pose = handController.currentAnimationState;
        return interactableType switch
        {
            InteractableType.BriefcaseButton => pose == HandAnimationState.IndexFingerPointing,
            InteractableType.Key => pose == HandAnimationState.HoldingKey,
            InteractableType.BagHolder => pose is HandAnimationState.Grabbing or HandAnimationState.IndexFingerPointing,
            _ => false,
        };
    }

    private void SwitchHandGesture(HandAnimationState animationState)
    {
        if (handController.IsAlive() && handController.currentAnimationState != animationState)
        {
            handController.ApplyAnimationState(animationState);
        }
    }

    /// <summary>
    /// The losing ending's carry of the forearm to its end position, as a routine the hand keeps and reuses: the first step
    /// stills the rig and hands the camera's follow to the late update, each step moves the holder at most a frame's
    /// worth, and the step that arrives puts it there and stops every movement.
    /// </summary>
    private sealed class EndingMoveRoutine : IEnumerator<Wait>
    {
        private MovingHandController? _hand;
        private Vector3 _end;
        private bool _begun;

        public Wait Current => Wait.NextFrame;

        object System.Collections.IEnumerator.Current => Current;

        public void Begin(MovingHandController hand, Vector3 end)
        {
            _hand = hand;
            _end = end;
            _begun = false;
        }

        public bool MoveNext()
        {
            if (_hand is not { } h)
            {
                return false;
            }

            if (!_begun)
            {
                _begun = true;
                h.ToggleRigVelcoity(Vector3.Zero);
                h.ToggleRigKinematicState(true);
                if (CameraController.instance is { } camera)
                {
                    camera.onlyOnLate = true;
                }
            }

            if (!h.handController.IsAlive())
            {
                return false;
            }

            var holder = h.handController.Transform;
            var position = holder.Position;
            float d = Vector3.Distance(position, _end);
            if (d <= EndReachedDistance)
            {
                h.CarryForearm(holder, _end - position);
                h.StopAllKindOfMovments();
                return false;
            }

            float step = MathF.Min(h.Runtime.Time.DeltaTime * h.endMoveSpeed, d);
            h.CarryForearm(holder, (_end - position) / d * step);
            return true;
        }

        public void Reset() => throw new NotSupportedException();

        public void Dispose() => _hand = null;
    }

    /// <summary>
    /// Moves the forearm holder by <paramref name="delta"/>. A holder that hangs under the moving target
    /// is moved by moving the target, so the whole arm, the camera's follow and the cuffs go with it.
    /// </summary>
    private void CarryForearm(Transform holder, Vector3 delta)
    {
        var carrier = movingTargetTransform.IsAlive() && holder.IsChildOf(movingTargetTransform) ? movingTargetTransform : holder;
        carrier.Position += delta;
    }
}
