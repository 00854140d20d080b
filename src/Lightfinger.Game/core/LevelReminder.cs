using Lightfinger.Game.Presentation;
using Lightfinger.Platform.Content;

namespace Lightfinger.Game.Core;

/// <summary>
/// One short reminder of what to do next, shown once the objective has gone. The level's list is in order of
/// progress: the last entry whose conditions all hold is the one shown.
/// </summary>
public sealed class LevelReminder
{
    /// <summary>The words shown.</summary>
    [ShownIn(typeof(ObjectiveReminder), nameof(ObjectiveReminder.label))]
    public string text = string.Empty;

    /// <summary>Holds from this level stage on (the stage the level has reached, 0 at the start).</summary>
    public int fromStage;

    /// <summary>When true, holds only while the hand carries something.</summary>
    public bool whileCarrying;

    /// <summary>When true, holds only once all the level's targets are done.</summary>
    public bool afterTargets;

    /// <summary>When true, holds only once a cup of the level has been knocked down.</summary>
    public bool afterCupKnocked;
}
