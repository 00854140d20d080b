/*
 * Drives a started game through starts, outcomes, panel toggles and reloads, and checks the
 * resulting state, visible panels, raised events and saved settings. Each test builds its own
 * GameFlowFixture, calls the game, menu or level objects directly, and then lets simulated frames
 * or seconds pass before it asserts. Delayed panels are checked just before and just after their
 * due time, so the amounts of simulated time are part of what is tested.
 */
using Lightfinger.Game.Core;
using Lightfinger.Platform.Services;
using Lightfinger.Tests.Support;

namespace Lightfinger.Tests.Core;

public sealed class GameStateTests
{
    [Fact]
    public void GameScene_OpensOnTheMenu_NotStarted()
    {
        using var f = GameFlowFixture.Started();
        Assert.Equal(GameState.NotStarted, f.Game.gameState);
        Assert.True(f.Shown(PanelType.Menu));
        Assert.False(f.Shown(PanelType.GamePlay));
        Assert.False(f.Shown(PanelType.GameOver));
        Assert.False(f.Shown(PanelType.GameFinished));
    }

    [Fact]
    public void StartGame_ShowsGameplay_StartsTheLevelOnce_AndRaisesGameStart()
    {
        using var f = GameFlowFixture.Started();
        int starts = 0;
        f.Game._OnGameStart += () => starts++;

        // Two starts are requested in a row, one through the menu and one directly. Together they
        // may raise _OnGameStart once and report one Start event, so a start while already started
        // has no effect.
        f.Menu.PlayGame();
        f.Game.StartGame();
        f.Runtime.Frames(1);

        Assert.Equal(GameState.Started, f.Game.gameState);
        Assert.True(f.Shown(PanelType.GamePlay));
        Assert.False(f.Shown(PanelType.Menu));
        Assert.Equal(1, starts);
        Assert.Single(f.Events, e => e.Status == ProgressionStatus.Start);
    }

    [Fact]
    public void OutcomesBeforeTheStart_ChangeNothing()
    {
        using var f = GameFlowFixture.Started();
        f.Game.GameOver();
        f.Game.GameFinished(0f);
        // Four seconds outlasts the three-second wait of the game over panel, so a panel wrongly
        // scheduled before the start would be visible by now.
        f.Seconds(4f);

        Assert.Equal(GameState.NotStarted, f.Game.gameState);
        Assert.True(f.Shown(PanelType.Menu));
        Assert.False(f.Shown(PanelType.GameOver));
        Assert.False(f.Shown(PanelType.GameFinished));
    }

    [Fact]
    public void GameOverThenGameFinished_ShowsOnlyTheGameOverPanel_ThreeSecondsLater()
    {
        using var f = GameFlowFixture.Started();
        f.Game.StartGame();
        f.Game.GameOver();
        f.Game.GameFinished(0f);

        // 2.9 seconds and then 3.1 seconds in total bracket the three-second delay. GameFinished
        // was called with no delay, so had it been accepted after the loss, its panel would be
        // showing already.
        f.Seconds(2.9f);
        Assert.False(f.Shown(PanelType.GameOver));
        f.Seconds(0.2f);
        Assert.True(f.Shown(PanelType.GameOver));
        Assert.False(f.Shown(PanelType.GameFinished));
        Assert.False(f.Shown(PanelType.GamePlay));
        Assert.Equal(GameState.GameOver, f.Game.gameState);
    }

    [Fact]
    public void GameFinished_ShowsTheFinishedPanelAfterTheLevelsDelay()
    {
        using var f = GameFlowFixture.Started();
        f.Game.StartGame();
        f.Game.GameFinished(1.5f);
        f.Seconds(1.4f);
        Assert.False(f.Shown(PanelType.GameFinished));
        f.Seconds(0.2f);
        Assert.True(f.Shown(PanelType.GameFinished));
        Assert.Equal(GameState.GameFinished, f.Game.gameState);

        // A new start is accepted from an end state.
        f.Game.StartGame();
        Assert.Equal(GameState.Started, f.Game.gameState);
    }

    [Fact]
    public void TogglePanelHide_HidesOnlyThatPanel_AndUnknownPanelsDoNothing()
    {
        using var f = GameFlowFixture.Started();
        f.Menu.TogglePanel(PanelType.GameOver, true);
        // Activated directly, because TogglePanel would hide the other panels: showing GameOver
        // above is what makes the menu invisible at the end. GamePlay must then survive both the
        // hide and the unknown value 7.
        f.Panel(PanelType.GamePlay).SetActive(true);

        f.Menu.TogglePanel(PanelType.GameOver, false);
        f.Menu.TogglePanel((PanelType)7, true);

        Assert.False(f.Shown(PanelType.GameOver));
        Assert.True(f.Shown(PanelType.GamePlay));
        Assert.False(f.Shown(PanelType.Menu));
    }

    [Fact]
    public void ReplayAndNext_ResetTheStaticEvents_AndReloadTheGameScene()
    {
        using var f = GameFlowFixture.Started();
        var firstLevel = f.Level;
        f.Game.StartGame();
        int stale = 0;
        LevelController._OnTargetAchived += _ => stale++;

        f.Menu.ReplayLevel();
        f.Runtime.Frames(2);

        Assert.False(Lightfinger.Platform.Objects.ObjectExtensions.IsAlive(firstLevel));
        Assert.Equal(GameState.NotStarted, f.Game.gameState);
        Assert.True(f.Shown(PanelType.Menu));
        // The handler added before the reload must not hear a target achieved after it. The counts
        // of one below show that the new scene has subscribed again and nothing was left over.
        f.Levels._OnTargetAchivedActionCall();
        Assert.Equal(0, stale);
        Assert.Equal((1, 1), LevelController.StaticSubscriberCounts);
    }

    [Fact]
    public void DeleteData_ErasesProgressAtTheNextLoad_ButTheLevelChosenInThatLoadStays()
    {
        using var f = GameFlowFixture.Started(
            configureGame: g => g.deleteData = true,
            presetSettings: s =>
            {
                s.SetInt(TextResources.KEY_GAME_LEVEL_INDEX, 2);
                s.SetInt(TextResources.KEY_GAME_LEVEL, 5);
            });

        // The saved index 2 still picks the level, although the key is already gone after the same
        // load. The reload finds no saved index and so plays Level0.
        Assert.Equal("Level2", f.CurrentLevelName);
        Assert.False(f.Settings.HasKey(TextResources.KEY_GAME_LEVEL_INDEX));
        f.Reload();
        Assert.Equal("Level0", f.CurrentLevelName);
    }
}
