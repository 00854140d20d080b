using Lightfinger.Platform.Content;

namespace Lightfinger.Game.Characters;

/// <summary>A scripted scenario of an officer: its steps, played in list order.</summary>
public sealed class AnimationScenarios
{
    /// <summary>A label for the level author; nothing reads it.</summary>
    public string scenarioName = string.Empty;

    /// <summary>The steps in play order.</summary>
    [PreviouslyNamed("snimationSubScenarios")]
    public List<AnimationSubScenario> animationSubScenarios = new();
}
