namespace Lightfinger.Game.Core;

/// <summary>The game's state machine.</summary>
public enum GameState
{
    NotStarted = 0,
    Started = 1,
    GameOver = 2,
    GameFinished = 3,
}

/// <summary>The four full-screen panels.</summary>
public enum PanelType
{
    Menu = 0,
    GamePlay = 1,
    GameOver = 2,
    GameFinished = 3,
}
