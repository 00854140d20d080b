using Lightfinger.Platform.Content;

namespace Lightfinger.Game.Characters;

/// <summary>The movement states a generic character can be put in.</summary>
public enum AnimationState
{
    Idle = 0,
    Walk = 1,
    Run = 2,
    Jump = 3,
}

/// <summary>How long a state plays before <see cref="CharacterAnimationController"/> restarts it.</summary>
[Serializable]
public sealed class AnimationConfig
{
    public AnimationState animationType;

    /// <summary>Seconds.</summary>
    [AllowedRange(0, 3600)]
    public float animationTime = 1f;
}
