using Lightfinger.Game.Characters;
using Lightfinger.Platform.Content;

namespace Lightfinger.Game.Core;

/// <summary>
/// The game's state machine: not started, started, lost, won. Starts the level when the player asks
/// to play, shows the end panels after the outcome, and reloads the game scene for the next try.
/// </summary>
public sealed class GameManager : MonoSingleton<GameManager>
{
    private const float GameOverPanelDelaySeconds = 3f;

    /// <summary>Build index of the scene that <see cref="PlayNextLevel"/> loads.</summary>
    [AllowedRange(0f, 1f)]
    public int mainSceneId;

    /// <summary>When true, waking erases the whole settings store.</summary>
    public bool deleteData;

    /// <summary>Called at the end of <see cref="StartGame"/>, in the order added.</summary>
    public event Action? _OnGameStart;

    public GameState gameState { get; private set; } = GameState.NotStarted;

    public override void Init()
    {
        persistOnSceneLoad = false;
        base.Init();
    }

    /// <summary>Starts the level; refused only while already started.</summary>
    [Bindable]
    public void StartGame()
    {
        if (gameState == GameState.Started)
        {
            return;
        }

        gameState = GameState.Started;
        MenuManager.instance?.TogglePanel(PanelType.GamePlay, true);
        LevelsManager.instance?.StartCurrentLevel();
        _OnGameStart?.Invoke();
    }

    /// <summary>The level was lost: the game-over panel follows 3 seconds later.</summary>
    public void GameOver()
    {
        if (gameState != GameState.Started)
        {
            return;
        }

        gameState = GameState.GameOver;
        Invoke(nameof(DelayedGOUI), GameOverPanelDelaySeconds);
    }

    /// <summary>The level was won: the finished panel follows <paramref name="uiDelay"/> seconds later.</summary>
    public void GameFinished(float uiDelay)
    {
        if (gameState != GameState.Started)
        {
            return;
        }

        gameState = GameState.GameFinished;
        Invoke(nameof(DelayedGFUI), uiDelay);
    }

    /// <summary>Reloads the game scene; the saved level index decides which level it builds.</summary>
    [Bindable]
    public void PlayNextLevel()
    {
        ResetToDefaults();
        Runtime.Routines.StopAllGlobal();
        Runtime.Scenes.LoadScene(mainSceneId);
    }

    /// <summary>Clears the static events that outlive a scene, before their subscribers are destroyed.</summary>
    public static void ResetToDefaults()
    {
        LevelController.ClearStaticEvents();
        CupFallingAnimation.ClearStaticEvents();
    }

    /// <summary>Replaces the base's wake step: registration happens through the lookup.</summary>
    protected override void OnWake()
    {
        if (deleteData)
        {
            Runtime.Settings.DeleteAll();
        }
    }

    protected override void OnFirstFrame() => MenuManager.instance?.TogglePanel(PanelType.Menu, true);

    private void DelayedGOUI() => MenuManager.instance?.TogglePanel(PanelType.GameOver, true);

    private void DelayedGFUI() => MenuManager.instance?.TogglePanel(PanelType.GameFinished, true);
}
