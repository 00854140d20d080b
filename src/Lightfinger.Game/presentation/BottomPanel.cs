using Lightfinger.Game.Core;
using Lightfinger.Platform.Objects;
using Lightfinger.Platform.UI;

namespace Lightfinger.Game.Presentation;

/// <summary>
/// Marks a panel that lies over the bottom of the play screen (the objective, the reminder, the time pill, the
/// count-down's badge): while it shows, the camera keeps the characters who can catch the hand above its top edge, so
/// no panel hides one. Where the panel lies is worked out again only when the screen's size changes.
/// </summary>
public sealed class BottomPanel : Component
{
    private int _placedWidth;
    private int _placedHeight;
    private float _topBelowCentre = 1f;

    /// <summary>
    /// The highest top edge of the panels showing, as a share of the screen's half-height below its centre (negative
    /// above it); 1, the bottom edge, when none shows.
    /// </summary>
    internal static float HighestTopBelowCentre()
    {
        var shown = GameStatics.Get<Shown>().List;
        float line = 1f;
        for (int i = 0; i < shown.Count; i++)
        {
            line = MathF.Min(line, shown[i].TopBelowCentre());
        }

        return line;
    }

    // The panels show once play starts: the list they join is made while the level loads.
    protected override void OnBuiltInactive() => _ = GameStatics.Get<Shown>();

    protected override void OnEnabled() => GameStatics.Get<Shown>().List.Add(this);

    protected override void OnDisabled() => GameStatics.Get<Shown>().List.Remove(this);

    private float TopBelowCentre()
    {
        var screen = Runtime.Screen;
        if (screen.Width != _placedWidth || screen.Height != _placedHeight)
        {
            _placedWidth = screen.Width;
            _placedHeight = screen.Height;
            _topBelowCentre = screen.Height > 0 && UiTree.TryPlace(GameObject, screen, out var rect, out _)
                ? 1f - (2f * (rect.Y + rect.Height) / screen.Height)
                : 1f;
        }

        return _topBelowCentre;
    }

    private sealed class Shown
    {
        public readonly List<BottomPanel> List = new(8);
    }
}
