using Lightfinger.Game.Presentation;
using Lightfinger.Hosting;
using Lightfinger.Hosting.Proofs;
using Lightfinger.Platform.Content;

namespace Lightfinger.Tests.Levels;

/// <summary>
/// Winning the campaign's last level shows a moment of completion on the level-complete card; winning any other
/// level keeps its usual words. The saved index is written one past the end either way (the next load wraps it).
/// </summary>
public sealed class CampaignEndPlaythroughTests
{
    private const string Card = "/UI/Safe Area/GameFinished";

    private static List<string> Campaign()
    {
        var files = new DirectoryContentFiles(ContentValidator.DefaultDirectory);
        return [.. CampaignLevels.Read(files, new ContentLibrary(files, GameComponentTypes.Registry).Project)];
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WinningTheLastLevel_SaysAllLevelsCleared_AndOthersSayLevelComplete(bool last)
    {
        var campaign = Campaign();
        int index = last ? campaign.Count - 1 : 0;
        using var run = ScriptedLevelRun.Play(campaign[index], "win", 1500);

        Assert.Equal("GameFinished", run.GameState);
        Assert.True(run.Active(Card), "the level-complete card is up");
        string Text(string path) => run.Fields(Card + path, "Label").GetProperty("Text").GetString()!;
        Assert.Equal(last, Text("/Card/Title") == CampaignCompleteCard.ClearedTitle);
        Assert.Equal(last, Text("/Card/Message") == CampaignCompleteCard.ClearedMessage);
        Assert.Equal(last ? CampaignCompleteCard.ClearedButton : "Next", Text("/Next"));
        if (!last)
        {
            Assert.Equal("Level complete!", Text("/Card/Title"));
        }

        Assert.Equal(index + 1, run.Settings().GetProperty("Key_LevelIndex").GetInt32());
    }
}
