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

    private int _shown = -1;

    // A label on the play panel, which shows once play starts, is written while the level loads.
    protected override void OnBuiltInactive() => Show();

    protected override void OnFirstFrame() => Show();

    private void Show()
    {
        var levels = LevelsManager.instance;
        if (label.IsAlive() && levels is not null && levels.currentLevelCount != _shown)
        {
            _shown = levels.currentLevelCount;
            label.Text = string.Format(CultureInfo.InvariantCulture, format, levels.currentLevelCount);
        }
    }
}
