using Lightfinger.Game.Core;
using Lightfinger.Game.Presentation;
using Lightfinger.Hosting;
using Lightfinger.Platform.Content;

namespace Lightfinger.Tests.Content;

/// <summary>
/// Validating the game's content refuses a text the player could not read whole: an objective or a reminder that,
/// wrapped with the game's font, needs more lines than its panel holds on a portrait screen (it rode over the panel's
/// top edge), or a word wider than the panel; and a scene's label whose own text would not fit it. Measured on a copy of
/// the game's content with one text changed.
/// </summary>
public sealed class LabelFitCheckTests : IDisposable
{
    private const string Objective = "Take the key. Unlock the cell door while the guard reads his board!";
    private const string Reminder = "Take the key from the hook";

    private readonly string _dir = Directory.CreateTempSubdirectory("lightfinger-fit-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>Rows: the text written in place of the shipped one, and the error it makes (empty: it fits).</summary>
    [Theory]
    // Three lines at 540x960, as shipped: it fits.
    [InlineData(Objective, Objective, "")]
    [InlineData(Objective, "Two conductors look up and down the carriage. Time your dash: grab the key, unlock the door!",
        "9: /Level 1/LevelController.levelObjectiveDescription: expected a text that fits /UI/Safe Area/GamePlay/Objective/Text at 540x960 in 3 lines, found one of 4 lines")]
    [InlineData(Reminder, "Now slip past the guard and unlock the cell door", "")]
    [InlineData(Reminder, "Take the key from the hook, keep clear of the guard's yellow light, then tiptoe to the cell door",
        "12: /Level 1/LevelController.reminders[0].text: expected a text that fits /UI/Safe Area/GamePlay/Reminder/Text at 540x960 in 2 lines, found one of 3 lines")]
    [InlineData(Objective, "Snatch the key: https://lightfinger.example/levels/prison-corridor/the-cell-door",
        "9: /Level 1/LevelController.levelObjectiveDescription: expected a text whose every word fits the width of /UI/Safe Area/GamePlay/Objective/Text at 540x960")]
    public void ALevelsText_IsRefused_WhenItWouldNotFitItsPanel(string shipped, string written, string error)
    {
        CopyGameContent();
        var level = Path.Combine(_dir, "levels", "level_1.json");
        var json = File.ReadAllText(level);
        Assert.Contains($"\"{shipped}\"", json);
        File.WriteAllText(level, json.Replace($"\"{shipped}\"", $"\"{written}\"", StringComparison.Ordinal));

        var errors = GameContentCheck.Validate(_dir, GameComponentTypes.Registry).Select(e => e.ToString()).ToList();

        if (error.Length == 0)
        {
            Assert.Empty(errors);
        }
        else
        {
            Assert.StartsWith($"{Path.GetFileName(_dir)}/levels/level_1.json:{error}", Assert.Single(errors));
        }
    }

    [Fact]
    public void ASceneLabelsOwnText_IsRefused_WhenItWouldNotFit()
    {
        CopyGameContent();
        var scene = Path.Combine(_dir, "scenes", "game.json");
        var json = File.ReadAllText(scene);
        Assert.Contains("\"Text\": \"PLAY\"", json);
        File.WriteAllText(scene, json.Replace("\"Text\": \"PLAY\"", "\"Text\": \"PLAY THE WHOLE CAMPAIGN\"", StringComparison.Ordinal));
        int line = File.ReadAllLines(scene).ToList().FindIndex(l => l.Contains("PLAY THE WHOLE CAMPAIGN", StringComparison.Ordinal)) + 1;

        var error = Assert.Single(GameContentCheck.Validate(_dir, GameComponentTypes.Registry));

        Assert.Equal($"{Path.GetFileName(_dir)}/scenes/game.json:{line}: /UI/Safe Area/Menu/Play/Label.Text: expected a text that fits /UI/Safe Area/Menu/Play at 540x960 in 1 line, found one of 3 lines", error.ToString());
    }

    /// <summary>
    /// The cards' words are the game's own, not content: every loss route's title and message fits the loss card (the
    /// guard-near title took two lines of one, over the card's top edge), and the last level's words fit its card.
    /// </summary>
    [Fact]
    public void TheCardsOwnWords_FitTheirCards()
    {
        var fit = new LabelFitCheck(ContentValidator.DefaultDirectory, GameComponentTypes.Registry);
        var lossTitle = new ShownInAttribute(typeof(LossCard), nameof(LossCard.title));
        var lossMessage = new ShownInAttribute(typeof(LossCard), nameof(LossCard.message));
        var texts = LossRoute.All.Append(null).Select(LossCardTexts.For)
            .SelectMany(t => new[] { (lossTitle, t.Title), (lossMessage, t.Message) })
            .Append((new ShownInAttribute(typeof(CampaignCompleteCard), nameof(CampaignCompleteCard.title)), CampaignCompleteCard.ClearedTitle))
            .Append((new ShownInAttribute(typeof(CampaignCompleteCard), nameof(CampaignCompleteCard.message)), CampaignCompleteCard.ClearedMessage))
            .Append((new ShownInAttribute(typeof(CampaignCompleteCard), nameof(CampaignCompleteCard.nextLabel)), CampaignCompleteCard.ClearedButton));

        var misfits = texts.Select(t => (t.Item2, Misfit: fit.Misfit(t.Item1, t.Item2))).Where(m => m.Misfit is not null).Select(m => $"\"{m.Item1}\": {m.Misfit}").ToList();

        Assert.True(misfits.Count == 0, string.Join("\n", misfits));
        // The check measures: the loss card's message box holds no more than a few lines.
        Assert.NotNull(fit.Misfit(lossMessage, string.Join(" ", Enumerable.Repeat("Keep the hand out of the cone.", 12))));
    }

    private void CopyGameContent()
    {
        foreach (var file in Directory.EnumerateFiles(ContentValidator.DefaultDirectory, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(_dir, Path.GetRelativePath(ContentValidator.DefaultDirectory, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
    }
}
