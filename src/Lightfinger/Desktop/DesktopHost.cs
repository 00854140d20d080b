using Lightfinger.Platform.Input;
using Lightfinger.Platform.Runtime;
using Lightfinger.Platform.UI;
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
/// Main thread only.
/// </summary>
internal sealed class DesktopHost : IDisposable
{
    private UiPointerRouter router;
    private readonly float? fixedFrameSeconds;
    private bool disposed;

    private DesktopHost(DesktopWindow window, float? fixedFrameSeconds)
    {
        this.fixedFrameSeconds = fixedFrameSeconds;
        Window = window;
        Renderer = new DesktopRenderer();
        MouseAndKeys = new DesktopInput(window);
        router = new UiPointerRouter(MouseAndKeys);
    }

    public DesktopWindow Window { get; }

    public DesktopRenderer Renderer { get; }

    /// <summary>The window's own mouse and keyboard source.</summary>
    public DesktopInput MouseAndKeys { get; }

    /// <summary>Called after each game frame; true when it toggled the sound (M), which shows the banner.</summary>
    public Func<GameRuntime, bool>? MuteToggle { get; set; }

    private MuteBanner Banner { get; } = new();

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
        var host = new DesktopHost(window, options.FixedFrameSeconds);
        host.Renderer.PhysicsDebug.Enabled = options.DebugPhysics;
        return host;
    }

    /// <summary>
    /// The input source to build the runtime with: the window's mouse and keys (or
    /// <paramref name="replacement"/>, e.g. a scripted input), routed through the UI.
    /// </summary>
    public IInputSource CreateInput(IInputSource? replacement = null)
    {
        router = new UiPointerRouter(replacement ?? MouseAndKeys);
        return router;
    }

    /// <summary>Tells the host which runtime it drives: its screen size follows the window.</summary>
    public void Attach(GameRuntime runtime)
    {
        router.Runtime = runtime;
        SyncScreen(runtime);
    }

    /// <summary>
    /// One frame: window events, the game's frame (skipped while paused), drawing, presenting.
    /// Returns false once the window should close or the game asked to quit.
    /// </summary>
    public bool RunFrame(GameRuntime runtime)
    {
        Window.BeginFrame();
        var viewport = Window.Viewport;
        SyncScreen(runtime);
        if (!Window.IsPaused)
        {
            var dt = fixedFrameSeconds ?? (Window.ResumedThisFrame ? 1f / 60f : Raylib.GetFrameTime());
            runtime.Frame(dt);
            Renderer.PhysicsDebug.HandleInput(runtime);
            if (MuteToggle?.Invoke(runtime) == true)
            {
                Banner.Show(runtime.Audio.Muted);
            }
        }

        Raylib.ClearBackground(new Color(18, 20, 28, 255));
        Renderer.Draw(runtime, viewport, Window.Height, runtime.Time.PhysicsInterpolation);
        Banner.Draw(Renderer.Painter, viewport, Raylib.GetFrameTime());
        Window.EndFrame();
        return !Window.ShouldClose && !runtime.QuitRequested;
    }

    /// <summary>Runs frames until the window closes or the game asks to quit (or <paramref name="maxFrames"/> when above 0). The caller runs the quit step.</summary>
    public void Run(GameRuntime runtime, int maxFrames = 0)
    {
        for (var n = 0; maxFrames <= 0 || n < maxFrames; n++)
        {
            if (!RunFrame(runtime))
            {
                break;
            }
        }
    }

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
    }
}
