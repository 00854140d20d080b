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

    // The card shows at a loss: room for each route's words in its labels is made while the level loads.
    protected override void OnBuiltInactive()
    {
        Reserve(null);
        foreach (var route in LossRoute.All)
        {
            Reserve(route);
        }
    }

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

    private void Reserve(string? route)
    {
        var (heading, line) = LossCardTexts.For(route);
        title?.Reserve(System.Text.Encoding.UTF8.GetByteCount(heading));
        message?.Reserve(System.Text.Encoding.UTF8.GetByteCount(line));
    }
}
