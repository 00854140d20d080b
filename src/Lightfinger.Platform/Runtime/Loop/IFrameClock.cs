namespace Lightfinger.Platform.Runtime.Loop;

/// <summary>Says how much game time each frame advances: fixed (headless, tests, scripted runs) or measured (a window).</summary>
public interface IFrameClock
{
    /// <summary>The seconds the frame about to run covers; called once per frame, just before the game's frame.</summary>
    float NextFrameSeconds();
}

/// <summary>Every frame covers the same time: the same inputs give the same run.</summary>
public sealed class FixedFrameClock(float frameSeconds) : IFrameClock
{
    /// <summary>60 frames a second.</summary>
    public static readonly FixedFrameClock Sixty = new(1f / 60f);

    /// <summary>The seconds every frame covers.</summary>
    public float FrameSeconds { get; } = frameSeconds;

    /// <inheritdoc/>
    public float NextFrameSeconds() => FrameSeconds;
}
