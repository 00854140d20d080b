using Lightfinger.Platform.Content;

namespace Lightfinger.Hosting;

/// <summary>
/// The whole check of a content folder the game could play: every file (<see cref="ContentValidator"/>), every sound the
/// game's code plays, and every text the player reads fitting its label (<see cref="LabelFitCheck"/>): the levels'
/// texts as they are read, then the scenes' own labels.
/// </summary>
internal static class GameContentCheck
{
    public static IReadOnlyList<ContentError> Validate(string dir, ComponentTypeRegistry types)
    {
        var fit = new LabelFitCheck(dir, types);
        var errors = ContentValidator.ValidateDirectory(dir, types, GameSounds.Names, fit);
        return Directory.Exists(dir) ? [.. errors, .. fit.SceneLabelMisfits()] : errors;
    }
}
