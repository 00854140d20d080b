using System.Globalization;
using Lightfinger.Game.Core;
using Lightfinger.Platform.Objects;
using Lightfinger.Platform.UI;

namespace Lightfinger.Game.Presentation;

/// <summary>Writes the player's level number into a UI text element when the game scene opens.</summary>
public sealed class LevelNumberLabel : Component
{
    public Label? label;

    /// <summary>The text, with {0} standing for the level number.</summary>
    public string format = "Level {0}";

    protected override void OnFirstFrame()
    {
        var levels = LevelsManager.instance;
        if (label.IsAlive() && levels is not null)
        {
            label.Text = string.Format(CultureInfo.InvariantCulture, format, levels.currentLevelCount);
        }
    }
}
