using Lightfinger.Hosting;
using Lightfinger.Platform.Content;
using Lightfinger.Platform.Objects;
using Lightfinger.Platform.Runtime;
using Lightfinger.Platform.UI;

namespace Lightfinger.Tests.UI;

/// <summary>
/// The play screen's panels as the game scene lays them out on the portrait screens: the ones that can show at the same
/// moment never cover each other.
/// </summary>
public sealed class GamePlayLayoutTests
{
    private const string GamePlay = "Safe Area/GamePlay/";

    /// <summary>
    /// Pairs shown together: "GO!" stays up for the first half second of play, when the time pill (her answer's
    /// clock) and the objective already show; the pill sits above the objective and, once it has gone, the reminder.
    /// </summary>
    [Theory]
    [InlineData("CountDown", "Time Left")]
    [InlineData("Objective", "Time Left")]
    [InlineData("Reminder", "Time Left")]
    [InlineData("CountDown", "Level Pill")]
    public void PanelsShownTogether_DoNotOverlap(string a, string b)
    {
        var scene = new ContentLibrary(new DirectoryContentFiles(ContentValidator.DefaultDirectory), GameComponentTypes.Registry).LoadScene("scenes/game");
        Assert.Empty(scene.Errors);
        var ui = scene.Roots.Single(r => r.Name == "UI").Transform;
        foreach (var (w, h) in new[] { (540, 960), (1080, 1920) })
        {
            var ra = Place(ui, a, w, h);
            var rb = Place(ui, b, w, h);
            bool apart = ra.X + ra.Width <= rb.X || rb.X + rb.Width <= ra.X || ra.Y + ra.Height <= rb.Y || rb.Y + rb.Height <= ra.Y;
            Assert.True(apart, $"at {w}x{h} {a} {ra} overlaps {b} {rb}");
        }
    }

    private static UiRect Place(Transform ui, string name, int w, int h)
    {
        var element = ui.Find(GamePlay + name)?.GameObject;
        Assert.NotNull(element);
        Assert.True(UiTree.TryPlace(element, new ScreenInfo(w, h), out var rect, out _), $"{name} has no canvas above it");
        return rect;
    }
}
