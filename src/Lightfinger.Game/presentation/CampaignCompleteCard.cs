using Lightfinger.Game.Core;
using Lightfinger.Platform.Objects;
using Lightfinger.Platform.UI;

namespace Lightfinger.Game.Presentation;

/// <summary>
/// The level-complete card after the campaign's last level: when it is shown and that level was the last of the list,
/// it says so ("All cleared!") and its button offers to play them all again; the saved index wraps to the first
/// level at the next load, as it always has. After any other level the card keeps its words.
/// </summary>
public sealed class CampaignCompleteCard : Component
{
    public const string ClearedTitle = "All cleared!";
    public const string ClearedMessage = "You cleared every level.\nCan you do it all again?";
    public const string ClearedButton = "Play again";

    public Label? title;
    public Label? message;

    /// <summary>The label of the button that goes on to the next level.</summary>
    public Label? nextLabel;

    // The card shows at the campaign's end: room for its words in its labels is made while the level loads.
    protected override void OnBuiltInactive()
    {
        title?.Reserve(System.Text.Encoding.UTF8.GetByteCount(ClearedTitle));
        message?.Reserve(System.Text.Encoding.UTF8.GetByteCount(ClearedMessage));
        nextLabel?.Reserve(System.Text.Encoding.UTF8.GetByteCount(ClearedButton));
    }

    protected override void OnEnabled()
    {
        if (LevelsManager.instance is not { } levels || !levels.ClearedTheCampaign)
        {
            return;
        }

        SetText(title, ClearedTitle);
        SetText(message, ClearedMessage);
        SetText(nextLabel, ClearedButton);
    }

    private static void SetText(Label? label, string text)
    {
        if (label.IsAlive())
        {
            label.Text = text;
        }
    }
}
