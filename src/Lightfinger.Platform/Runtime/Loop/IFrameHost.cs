namespace Lightfinger.Platform.Runtime.Loop;

/// <summary>
/// What a host does around the game's frame: a window polls its events before it, then draws and presents after it.
/// A host without a window needs none (<see cref="FrameLoop"/> takes null).
/// </summary>
public interface IFrameHost
{
    /// <summary>True once the loop should end before the next frame (the window closes, the process was interrupted).</summary>
    bool ShouldStop { get; }

    /// <summary>True while the game's frame is skipped (a minimised or unfocused window); drawing goes on.</summary>
    bool IsPaused { get; }

    /// <summary>Before the game's frame: window events and input.</summary>
    void BeginFrame();

    /// <summary>After the game's frame (also when it was skipped): drawing and presenting.</summary>
    void EndFrame();

    /// <summary>After the frame was timed: hold until the next frame is due (a window's frame-rate cap); none by default.</summary>
    void WaitForNextFrame()
    {
    }
}

/// <summary>Watches the frames a <see cref="FrameLoop"/> runs, e.g. to time them.</summary>
public interface IFrameObserver
{
    /// <summary>A frame starts (before the host's <see cref="IFrameHost.BeginFrame"/>).</summary>
    void FrameStarted();

    /// <summary>The frame ended (after the host's <see cref="IFrameHost.EndFrame"/>).</summary>
    void FrameEnded();
}
