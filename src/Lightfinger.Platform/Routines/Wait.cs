namespace Lightfinger.Platform.Routines;

/// <summary>
/// What a routine waits for before its next step: one frame, or a number of seconds of game time.
/// A value type, so a waiting routine costs no allocation.
/// </summary>
public readonly struct Wait
{
    private Wait(float seconds, bool isSeconds)
    {
        DurationSeconds = seconds;
        IsSeconds = isSeconds;
    }

    /// <summary>Resume in the next frame's routine phase.</summary>
    public static Wait NextFrame => default;

    /// <summary>Seconds to wait; meaningful when <see cref="IsSeconds"/>.</summary>
    public float DurationSeconds { get; }

    public bool IsSeconds { get; }

    /// <summary>
    /// Resume in the first routine phase, at least one frame later, whose game time has reached the
    /// time of this wait plus <paramref name="seconds"/>.
    /// </summary>
    public static Wait Seconds(float seconds) => new(seconds, true);
}
