using Lightfinger.Game.Core;
using Lightfinger.Platform.Objects;
using Lightfinger.Platform.UI;

namespace Lightfinger.Game.Presentation;

/// <summary>
/// The game-over card: when it is shown it says, in a title and a line below it, how the level was lost
/// (<see cref="LevelsManager.lossRoute"/>); a loss without a route keeps the general words.
/// </summary>
public sealed class LossCard : Component
{
    public Label? title;
    public Label? message;

    protected override void OnEnabled() => Show(LevelsManager.instance?.lossRoute);

    /// <summary>Writes the words for <paramref name="route"/> into the card.</summary>
    public void Show(string? route)
    {
        var (heading, line) = LossCardTexts.For(route);
        if (title.IsAlive())
        {
            title.Text = heading;
        }

        if (message.IsAlive())
        {
            message.Text = line;
        }
    }
}
