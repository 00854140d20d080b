using System.Numerics;
using Lightfinger.Platform.Content;

namespace Lightfinger.Game.Characters;

/// <summary>One step of a scripted scenario.</summary>
public sealed class AnimationSubScenario
{
    public AnimationScenariosTypes animScenarioType;

    /// <summary>Carried in the data; nothing reads it.</summary>
    public float speed;

    /// <summary>
    /// For <see cref="AnimationScenariosTypes.Rotation"/>: the target orientation as Euler degrees, local to the
    /// officer's parent. For <see cref="AnimationScenariosTypes.Position"/>: the target world position.
    /// </summary>
    public Vector3 targetScenario;

    /// <summary>Seconds: the duration of a turn or walk, or the wait of the other kinds.</summary>
    [AllowedRange(0, 3600)]
    public float scenarioWaitTime;
}
