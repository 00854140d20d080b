using Lightfinger.Game.Hand;
using Lightfinger.Game.Presentation;
using Lightfinger.Platform.Audio;
using Lightfinger.Platform.Content;
using Lightfinger.Platform.Objects;
using Lightfinger.Platform.Rendering;
using Lightfinger.Platform.Services;

namespace Lightfinger.Game.Core;

/// <summary>
/// Chooses the level from the saved index, builds it, starts it and settles its end: the single place
/// where a level is won or lost, where progress is saved and where level events reach analytics.
/// </summary>
public sealed class LevelsManager : MonoSingleton<LevelsManager>
{
    /// <summary>The alarm colour the officers' vision rays take.</summary>
    public Color visionRayRedColor = new(1f, 0.15f, 0.1f, 0.55f);

    /// <summary>The level templates in play order.</summary>
    public List<LevelModel> levelModels = new();

    /// <summary>When 0 or more, this entry is played instead of the saved index.</summary>
    [AllowedRange(-1f, 3f)]
    public int overrideLevelIndex = -1;

    [NonSerialized]
    public LevelModel? currentLevelModel;

    [NonSerialized]
    public int lvlIndex;

    [NonSerialized]
    public bool didFinish;

    [NonSerialized]
    public int currentLevelCount;

    /// <summary>How the level was lost (a <see cref="LossRoute"/> word); null until a loss that named its route.</summary>
    [NonSerialized]
    public string? lossRoute;

    /// <summary>
    /// A vision ray has caught the hand and is flashing before it loses the level: the level can no longer be won,
    /// so a grab in that second does not outrun the alarm.
    /// </summary>
    [NonSerialized]
    public bool catchPending;

    /// <summary>Called once per level from <see cref="LevelFinished"/> with true when the player won.</summary>
    public event Action<bool>? _OnLevelFinished;

    private LevelController? Controller => currentLevelModel?.levelController is { } c && c.IsAlive() ? c : null;

    public override void Init()
    {
        persistOnSceneLoad = false;
        base.Init();
    }

    /// <summary>Starts the level and reports it.</summary>
    public void StartCurrentLevel()
    {
        if (Controller is not { } controller)
        {
            Runtime.Log.Error("Current level not set!");
            return;
        }

        controller.StartLevel();
        SessionManager.instance?.LogGameStarted(currentLevelCount);
    }

    /// <summary>True once the last level of the list has been won in this scene: the next one is the first again.</summary>
    public bool ClearedTheCampaign => didFinish && lossRoute is null && levelModels.Count > 0 && lvlIndex >= levelModels.Count
        && GameManager.instance?.gameState == GameState.GameFinished;

    public int GetCurrentLevelsTargetCount() => Controller?.targetCount ?? -1;

    public void SetCurrentLevelInfo() => Controller?.ShowInfoMessage();

    public void UpdateLevelStateConfig(int levelStateConfigIndex, bool noAnim) =>
        Controller?.UpdateLevelStateConfig(levelStateConfigIndex, noAnim);

    /// <summary>A cup of the current level has been knocked down.</summary>
    public void CupKnocked()
    {
        if (Controller is { } controller)
        {
            controller.cupKnocked = true;
        }
    }

    public bool DidAchiveAllLevelTargets() => Controller?.DidFinishLevelTarget() ?? false;

    public void StopCharacterAnim()
    {
    }

    /// <summary>Counts one completed target of the current level.</summary>
    public void _OnTargetAchivedActionCall() => Controller?._OnTargetAchivedActionCall();

    /// <summary>Ends the level; only the first report of a level counts. A loss reported here names no route.</summary>
    public void LevelFinished(bool didPlayerWin) => Finish(didPlayerWin, null);

    /// <summary>Ends the level as lost by <paramref name="route"/> (a <see cref="LossRoute"/> word); only the first report of a level counts.</summary>
    public void LevelLost(string route) => Finish(false, route);

    private void Finish(bool didPlayerWin, string? route)
    {
        if (didFinish || (didPlayerWin && catchPending) || Controller is not { } controller)
        {
            return;
        }

        didFinish = true;
        lossRoute = didPlayerWin ? null : route;
        Runtime.Audio.Play(didPlayerWin ? Sounds.WinJingle : Sounds.LossSting);
        controller.LevelFinished(didPlayerWin);
        _OnLevelFinished?.Invoke(didPlayerWin);
        MovingHandController.instance?.SetGameFinish(didPlayerWin);
        if (!didPlayerWin)
        {
            GameManager.instance?.GameOver();
            SessionManager.instance?.LogGameEnded(currentLevelCount, false, 0, lossRoute);
            return;
        }

        lvlIndex++;
        Runtime.Settings.SetInt(TextResources.KEY_GAME_LEVEL_INDEX, lvlIndex);
        // The number only counts up; at the largest one it stays rather than wrapping negative.
        if (currentLevelCount < int.MaxValue)
        {
            currentLevelCount++;
        }

        Runtime.Settings.SetInt(TextResources.KEY_GAME_LEVEL, currentLevelCount);
        SessionManager.instance?.LogGameEnded(currentLevelCount, true, controller.targetCount);
        GameManager.instance?.GameFinished(controller.uiDelay);
    }

    /// <summary>Replaces the base's wake step: chooses and builds the level.</summary>
    protected override void OnWake()
    {
        int saved = Runtime.Settings.GetInt(TextResources.KEY_GAME_LEVEL_INDEX, 0);
        int index = overrideLevelIndex >= 0 ? overrideLevelIndex : saved;

        // A saved index below zero can only come from an edited settings file: start over like one past the end.
        if (index < 0)
        {
            Runtime.Log.Warning($"Saved level index {index} is below 0; starting from the first level.");
        }

        if (index < 0 || index >= levelModels.Count)
        {
            index = 0;
        }

        lvlIndex = index;
        if (index < levelModels.Count && levelModels[index] is { levelObj: { IsDestroyed: false } authored } entry
            && Runtime.LoadTemplate(authored) is { } template)
        {
            var level = Runtime.Instantiate(template, Transform);
            currentLevelModel = new LevelModel
            {
                levelName = entry.levelName,
                levelObj = level,
                levelController = level.GetComponent<LevelController>(),
            };
        }
        else
        {
            // No playable template: the level stays unset and starting it reports so.
            Runtime.Log.Error("No level template to play at index " + index + ".");
        }

        currentLevelCount = Runtime.Settings.GetInt(TextResources.KEY_GAME_LEVEL, 1);
        if (currentLevelCount < 1)
        {
            // Only an edited settings file holds one; the number shown and logged counts from 1.
            Runtime.Log.Warning($"Saved level number {currentLevelCount} is below 1; counting from level 1.");
            currentLevelCount = 1;
        }

        SessionManager.instance?.PrepareLevelNames(currentLevelCount);
    }
}
