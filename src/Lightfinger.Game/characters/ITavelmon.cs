using Lightfinger.Game.Core;
using Lightfinger.Game.Presentation;
using Lightfinger.Platform.Animation;
using Lightfinger.Platform.Audio;
using Lightfinger.Platform.Objects;

namespace Lightfinger.Game.Characters;

/// <summary>
/// A bystander who sides with the law: idle through the level, he cries (with tears) when the player
/// wins and rejoices (with his effect and a laugh) when the player loses.
/// </summary>
[SetsAnimatorParameter(AnimatorNames.Bystander.Idle, AnimatorParameterType.Trigger)]
[SetsAnimatorParameter(AnimatorNames.Bystander.Cry, AnimatorParameterType.Trigger)]
[SetsAnimatorParameter(AnimatorNames.Bystander.Happy, AnimatorParameterType.Trigger)]
public sealed class ITavelmon : Component
{
    /// <summary>The own animator, taken on the first frame.</summary>
    [NonSerialized]
    public Animator? _animator;

    /// <summary>Shown (its object) when the player loses.</summary>
    public Transform? effectTransform;

    /// <summary>The tears, shown when the player wins.</summary>
    public GameObject? cryEffect;

    private LevelsManager? _subscribedTo;

    /// <summary>The level's end: cry on the player's win, rejoice on a loss.</summary>
    public void GameFinished(bool playerWin)
    {
        if (playerWin)
        {
            if (_animator.IsAlive())
            {
                _animator.SetTrigger(TextResources.ITAVELMON_CRY_ANIM);
            }

            CryEffect();
            return;
        }

        if (_animator.IsAlive())
        {
            _animator.SetTrigger(TextResources.ITAVELMON_HAPPY_ANIM);
        }

        if (effectTransform.IsAlive())
        {
            effectTransform.GameObject.SetActive(true);
        }

        Runtime.Audio.PlayAt(Sounds.Laugh, effectTransform.IsAlive() ? effectTransform.Position : Transform.Position);
    }

    public void CryEffect()
    {
        if (cryEffect.IsAlive())
        {
            cryEffect.SetActive(true);
        }
    }

    protected override void OnEnabled() => ScenarioEvents.SubscribeOnce(ref _subscribedTo, GameFinished);

    protected override void OnFirstFrame()
    {
        _animator = GameObject.GetComponent<Animator>();
        if (_animator.IsAlive())
        {
            _animator.SetTrigger(TextResources.ITAVELMON_IDLE_ANIM);
        }
    }
}
