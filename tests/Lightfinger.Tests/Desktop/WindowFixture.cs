using Lightfinger.Desktop;

namespace Lightfinger.Tests.Desktop;

/// <summary>
/// One hidden 540×960 window shared by every window test (raylib allows one window per process).
/// Opened lazily so a machine without a display never touches raylib.
/// </summary>
public sealed class WindowFixture : IDisposable
{
    private DesktopWindow? window;
    private SceneDrawer? drawer;
    private UiFont? font;

    internal DesktopWindow Window => window ?? Open();

    internal SceneDrawer Drawer => drawer ?? throw new InvalidOperationException("window not open");

    internal UiPainter Painter { get; private set; } = null!;

    /// <summary>Folder for screenshots the tests write (kept for looking at).</summary>
    public static string ShotDirectory => Path.Combine(AppContext.BaseDirectory, "screenshots");

    public void Dispose()
    {
        if (window is null)
        {
            return;
        }

        drawer?.Dispose();
        font?.Dispose();
        window.Dispose();
        window = null;
    }

    private DesktopWindow Open()
    {
        window = DesktopWindow.Open(540, 960, "lightfinger tests", Console.Error, hidden: true, targetFps: 0, antialias: false)
            ?? throw new InvalidOperationException("no window");
        window.PauseWhenUnfocused = false;
        drawer = new SceneDrawer();
        font = new UiFont();
        Painter = new UiPainter(font);
        return window;
    }
}

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>
{
    public const string Name = "window";
}
