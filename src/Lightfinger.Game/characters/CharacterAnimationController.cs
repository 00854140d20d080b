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

    private readonly ResetAnimationState _reset = new();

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

        var reset = _reset.InUse ? new ResetAnimationState() : _reset;
        reset.Begin(this, name, config.animationTime);
        StartRoutine(reset);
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

    /// <summary>
    /// After <c>seconds</c>, plays the state <c>name</c> again from its start. Kept, as a state set in play starts it (no
    /// allocation when it starts).
    /// </summary>
    private sealed class ResetAnimationState : KeptRoutine
    {
        private CharacterAnimationController? _owner;
        private string _name = "";
        private float _seconds;

        public void Begin(CharacterAnimationController owner, string name, float seconds)
        {
            Started();
            _owner = owner;
            _name = name;
            _seconds = seconds;
        }

        public override bool MoveNext()
        {
            if (_owner is not { } o)
            {
                return false;
            }

            if (Step == 0)
            {
                Step = 1;
                Current = Wait.Seconds(_seconds);
                return true;
            }

            if (o.animator.IsAlive())
            {
                o.animator.Play(_name);
            }

            return false;
        }

        protected override void OnEnded() => _owner = null;
    }
}
