using Lightfinger.Game.Core;

namespace Lightfinger.Game.Characters;

/// <summary>
/// How scenario characters hear the level's start and end. They subscribe when enabled and never
/// unsubscribe (the managers die with the scene), but only once per manager: a character disabled and
/// enabled again must not react twice.
/// </summary>
internal static class ScenarioEvents
{
    public static void SubscribeOnce(ref LevelsManager? subscribedTo, Action<bool> onLevelFinished)
    {
        var levels = LevelsManager.instance;
        if (levels is null || ReferenceEquals(levels, subscribedTo))
        {
            return;
        }

        subscribedTo = levels;
        levels._OnLevelFinished += onLevelFinished;
    }

    public static void SubscribeOnce(ref GameManager? subscribedTo, Action onGameStart)
    {
        var game = GameManager.instance;
        if (game is null || ReferenceEquals(game, subscribedTo))
        {
            return;
        }

        subscribedTo = game;
        game._OnGameStart += onGameStart;
    }
}
