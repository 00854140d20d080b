/*
 * Checks how the level manager picks a level template, counts levels and saves progress when a
 * round ends. Tests build a game through GameFlowFixture.Started, whose callbacks preset saved
 * settings or level configuration before play, and then end the round with LevelFinished or
 * LevelLost. Two values are saved side by side: a zero-based template index, which can run past
 * the end, and a level number, which starts at one and keeps rising. Outcomes are read from the
 * settings, the recorded events, the game state and the log, and Reload shows which template the
 * saved index leads to.
 */
using Lightfinger.Game.Core;
using Lightfinger.Platform.Services;
using Lightfinger.Tests.Support;

namespace Lightfinger.Tests.Core;

public sealed class LevelProgressionTests
{
    [Fact]
    public void FreshInstall_PlaysTheFirstTemplateAsLevelOne_AndAWinSavesAndReportsTheNextNumber()
    {
        // The target count of 2 matches the score expected on the Complete event below.
        using var f = GameFlowFixture.Started(configureLevel: (c, _) => c.targetCount = 2);
        Assert.Equal("Level0", f.CurrentLevelName);
        Assert.Equal(1, f.Levels.currentLevelCount);

        f.Game.StartGame();
        f.Levels.LevelFinished(true);

        // The win moves the index from 0 to 1 and the number from 1 to 2. The fallback of -1 makes
        // a missing key fail the check.
        Assert.Equal(1, f.Settings.GetInt(TextResources.KEY_GAME_LEVEL_INDEX, -1));
        Assert.Equal(2, f.Settings.GetInt(TextResources.KEY_GAME_LEVEL, -1));
        Assert.Equal(GameState.GameFinished, f.Game.gameState);
        // Start carries the number being played, while Complete carries the number already raised
        // by the win, hence level_1 followed by level_2.
        Assert.Equal(
            new[] { (ProgressionStatus.Start, "level_1", -1), (ProgressionStatus.Complete, "level_2", 2) },
            f.Events.Select(e => (e.Status, e.Level, e.Score)));
        Assert.All(f.Events, e => Assert.Equal(string.Empty, e.SubLevel));

        f.Reload();
        Assert.Equal("Level1", f.CurrentLevelName);
        Assert.Equal(2, f.Levels.currentLevelCount);
    }

    [Fact]
    public void SavedIndexPastTheEnd_PlaysTheFirstTemplate_AndTheNumberKeepsCounting()
    {
        // The fixture's default templates end at Level2, so a saved index of 3 is the first one
        // past the end.
        using var f = GameFlowFixture.Started(presetSettings: s =>
        {
            s.SetInt(TextResources.KEY_GAME_LEVEL_INDEX, 3);
            s.SetInt(TextResources.KEY_GAME_LEVEL, 4);
        });
        Assert.Equal("Level0", f.CurrentLevelName);
        Assert.Equal(0, f.Levels.lvlIndex);
        // The fallback to index 0 lives only in memory; loading does not rewrite the saved 3. The
        // win then saves 0 + 1 = 1, not 3 + 1, while the number goes from 4 to 5.
        Assert.Equal(3, f.Settings.GetInt(TextResources.KEY_GAME_LEVEL_INDEX, -1));

        f.Game.StartGame();
        f.Levels.LevelFinished(true);
        Assert.Equal(1, f.Settings.GetInt(TextResources.KEY_GAME_LEVEL_INDEX, -1));
        Assert.Equal(5, f.Settings.GetInt(TextResources.KEY_GAME_LEVEL, -1));
    }

    /// <summary>
    /// The first case is the last increment that fits in an int. In the second, an unchecked
    /// increment would wrap to int.MinValue, so the number has to stay where it is.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue - 1, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue)]
    public void WinAtTheLargestLevelNumber_StaysThere_InsteadOfTurningNegative(int saved, int next)
    {
        using var f = GameFlowFixture.Started(presetSettings: s => s.SetInt(TextResources.KEY_GAME_LEVEL, saved));

        f.Game.StartGame();
        f.Levels.LevelFinished(true);

        Assert.Equal(next, f.Levels.currentLevelCount);
        Assert.Equal(next, f.Settings.GetInt(TextResources.KEY_GAME_LEVEL, -1));
        Assert.Equal("level_" + next, f.Events.Last().Level);
    }

    [Fact]
    public void NegativeSavedIndex_PlaysTheFirstTemplate_WithAWarning()
    {
        // A negative index would be out of range as a template lookup, so it is replaced by 0 and
        // the rejected value is named in the warning.
        using var f = GameFlowFixture.Started(presetSettings: s => s.SetInt(TextResources.KEY_GAME_LEVEL_INDEX, -2));
        Assert.Equal("Level0", f.CurrentLevelName);
        Assert.Equal(0, f.Levels.lvlIndex);
        Assert.True(f.Log.Contains(LogLevel.Warning, "Saved level index -2 is below 0; starting from the first level."));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    [InlineData(int.MinValue)]
    public void SavedLevelNumberBelowOne_CountsFromOne_WithAWarning(int saved)
    {
        using var f = GameFlowFixture.Started(presetSettings: s => s.SetInt(TextResources.KEY_GAME_LEVEL, saved));

        Assert.Equal(1, f.Levels.currentLevelCount);
        Assert.True(f.Log.Contains(LogLevel.Warning, $"Saved level number {saved} is below 1; counting from level 1."));
        f.Game.StartGame();
        f.Levels.LevelFinished(true);
        // Counting resumes from the corrected 1, so a saved -5 becomes 2 after a win and not -4.
        Assert.Equal(2, f.Settings.GetInt(TextResources.KEY_GAME_LEVEL, -1));
    }

    [Fact]
    public void Loss_SavesNothing_ReportsTheCurrentNumberWithScoreZero_AndReplayBuildsTheSameTemplate()
    {
        using var f = GameFlowFixture.Started(presetSettings: s =>
        {
            s.SetInt(TextResources.KEY_GAME_LEVEL_INDEX, 1);
            s.SetInt(TextResources.KEY_GAME_LEVEL, 7);
        });
        f.Game.StartGame();
        f.Levels.LevelFinished(false);
        f.Levels.LevelFinished(true); // a late win is ignored

        Assert.Equal(GameState.GameOver, f.Game.gameState);
        Assert.Equal(1, f.Settings.GetInt(TextResources.KEY_GAME_LEVEL_INDEX, -1));
        Assert.Equal(7, f.Settings.GetInt(TextResources.KEY_GAME_LEVEL, -1));
        // A loss leaves the number alone, so both events say level_7, and the ignored late win
        // adds no third event.
        Assert.Equal(
            new[] { (ProgressionStatus.Start, "level_7", -1), (ProgressionStatus.Fail, "level_7", 0) },
            f.Events.Select(e => (e.Status, e.Level, e.Score)));

        f.Reload();
        Assert.Equal("Level1", f.CurrentLevelName);
    }

    [Fact]
    public void LossWithARoute_ReportsItOnTheFailEvent_AndOnlyTheFirstReportCounts()
    {
        using var f = GameFlowFixture.Started();
        f.Game.StartGame();

        // LevelLost both records the route and ends the round. The second route and the plain loss
        // after it therefore change nothing, and just one Fail event is sent.
        f.Levels.LevelLost(LossRoute.Woken);
        f.Levels.LevelLost(LossRoute.Contact);
        f.Levels.LevelFinished(false);

        Assert.Equal(LossRoute.Woken, f.Levels.lossRoute);
        Assert.Equal(
            new[] { (ProgressionStatus.Start, (string?)null), (ProgressionStatus.Fail, LossRoute.Woken) },
            f.Events.Select(e => (e.Status, e.Route)));
    }

    [Fact]
    public void WinAfterNoLoss_CarriesNoRoute_AndALateRouteIsIgnored()
    {
        using var f = GameFlowFixture.Started();
        f.Game.StartGame();

        f.Levels.LevelFinished(true);
        // The round is already won here, so the route must be neither stored nor sent, and the
        // state must stay GameFinished.
        f.Levels.LevelLost(LossRoute.Seen);

        Assert.Null(f.Levels.lossRoute);
        Assert.All(f.Events, e => Assert.Null(e.Route));
        Assert.Equal(GameState.GameFinished, f.Game.gameState);
    }

    [Fact]
    public void OverrideIndex_PlaysThatTemplateWhateverIsSaved_AndAWinStillSavesTheNextIndex()
    {
        using var f = GameFlowFixture.Started(configureLevels: l => l.overrideLevelIndex = 2);
        Assert.Equal("Level2", f.CurrentLevelName);
        f.Game.StartGame();
        f.Levels.LevelFinished(true);
        // The saved index follows the template actually played: 2 + 1 = 3. That is past the last
        // default template, which a load without an override answers with Level0.
        Assert.Equal(3, f.Settings.GetInt(TextResources.KEY_GAME_LEVEL_INDEX, -1));
    }

    [Fact]
    public void OverridePastTheEnd_FallsBackToTheFirstTemplate()
    {
        // With two templates the valid indexes are 0 and 1, so an override is range-checked just
        // as a saved index is.
        using var f = GameFlowFixture.Started(levelCount: 2, configureLevels: l => l.overrideLevelIndex = 3);
        Assert.Equal("Level0", f.CurrentLevelName);
    }

    [Fact]
    public void NoLevelTemplates_LogTheErrors_AndTheForwardingOperationsReturnNeutralValues()
    {
        // Without a current level, starting and finishing must not throw, save an index or send
        // any event; the target queries answer -1 and false.
        using var f = GameFlowFixture.Started(levelCount: 0);
        f.Game.StartGame();
        f.Levels.LevelFinished(true);

        Assert.Contains("Current level not set!", f.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message));
        Assert.Equal(-1, f.Levels.GetCurrentLevelsTargetCount());
        Assert.False(f.Levels.DidAchiveAllLevelTargets());
        Assert.False(f.Settings.HasKey(TextResources.KEY_GAME_LEVEL_INDEX));
        Assert.Empty(f.Events);
    }

    [Fact]
    public void LevelFinished_RaisesTheLevelFinishedEventOnce_BeforeTheStateChanges()
    {
        using var f = GameFlowFixture.Started();
        var seen = new List<(bool Won, GameState State)>();
        // The handler samples the game state at the moment it is called. Seeing Started proves
        // that listeners run before the switch to GameFinished, and a single entry proves that the
        // second finish raised nothing.
        f.Levels._OnLevelFinished += won => seen.Add((won, f.Game.gameState));
        f.Game.StartGame();

        f.Levels.LevelFinished(true);
        f.Levels.LevelFinished(false);

        Assert.Equal(new[] { (true, GameState.Started) }, seen);
    }
}
