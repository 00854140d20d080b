namespace Lightfinger.Game.Core;

/// <summary>Something in a level that loses it when its time runs out: the time-left bar shows it while it runs.</summary>
public interface ILevelClock
{
    /// <summary>
    /// True while the clock runs and its end would still lose the level, with the seconds left (0 or more) and the
    /// seconds it runs in all; false otherwise.
    /// </summary>
    bool TryGetTimeLeft(out float secondsLeft, out float totalSeconds);
}
