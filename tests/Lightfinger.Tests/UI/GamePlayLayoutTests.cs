using Lightfinger.Game.Core;
using Lightfinger.Hosting;
using Lightfinger.Platform.Content;
using Lightfinger.Platform.Objects;
using Lightfinger.Platform.Runtime;
using Lightfinger.Platform.UI;
using Lightfinger.Tests.Levels;

namespace Lightfinger.Tests.UI;

/// <summary>
/// The play screen's panels as the game scene lays them out on the portrait screens: the ones that can show at the same
/// moment never cover each other, as listed and as found in play.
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
            Assert.True(Apart(ra, rb), $"at {w}x{h} {a} {ra} overlaps {b} {rb}");
        }
    }

    /// <summary>
    /// The same rule over real play, the pairs found rather than listed: each frame of a level's winning proof, from its
    /// count-down on, the elements showing ("GO!", the objective's and the reminder's text once they have letters, the
    /// time pill, the level's number) never cover each other. The proposal shows its clock from "GO!" on; the break
    /// room shows it with the reminder once the coffee is down.
    /// </summary>
    [Theory]
    [InlineData("level_proposal", 540, 960)]
    [InlineData("level_proposal", 1080, 1920)]
    [InlineData("level_1", 540, 960)]
    [InlineData("level_cup", 1080, 1920)]
    public void PanelsShowingInPlay_DoNotOverlap(string level, int width, int height)
    {
        string[] elements = ["CountDown", "Objective/Text", "Time Left", "Reminder/Text", "Level Pill"];
        string dir = Directory.CreateTempSubdirectory("lightfinger-panels-").FullName;
        var overlaps = new List<string>();
        try
        {
            var state = ProofFrames.Play(dir, level, $"{level}/win.jsonl", (width, height), (runtime, frame, w, h) =>
            {
                // The game scene (and its interface) loads a few frames in.
                if (runtime.Scenes.AllScenes().SelectMany(s => s.Roots).SingleOrDefault(r => r.Name == "UI")?.Transform is not { } ui)
                {
                    return;
                }

                var showing = new List<(string Name, UiRect Rect)>();
                foreach (string name in elements)
                {
                    var element = ui.Find(GamePlay + name)!.GameObject;
                    bool shown = element.ActiveInHierarchy && (element.GetComponent<Label>() is not { } label || label.Text.Length > 0);
                    if (shown && UiTree.TryPlace(element, new ScreenInfo(w, h), out var rect, out _))
                    {
                        showing.Add((name, rect));
                    }
                }

                for (int i = 0; i < showing.Count; i++)
                {
                    for (int j = i + 1; j < showing.Count; j++)
                    {
                        if (!Apart(showing[i].Rect, showing[j].Rect))
                        {
                            overlaps.Add($"frame {frame}: {showing[i].Name} over {showing[j].Name}");
                        }
                    }
                }
            });

            Assert.Equal(GameState.GameFinished, state);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }

        Assert.True(overlaps.Count == 0, $"{overlaps.Count} times two elements showing in {level}'s play at {width}x{height} covered each other, the first: "
            + string.Join("; ", overlaps.Take(5)));
    }

    private static bool Apart(UiRect a, UiRect b) => a.X + a.Width <= b.X || b.X + b.Width <= a.X || a.Y + a.Height <= b.Y || b.Y + b.Height <= a.Y;

    private static UiRect Place(Transform ui, string name, int w, int h)
    {
        var element = ui.Find(GamePlay + name)?.GameObject;
        Assert.NotNull(element);
        Assert.True(UiTree.TryPlace(element, new ScreenInfo(w, h), out var rect, out _), $"{name} has no canvas above it");
        return rect;
    }
}
