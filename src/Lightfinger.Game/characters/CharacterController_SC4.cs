using Lightfinger.Game.Core;
using Lightfinger.Game.Hand;
using Lightfinger.Game.Interactables;
using Lightfinger.Platform.Animation;
using Lightfinger.Platform.Objects;

namespace Lightfinger.Game.Characters;

/// <summary>
/// The businessman of the bag scene. He looks around ("CheckAround") 2 seconds after the level starts and
/// 2 seconds after his bag has been opened; when the player is caught he switches off the bag's highlights,
/// turns angry ("Angry") at once and has the hand handcuffed half a second later. A win leaves him be.
/// </summary>
[SetsAnimatorParameter(AnimatorNames.Businessman.CheckAround, AnimatorParameterType.Trigger)]
[SetsAnimatorParameter(AnimatorNames.Businessman.Angry, AnimatorParameterType.Trigger)]
public sealed class CharacterController_SC4 : Component
{
    private const float LookAroundDelaySeconds = 2f;
    private const float CatchDelaySeconds = 0.5f;

    // Tuning.

    /// <summary>Carried in the data; nothing reads it.</summary>
    public bool hasTablet = true;

    // References.

    /// <summary>Shown when the player is caught; optional.</summary>
    public GameObject? wtfEffect;

    /// <summary>The bag scene's controller, whose highlights go off on a loss; optional.</summary>
    public BagController? bg;

    // Run-time state.

    /// <summary>His own animator, set on the first frame.</summary>
    public Animator? animator;

    private GameManager? _startSubscription;
    private LevelsManager? _finishSubscription;

    /// <summary>Schedules a look-around in 2 seconds.</summary>
    public void OnBagOpen() => Invoke(nameof(CheckAnim), LookAroundDelaySeconds);

    /// <summary>The look-around itself.</summary>
    public void CheckAnim()
    {
        if (animator.IsAlive())
        {
            animator.SetTrigger(TextResources.BUSSGUY_CHECK_AROUND_ANIM);
        }
    }

    /// <summary>The catch: the effect (if any) and the handcuffs.</summary>
    public void WtfEffect()
    {
        if (wtfEffect.IsAlive())
        {
            wtfEffect.SetActive(true);
        }

        MovingHandController.instance?.GotHandcuffed();
    }

    protected override void OnEnabled()
    {
        ScenarioEvents.SubscribeOnce(ref _startSubscription, OnGameStart);
        ScenarioEvents.SubscribeOnce(ref _finishSubscription, OnLevelFinish);
    }

    protected override void OnFirstFrame() => animator = GameObject.GetComponent<Animator>();

    private void OnGameStart() => OnBagOpen();

    private void OnLevelFinish(bool didPlayerWin)
    {
        if (didPlayerWin)
        {
            return;
        }

        if (bg.IsAlive())
        {
            if (bg.holderOutline.IsAlive())
            {
                bg.holderOutline.Enabled = false;
            }

            if (bg.phoneOtilne.IsAlive())
            {
                bg.phoneOtilne.Enabled = false;
            }
        }

        if (animator.IsAlive())
        {
            animator.SetTrigger(TextResources.PROPOSINGMAN_ANGRY_ANIM);
        }

        Invoke(nameof(WtfEffect), CatchDelaySeconds);
    }
}
