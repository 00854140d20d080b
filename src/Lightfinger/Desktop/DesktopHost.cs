using Lightfinger.Diagnostics;
using Lightfinger.Platform.Input;
using Lightfinger.Platform.Runtime;
using Lightfinger.Platform.Runtime.Loop;
using Raylib_cs;

namespace Lightfinger.Desktop;

/// <summary>What the desktop host opens.</summary>
internal sealed class DesktopHostOptions
{
    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    public string Title { get; init; } = "Lightfinger";

    /// <summary>Open the window unmapped (tests, screenshots).</summary>
    public bool Hidden { get; init; }

    /// <summary>Frames per second the loop is capped at; 0 runs uncapped.</summary>
    public int TargetFps { get; init; } = 60;

    public bool Antialias { get; init; } = true;

    /// <summary>Advance the game by this many seconds per frame instead of the measured frame time (tests, recordings).</summary>
    public float? FixedFrameSeconds { get; init; }

    /// <summary>Where F12 writes screenshots (the data folder); null disables F12.</summary>
    public string? ScreenshotDirectory { get; init; }

    /// <summary>Write the last frame there as PNG when the window closes (<c>--screenshot FILE</c>).</summary>
    public string? ScreenshotOnClose { get; init; }

    /// <summary>Where the font's atlas is kept between starts (the data folder); null makes it at every start.</summary>
    public string? CacheDirectory { get; init; }

    /// <summary>Start with the collider wire view on (<c>--debug-physics</c>); F3 toggles it.</summary>
    public bool DebugPhysics { get; init; }
}

/// <summary>
/// The window, the renderer and the input of one game, and the frame loop that ties them to a
/// <see cref="GameRuntime"/>. Usage:
/// <code>
/// using var host = DesktopHost.Open(options, Console.Error);   // null: no display, exit with 2
/// var runtime = new GameRuntime(new GameRuntimeOptions { Input = host.CreateInput(), ... });
/// host.Attach(runtime); runtime.Boot();
/// host.Run(runtime);   // until the window closes or the game asks to quit
/// runtime.Quit();
/// </code>
/// Its frames run in the platform's <see cref="FrameLoop"/>, on the measured frame time or on a fixed clock.
/// Main thread only.
/// </summary>
internal sealed class DesktopHost : IDisposable, IFrameHost
{
    private readonly IFrameClock clock;
    private FrameLoop? loop;
    private bool disposed;

    private DesktopHost(DesktopWindow window, float? fixedFrameSeconds, string? cacheDirectory)
    {
        clock = fixedFrameSeconds is float fixedSeconds ? new FixedFrameClock(fixedSeconds) : new MeasuredClock(window);
        Window = window;
        Renderer = new DesktopRenderer(cacheDirectory);
        MouseAndKeys = new DesktopInput(window);
    }

    public DesktopWindow Window { get; }

    public DesktopRenderer Renderer { get; }

    /// <summary>The window's own mouse and keyboard source.</summary>
    public DesktopInput MouseAndKeys { get; }

    /// <summary>Called after each game frame; true when it toggled the sound (M), which shows the banner.</summary>
    public Func<GameRuntime, bool>? MuteToggle { get; set; }

    private MuteBanner Banner { get; } = new();

    /// <summary>Called after each frame (also a paused one), on the loop's thread: the content watch applies its changes here.</summary>
    public Action<GameRuntime>? BetweenFrames { get; set; }

    /// <summary>The content change that could not be loaded (<c>--watch</c>), shown across the top while set.</summary>
    public ContentErrorBanner ContentError { get; } = new();

    /// <summary>The frame-time readout (F2); off unless switched on.</summary>
    public FrameTimeReadout Readout { get; } = new();

    /// <summary>Every frame's time; the F2 readout shows it.</summary>
    public FrameStats Stats { get; } = new();

    /// <summary>Asked before each frame; true ends the loop as closing the window does (a quit signal).</summary>
    public Func<bool>? StopRequested { get; set; }

    /// <summary>Draws the runtime's pause panel (Escape; the runtime holds the game while it is open).</summary>
    private PauseMenu PauseDrawer { get; } = new();

    /// <summary>Says "Paused" while the window is held for having lost focus.</summary>
    private FocusPauseOverlay FocusPause { get; } = new();

    /// <inheritdoc/>
    public bool ShouldStop => Window.ShouldClose || StopRequested?.Invoke() == true;

    /// <inheritdoc/>
    public bool IsPaused => Window.IsPaused;

    /// <summary>Opens the window; null (after one line on <paramref name="error"/>) when no display is usable.</summary>
    public static DesktopHost? Open(DesktopHostOptions options, TextWriter error)
    {
        var window = DesktopWindow.Open(options.Width, options.Height, options.Title, error, options.Hidden, options.TargetFps, options.Antialias);
        if (window is null)
        {
            return null;
        }

        window.ScreenshotDirectory = options.ScreenshotDirectory;
        window.ScreenshotOnClose = options.ScreenshotOnClose;
        var host = new DesktopHost(window, options.FixedFrameSeconds, options.CacheDirectory);
        host.Renderer.PhysicsDebug.Enabled = options.DebugPhysics;
        return host;
    }

    /// <summary>
    /// The input source to build the runtime with: the window's mouse and keys, or <paramref name="replacement"/>
    /// (e.g. a scripted input). The runtime routes it to its UI and pause panel itself.
    /// </summary>
    public IInputSource CreateInput(IInputSource? replacement = null) => replacement ?? MouseAndKeys;

    /// <summary>Tells the host which runtime it drives: its screen size follows the window.</summary>
    public void Attach(GameRuntime runtime)
    {
        runtime.Pause.Close();
        loop = new FrameLoop(runtime, clock, this, Stats);
        SyncScreen(runtime);
    }

    /// <summary>
    /// One frame: window events, the game's frame (skipped while paused), drawing, presenting.
    /// Returns false, running nothing, once the window should close or the game asked to quit.
    /// </summary>
    public bool RunFrame(GameRuntime runtime)
    {
        if (loop?.Runtime != runtime)
        {
            Attach(runtime);
        }

        return loop!.RunFrame();
    }

    /// <summary>Runs frames until the window closes or the game asks to quit (or <paramref name="maxFrames"/> when above 0). The caller runs the quit step.</summary>
    public void Run(GameRuntime runtime, int maxFrames = 0)
    {
        if (loop?.Runtime != runtime)
        {
            Attach(runtime);
        }

        loop!.Run(maxFrames > 0 ? maxFrames : null);
    }

    /// <inheritdoc/>
    public void BeginFrame()
    {
        Window.BeginFrame();
        SyncScreen(loop!.Runtime);
    }

    /// <inheritdoc/>
    public void EndFrame()
    {
        var runtime = loop!.Runtime;
        if (!Window.IsPaused)
        {
            Renderer.PhysicsDebug.HandleInput(runtime);
            Readout.HandleInput(runtime);
            if (MuteToggle?.Invoke(runtime) == true)
            {
                Banner.Show(runtime.Audio.Muted);
            }
        }

        var viewport = Window.Viewport;

        // The scene clears its own viewport; only bars beside it need this (a clear of the whole window is a pass
        // over every pixel, which a software rasteriser feels).
        if (viewport.Width < Window.Width || viewport.Height < Window.Height)
        {
            Raylib.ClearBackground(new Color(18, 20, 28, 255));
        }

        BetweenFrames?.Invoke(runtime);
        Renderer.Draw(runtime, viewport, Window.Height, runtime.Time.PhysicsInterpolation);
        ContentError.Draw(Renderer.Painter, viewport);
        Readout.Draw(Renderer.Painter, viewport, Stats);
        PauseDrawer.Draw(Renderer.Painter, viewport, Raylib.GetMousePosition(), runtime.Pause);
        if (Window.IsPaused && !runtime.Pause.IsOpen)
        {
            FocusPause.Draw(Renderer.Painter, viewport);
        }

        // Over the pause panel: M works while paused, and says so where it can be read.
        Banner.Draw(Renderer.Painter, viewport, Raylib.GetFrameTime());
        Window.EndFrame();
    }

    /// <inheritdoc/>
    public void WaitForNextFrame() => Window.WaitForNextFrame();

    /// <summary>Releases the GPU resources, then closes the window (writing a pending close screenshot).</summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        Renderer.Dispose();
        Window.Dispose();
    }

    private void SyncScreen(GameRuntime runtime)
    {
        var viewport = Window.Viewport;
        if (runtime.Screen.Width != viewport.Width || runtime.Screen.Height != viewport.Height)
        {
            runtime.Screen.Resize(viewport.Width, viewport.Height);
        }

        if (runtime.Screen.SafeArea != viewport.SafeArea)
        {
            runtime.Screen.SetSafeArea(viewport.SafeArea);
        }
    }

    /// <summary>The measured time of the last frame; one 60th of a second for the frame after a pause.</summary>
    private sealed class MeasuredClock(DesktopWindow window) : IFrameClock
    {
        public float NextFrameSeconds() => window.ResumedThisFrame ? 1f / 60f : Raylib.GetFrameTime();
    }
}
