using Lightfinger.Desktop;

namespace Lightfinger.Tests.Desktop;

/// <summary>
/// One hidden 540×960 desktop host shared by every window test (raylib allows one window per
/// process). Opened lazily so a machine without a display never touches raylib.
/// </summary>
public sealed class WindowFixture : IDisposable
{
    private DesktopHost? host;

    internal DesktopHost Host => host ??= Open();

    /// <summary>Folder for screenshots the tests write (kept for looking at).</summary>
    public static string ShotDirectory
    {
        get
        {
            var dir = Path.Combine(AppContext.BaseDirectory, "screenshots");
            Directory.CreateDirectory(dir);
            return dir;
        }
    }

    private static DesktopHost Open()
    {
        var opened = DesktopHost.Open(
            new DesktopHostOptions { Title = "lightfinger tests", Hidden = true, TargetFps = 0, Antialias = false, FixedFrameSeconds = 1f / 60f },
            Console.Error) ?? throw new InvalidOperationException("no window");
        // Tests move focus about (the real-mouse test focuses the window); a paused window would
        // sleep until the next X event.
        opened.Window.PauseWhenUnfocused = false;
        return opened;
    }

    public void Dispose()
    {
        host?.Dispose();
        host = null;
    }
}

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>
{
    public const string Name = "window";
}
