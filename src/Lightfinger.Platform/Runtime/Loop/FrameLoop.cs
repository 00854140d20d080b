namespace Lightfinger.Platform.Runtime.Loop;

/// <summary>
/// The one frame loop every host runs: each frame asks the clock how long it is, lets the host begin it, runs the
/// game's frame (unless the host is paused) and lets the host end it. A headless host differs from a window only in
/// its clock and in having no <see cref="IFrameHost"/>. Main thread only; allocates nothing per frame.
/// </summary>
public sealed class FrameLoop(GameRuntime runtime, IFrameClock clock, IFrameHost? host = null, IFrameObserver? observer = null)
{
    /// <summary>The runtime the loop drives.</summary>
    public GameRuntime Runtime { get; } = runtime;

    /// <summary>The frames run so far.</summary>
    public long FramesRun { get; private set; }

    /// <summary>Runs one frame; false (and nothing run) once the game asked to quit or the host should stop.</summary>
    public bool RunFrame() => RunFrame(waitAfter: true);

    /// <summary>
    /// Runs frames until <see cref="RunFrame()"/> stops, or <paramref name="maxFrames"/> of them when given; after the
    /// last of those it does not wait for a next frame that will not come. The caller runs the quit step.
    /// </summary>
    public void Run(int? maxFrames = null)
    {
        for (int n = 0; maxFrames is not int max || n < max; n++)
        {
            if (!RunFrame(waitAfter: maxFrames is not int last || n < last - 1))
            {
                break;
            }
        }
    }

    private bool RunFrame(bool waitAfter)
    {
        if (Runtime.QuitRequested || (host?.ShouldStop ?? false))
        {
            return false;
        }

        observer?.FrameStarted();
        host?.BeginFrame();
        if (host is not { IsPaused: true })
        {
            Runtime.Frame(clock.NextFrameSeconds());
        }

        host?.EndFrame();
        observer?.FrameEnded();
        if (waitAfter)
        {
            host?.WaitForNextFrame();
        }

        FramesRun++;
        return true;
    }
}
