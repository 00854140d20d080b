using System.Numerics;
using Lightfinger.Game.Characters;
using Lightfinger.Game.Core;
using Lightfinger.Game.Hand;
using Lightfinger.Game.Presentation;
using Lightfinger.Platform.Animation;
using Lightfinger.Platform.Audio;
using Lightfinger.Platform.Content;
using Lightfinger.Platform.Objects;
using Lightfinger.Platform.Rendering;

namespace Lightfinger.Game.Interactables;

/// <summary>
/// A bag pulled open by its handle. While its handle holds the hand, a downward drag plays the opening
/// animation at a speed that follows the drag ("animSpeed"), and the hand follows the handle down; the opening
/// animation's end calls <see cref="OnBagFinishOpening"/>, which unlocks the money inside, frees the hand and
/// sends it to stage 1, and tells the scene's character.
/// </summary>
public sealed class BagController : Component
{
    /// <summary>Below this screen-vertical drag component (a unit direction's), a drag opens the bag.</summary>
    private const float DownwardDragThreshold = -0.1f;

    /// <summary>The hand's root sits this far below the handle while anchored, world units.</summary>
    private const float HandBelowHandle = 0.1f;

    /// <summary>The hand's moving target sits this far behind the handle along z while anchored, world units.</summary>
    private const float TargetBehindHandle = 1.1f;

    // Tuning.

    /// <summary>Factor from the drag's downward component to the animation's playback speed.</summary>
    [AllowedRange(0.5f, 2f)]
    public float bagOpenSpeedMultiplier = 1.5f;

    // References.

    /// <summary>The animator playing the opening; the bag writes its float "animSpeed".</summary>
    public Animator? bagHolderPivotAnim;

    /// <summary>A collider object deactivated when the bag is open.</summary>
    public GameObject? closeCollider;

    /// <summary>Highlight of what the open bag holds, enabled when it opens.</summary>
    public Outline? phoneOtilne;

    /// <summary>Highlight of the handle, on from the first frame until the bag opens.</summary>
    public Outline? holderOutline;

    /// <summary>The money inside: locked until the bag is open.</summary>
    public MoneyDeckInteractable? moneyDeckInteractable;

    // Run-time state.

    /// <summary>The animator identifier of "animSpeed".</summary>
    [NonSerialized]
    public int bag_Speed_Anim = AnimatorIds.FromName("animSpeed");

    /// <summary>The hand's root, set on the first frame.</summary>
    public Transform? handTransform;

    /// <summary>The hand's moving target, set on the first frame.</summary>
    public Transform? handRigTransform;

    /// <summary>The scene's character on this object or an ancestor, set on the first frame; may be none.</summary>
    public CharacterController_SC4? ch;

    /// <summary>True once the opening has finished.</summary>
    public bool didFinish;

    /// <summary>The pull has started moving the bag (its sound plays once, then).</summary>
    [NonSerialized]
    public bool didStartOpening;

    /// <summary>
    /// Downward finger travel the opening has not yet followed, in the hand's full steps (<see cref="MovingHandController.dragPerFullStep"/>):
    /// a pull faster than the hand's steady speed opens the bag at its top speed for longer, so the same distance pulled opens it as far.
    /// </summary>
    [NonSerialized]
    public float pendingPull;

    /// <summary>Whether the handle holds the hand, as the handle last reported.</summary>
    public bool didAttach;

    /// <summary>The handle, as it last reported.</summary>
    public Transform? bagHandlerTransform;

    /// <summary>The handle's report of each frame: where it is, whether it holds the hand; <paramref name="finished"/> receives <see cref="didFinish"/>.</summary>
    public void BagAnimState(Transform bagHolder, bool didAttach, out bool finished)
    {
        finished = didFinish;
        this.didAttach = didAttach;
        bagHandlerTransform = bagHolder;
    }

    /// <summary>Sets the opening's playback speed and keeps the anchored hand at the handle.</summary>
    public void PlayBagOpenAnim(float speed)
    {
        if (bagHolderPivotAnim.IsAlive())
        {
            bagHolderPivotAnim.SetFloat(bag_Speed_Anim, speed);
        }

        if (!bagHandlerTransform.IsAlive())
        {
            return;
        }

        var handle = bagHandlerTransform.Position;
        if (handTransform.IsAlive())
        {
            var root = handTransform.Position;
            handTransform.Position = new(root.X, handle.Y - HandBelowHandle, root.Z);
        }

        if (handRigTransform.IsAlive())
        {
            handRigTransform.Position = new(handle.X, handRigTransform.Position.Y, handle.Z - TargetBehindHandle);
        }
    }

    /// <summary>The opening animation's end: the money unlocks, the hand is freed and sent to stage 1, the character is told.</summary>
    [Bindable]
    public void OnBagFinishOpening()
    {
        if (moneyDeckInteractable.IsAlive())
        {
            moneyDeckInteractable.interectState = true;
        }

        if (MovingHandController.instance is { } hand)
        {
            hand.isAttached = false;

            // What a fast pull dragged on past the opening, the hand now follows, as it would have after a steady one.
            if (pendingPull > 0f)
            {
                hand.CoverHeldBackDrag(new Vector3(0f, -pendingPull * hand.dragPerFullStep, 0f));
            }
        }

        LevelsManager.instance?.UpdateLevelStateConfig(1, false);
        if (closeCollider.IsAlive())
        {
            closeCollider.SetActive(false);
        }

        didFinish = true;
        pendingPull = 0f;
        SetEnabled(phoneOtilne, true);
        SetEnabled(holderOutline, false);
        if (ch.IsAlive())
        {
            ch.OnBagOpen();
        }
    }

    protected override void OnFirstFrame()
    {
        if (moneyDeckInteractable.IsAlive())
        {
            moneyDeckInteractable.interectState = false;
        }

        SetEnabled(holderOutline, true);
        var hand = MovingHandController.instance;
        handTransform = hand?.Transform;
        handRigTransform = hand?.movingTargetTransform;
        ch = GameObject.GetComponentInParent<CharacterController_SC4>();
    }

    protected override void OnUpdate()
    {
        if (!didAttach || didFinish || GameManager.instance?.gameState != GameState.Started)
        {
            return;
        }

        var hand = MovingHandController.instance;
        float dy = hand?.deltaMovement.Y ?? 0f;

        // The share of the top speed: a frame's drag opens the bag by how far down it points, however far it went.
        float share = dy < DownwardDragThreshold ? MathF.Abs(dy) : 0f;
        if (hand is not null)
        {
            share = FollowFastPull(hand, share);
        }

        float speed = share * bagOpenSpeedMultiplier;
        PlayBagOpenAnim(speed);
        if (speed > 0f && !didStartOpening)
        {
            didStartOpening = true;
            Runtime.Audio.PlayAt(Sounds.BagOpen, Transform.Position);
        }
    }

    /// <summary>
    /// Adds what this frame's pull went beyond its <paramref name="share"/> of the top speed to <see cref="pendingPull"/>,
    /// and spends the carried travel on the rest of the top speed; an upward drag takes back travel not yet followed.
    /// A pull at or below the hand's steady speed carries nothing over and opens the bag as the drag's direction says.
    /// </summary>
    private float FollowFastPull(MovingHandController hand, float share)
    {
        float perStep = hand.dragPerFullStep;
        float fixedStep = Runtime.Time.FixedDeltaTime;
        if (perStep <= 0f || fixedStep <= 0f)
        {
            return share;
        }

        float stepsThisFrame = Runtime.Time.DeltaTime / fixedStep;
        float down = -hand.dragThisFrame.Y / perStep;
        if (share > 0f)
        {
            pendingPull += MathF.Max(0f, down - (share * stepsThisFrame));
        }
        else if (down < 0f)
        {
            pendingPull = MathF.Max(0f, pendingPull + down);
        }

        pendingPull = MathF.Min(pendingPull, MovingHandController.MaxPendingDrag / perStep);
        float room = (1f - share) * stepsThisFrame;
        float take = MathF.Min(pendingPull, room);
        pendingPull -= take;
        return stepsThisFrame > 0f ? share + (take / stepsThisFrame) : share;
    }

    private static void SetEnabled(Outline? outline, bool enabled)
    {
        if (outline.IsAlive())
        {
            outline.Enabled = enabled;
        }
    }
}
