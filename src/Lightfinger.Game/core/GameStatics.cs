using Lightfinger.Platform.Runtime;

namespace Lightfinger.Game.Core;

/// <summary>
/// Where the game's statics (singleton state, static events) live: in the game whose frame runs on
/// this thread, so two games in one process never share them.
/// </summary>
internal static class GameStatics
{
    /// <summary>The game running on this thread; throws when there is none (a use outside every frame).</summary>
    public static GameRuntime Runtime =>
        GameRuntime.Current ?? throw new InvalidOperationException("No game is running on this thread");

    /// <summary>The running game's single <typeparamref name="T"/>.</summary>
    public static T Get<T>()
        where T : class, new() => Runtime.Statics.Get<T>();
}
