namespace Lightfinger.Platform.Runtime;

/// <summary>The game's clock, advanced by the frame loop. Seconds of game time throughout.</summary>
public sealed class GameTime
{
    /// <summary>Seconds this frame advanced the clock by (after clamping).</summary>
    public float DeltaTime { get; internal set; }

    /// <summary>The fixed physics step in seconds.</summary>
    public float FixedDeltaTime { get; internal set; } = 1f / 60f;

    /// <summary>Seconds of game time since the runtime booted.</summary>
    public double Time { get; internal set; }

    /// <summary>Frames started since boot; the first frame is 1.</summary>
    public int FrameCount { get; internal set; }

    /// <summary>How far the clock is between the last physics step and the next, 0 to 1, for smooth drawing.</summary>
    public float PhysicsInterpolation { get; internal set; }
}
