using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Lightfinger.Desktop;

/// <summary>
/// The native game window: resizable, portrait by default. F11 toggles fullscreen, F12 saves a
/// screenshot into <see cref="ScreenshotDirectory"/>. While minimised or out of focus the window
/// reports <see cref="IsPaused"/> and polls its events only a few times a second. One window per process; main thread only.
/// </summary>
internal sealed unsafe class DesktopWindow : IDisposable
{
    private const int PausedPollMilliseconds = 50;
    private static bool opening;
    private static (int X, int Y, int Width, int Height)? s_windowedBounds;
    private readonly bool[] pressedKeys = new bool[512];
    private Image lastFrame;
    private bool hasLastFrame;
    private string? pendingShot;
    private bool wasFocused;
    private bool paused;
    private bool inFrame;
    private bool closed;
    private RawButtonTaps? taps;
    private bool buttonSeenLastFrame;
    private long framePeriodTicks;
    private long nextFrameDue;

    private DesktopWindow()
    {
    }

    /// <summary>Folder F12 writes screenshots into; null disables F12.</summary>
    public string? ScreenshotDirectory { get; set; }

    /// <summary>When set, the last drawn frame is written there as PNG when the window closes.</summary>
    public string? ScreenshotOnClose { get; set; }

    /// <summary>Pause while the window is out of focus (after it first had focus).</summary>
    public bool PauseWhenUnfocused { get; set; } = true;

    /// <summary>Minimised, or out of focus: the game should not advance.</summary>
    public bool IsPaused => paused;

    /// <summary>Holds the window as if it had lost focus (tests: a hidden test window cannot lose a focus it never had).</summary>
    internal bool SimulatedFocusLoss { get; set; }

    /// <summary>
    /// True on a frame whose left-button press and release both came since the previous one (a quick click or a
    /// tap), which raylib's button state alone misses; read after <see cref="BeginFrame"/>.
    /// </summary>
    public bool QuickClick { get; private set; }

    /// <summary>True on the frame the game comes back from a pause: its frame time should not count.</summary>
    public bool ResumedThisFrame { get; private set; }

    public bool ShouldClose => Raylib.WindowShouldClose();

    /// <summary>While true, raylib's own "AUDIO:" warnings are dropped (the audio output is opening the device).</summary>
    internal static bool QuietAudioLogs { get; set; }

    public int Width => Raylib.GetScreenWidth();

    public int Height => Raylib.GetScreenHeight();

    public GameViewport Viewport => GameViewport.Fit(Width, Height);

    /// <summary>
    /// Opens the window, or returns null after writing one line to <paramref name="error"/> when
    /// there is no usable display (the caller then exits with <see cref="DisplayPreflight.NoDisplayExitCode"/>).
    /// </summary>
    public static DesktopWindow? Open(int width, int height, string title, TextWriter error, bool hidden = false, int targetFps = 60, bool antialias = true)
    {
        // The probe's connection is held until the window has its own, so the server cannot reset between them.
        using var probe = DisplayPreflight.Hold(error);
        if (probe is null)
        {
            return null;
        }

        Raylib.SetTraceLogCallback(&OnLog);
        var flags = ConfigFlags.ResizableWindow | (antialias ? ConfigFlags.Msaa4xHint : 0);
        if (hidden)
        {
            flags |= ConfigFlags.HiddenWindow;
        }

        Raylib.SetConfigFlags(flags);
        opening = true;
        Raylib.InitWindow(width, height, title);
        opening = false;
        if (!Raylib.IsWindowReady())
        {
            error.WriteLine("lightfinger: cannot open a game window. Run with --headless, or under xvfb-run.");
            return null;
        }

        Raylib.SetWindowMinSize(270, 480);
        Raylib.SetExitKey(KeyboardKey.Null);
        // The cap is kept here, not in raylib's presenting, so a frame's work can be timed apart from its wait.
        Raylib.SetTargetFPS(0);
        return new DesktopWindow
        {
            taps = RawButtonTaps.Open(),
            framePeriodTicks = targetFps > 0 ? Stopwatch.Frequency / targetFps : 0,
        };
    }

    /// <summary>Starts a frame: handles F11/F12 and focus, then begins drawing.</summary>
    public void BeginFrame()
    {
        // raylib's key queue keeps presses that were released again before this frame polled.
        Array.Clear(pressedKeys);
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            if ((uint)k < (uint)pressedKeys.Length)
            {
                pressedKeys[k] = true;
            }
        }

        NoteQuickClick();
        if (WasKeyPressed(KeyboardKey.F11))
        {
            ToggleFullscreen();
        }

        if (WasKeyPressed(KeyboardKey.F12) && ScreenshotDirectory is { } dir)
        {
            pendingShot = Path.Combine(dir, $"screenshot-{DateTimeOffset.Now:yyyyMMdd-HHmmss-fff}.png");
        }

        var focused = Raylib.IsWindowFocused();
        wasFocused |= focused;
        var nowPaused = Raylib.IsWindowMinimized() || (PauseWhenUnfocused && wasFocused && !focused) || SimulatedFocusLoss;
        ResumedThisFrame = paused && !nowPaused;
        paused = nowPaused;

        // Not raylib's event waiting: that blocks until a window event, so a quit signal to a minimised
        // window would wait for the user to bring it back.
        if (paused)
        {
            Thread.Sleep(PausedPollMilliseconds);
        }

        Raylib.BeginDrawing();
        inFrame = true;
    }

    private void NoteQuickClick()
    {
        var (presses, releases) = taps?.Drain() ?? (0, 0);
        bool seen = Raylib.IsMouseButtonPressed(MouseButton.Left) || Raylib.IsMouseButtonDown(MouseButton.Left) || Raylib.IsMouseButtonReleased(MouseButton.Left);
        var mouse = Raylib.GetMousePosition();
        bool inside = mouse.X >= 0 && mouse.Y >= 0 && mouse.X < Width && mouse.Y < Height;

        // A click raylib did see (its raw copy may come a frame late) is not counted twice.
        QuickClick = presses > 0 && releases > 0 && !seen && !buttonSeenLastFrame && inside;
        buttonSeenLastFrame = seen;
    }

    /// <summary>Whether <paramref name="key"/> went down since the previous frame (read after <see cref="BeginFrame"/>).</summary>
    public bool WasKeyPressed(KeyboardKey key) => (uint)key < (uint)pressedKeys.Length && pressedKeys[(int)key];

    /// <summary>Ends the frame: writes any screenshot due, then presents.</summary>
    public void EndFrame()
    {
        if (pendingShot is { } path)
        {
            pendingShot = null;
            CaptureTo(path);
        }

        if (ScreenshotOnClose is not null)
        {
            Rlgl.DrawRenderBatchActive();
            if (hasLastFrame)
            {
                Raylib.UnloadImage(lastFrame);
            }

            lastFrame = Raylib.LoadImageFromScreen();
            hasLastFrame = true;
        }

        inFrame = false;
        Raylib.EndDrawing();
    }

    /// <summary>
    /// Holds until the next frame is due at the frame-rate cap (returns at once when uncapped). A frame that ran late
    /// starts the count again rather than hurrying the frames after it.
    /// </summary>
    public void WaitForNextFrame()
    {
        if (framePeriodTicks == 0)
        {
            return;
        }

        long now = Stopwatch.GetTimestamp();
        nextFrameDue = nextFrameDue == 0 || now - nextFrameDue > framePeriodTicks ? now + framePeriodTicks : nextFrameDue + framePeriodTicks;

        // Sleep for most of it (the scheduler's tick is about a millisecond), then spin the rest.
        long sleepMs = ((nextFrameDue - now) * 1000 / Stopwatch.Frequency) - 2;
        if (sleepMs > 0)
        {
            Thread.Sleep((int)sleepMs);
        }

        while (Stopwatch.GetTimestamp() < nextFrameDue)
        {
            Thread.SpinWait(64);
        }
    }

    /// <summary>
    /// Saves the frame being drawn as PNG: now when called between <see cref="BeginFrame"/> and
    /// <see cref="EndFrame"/>, else at the end of the next frame. Failures are logged, never thrown.
    /// </summary>
    public void SaveScreenshot(string path)
    {
        if (inFrame)
        {
            CaptureTo(path);
        }
        else
        {
            pendingShot = path;
        }
    }

    /// <summary>
    /// Enters fullscreen at the monitor's size, or leaves it back to the size and position the window had
    /// before (raylib alone would keep the monitor's size, leaving the window partly off-screen).
    /// </summary>
    public static void ToggleFullscreen()
    {
        if (Raylib.IsWindowFullscreen())
        {
            Raylib.ToggleFullscreen();
            if (s_windowedBounds is var (x, y, width, height))
            {
                Raylib.SetWindowSize(width, height);
                Raylib.SetWindowPosition(x, y);
            }

            return;
        }

        var position = Raylib.GetWindowPosition();
        s_windowedBounds = ((int)position.X, (int)position.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var monitor = Raylib.GetCurrentMonitor();
        Raylib.SetWindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        Raylib.ToggleFullscreen();
    }

    /// <summary>
    /// Writes the last frame drawn to <see cref="ScreenshotOnClose"/> now, once (closing the window
    /// writes it otherwise). True when written or when nothing was asked for or drawn; false after one
    /// line on standard error when the file cannot be written.
    /// </summary>
    public bool WriteCloseScreenshot()
    {
        if (!hasLastFrame)
        {
            return true;
        }

        var written = ScreenshotOnClose is not { } path || Export(lastFrame, path);
        Raylib.UnloadImage(lastFrame);
        hasLastFrame = false;
        return written;
    }

    /// <summary>Closes the window; GPU resources must have been released before.</summary>
    public void Dispose()
    {
        if (closed)
        {
            return;
        }

        closed = true;
        WriteCloseScreenshot();

        taps?.Dispose();
        Raylib.CloseWindow();
    }

    private static void CaptureTo(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Export(image, path);
        Raylib.UnloadImage(image);
    }

    /// <summary>Writes <paramref name="image"/> as PNG, creating its folder; false (after one line on standard error) when it cannot.</summary>
    internal static bool Export(Image image, string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }

            if (Raylib.ExportImage(image, path))
            {
                return true;
            }

            Console.Error.WriteLine($"lightfinger: could not write {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"lightfinger: could not write {path}: {e.Message}");
        }

        return false;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnLog(int level, sbyte* format, sbyte* args)
    {
        if (level < (int)TraceLogLevel.Warning)
        {
            return;
        }

        var message = Logging.GetLogMessage((IntPtr)format, (IntPtr)args);

        // The audio output reports a missing device itself, in one line of its own.
        if (QuietAudioLogs && message.StartsWith("AUDIO:", StringComparison.Ordinal))
        {
            return;
        }

        // The distance-field font has glyphs padded past their nominal size by design.
        if (message.StartsWith("FONT: Character", StringComparison.Ordinal))
        {
            return;
        }

        Console.Error.WriteLine($"raylib: {message}");
        // raylib crashes if window creation fails; leave cleanly first.
        if (opening && (message.StartsWith("GLFW: Error", StringComparison.Ordinal) || message.Contains("Failed to initialize", StringComparison.Ordinal)))
        {
            Console.Error.WriteLine("lightfinger: cannot open a game window. Run with --headless, or under xvfb-run.");
            Environment.Exit(DisplayPreflight.NoDisplayExitCode);
        }
    }
}
