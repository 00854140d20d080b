using Lightfinger.Platform.Animation;
using Lightfinger.Platform.Content;
using Lightfinger.Platform.Objects;
using Lightfinger.Platform.Routines;

namespace Lightfinger.Game.Characters;

/// <summary>
/// A generic character's animation switches, meant for animation events: a movement speed, a jump,
/// and configured states that play and, after their configured time, start over once.
/// </summary>
public sealed class CharacterAnimationController : Component
{
    // The parameter the animator knows by identifier 0: its movement speed (a float) and its jump (a trigger).
    private const int MovementParameterId = 0;

    public AnimationConfig[] animationConfigs = [];

    /// <summary>The own animator, taken on the first frame.</summary>
    [NonSerialized]
    public Animator? animator;

    [Bindable]
    public void SetMovement(float speed)
    {
        if (animator.IsAlive())
        {
            animator.SetFloat(MovementParameterId, speed);
        }
    }

    [Bindable]
    public void Jump()
    {
        if (animator.IsAlive())
        {
            animator.SetTrigger(MovementParameterId);
        }
    }

    /// <summary>Plays the state's animation if it has a config entry, and once more from its start after the entry's time.</summary>
    [Bindable]
    public void SetAnimationState(AnimationState state)
    {
        if (GetAnimationConfig(state) is not { } config)
        {
            return;
        }

        string name = GetStateName(state);
        if (animator.IsAlive())
        {
            animator.Play(name);
        }

        StartRoutine(ResetAnimationState(name, config.animationTime));
    }

    /// <summary>The first entry for <paramref name="state"/>, or null.</summary>
    public AnimationConfig? GetAnimationConfig(AnimationState state)
    {
        foreach (var config in animationConfigs)
        {
            if (config is not null && config.animationType == state)
            {
                return config;
            }
        }

        return null;
    }

    /// <summary>The animator state's name; unknown values name "Idle".</summary>
    public string GetStateName(AnimationState state) => state switch
    {
        AnimationState.Walk => "Walk",
        AnimationState.Run => "Run",
        AnimationState.Jump => "Jump",
        _ => "Idle",
    };

    protected override void OnFirstFrame() => animator = GameObject.GetComponent<Animator>();

    private IEnumerator<Wait> ResetAnimationState(string name, float seconds)
    {
        yield return Wait.Seconds(seconds);
        if (animator.IsAlive())
        {
            animator.Play(name);
        }
    }
}
