/*
 * Switches the shared window to fullscreen and back, and checks that its size and position return.
 * Window changes take effect through the system's events, so Settle runs after each change and
 * before the values are read. The results are gathered first and asserted only after the finally
 * block has put the window back for the tests that follow.
 */
using Lightfinger.Desktop;
using Raylib_cs;

namespace Lightfinger.Tests.Desktop;

[Collection(WindowCollection.Name)]
public sealed class FullscreenWindowTests(WindowFixture fixture)
{
    private static void Settle()
    {
        // EndDrawing also polls window events, so a few empty frames let a requested resize or
        // move arrive.
        for (int i = 0; i < 5; i++)
        {
            Raylib.BeginDrawing();
            Raylib.EndDrawing();
        }
    }

    [WindowFact]
    public void LeavingFullscreen_RestoresTheEarlierSizeAndPosition()
    {
        _ = fixture.Host;
        var (width, height, position) = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Raylib.GetWindowPosition());
        (int, int, System.Numerics.Vector2) before, after;
        (int, int) full;
        bool entered;
        int monitor;
        try
        {
            Raylib.SetWindowSize(500, 800);
            Raylib.SetWindowPosition(40, 30);
            Settle();
            // Reads back what the window really got instead of trusting the requested 500 × 800 at
            // (40, 30), since a window manager may adjust it.
            before = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Raylib.GetWindowPosition());

            DesktopWindow.ToggleFullscreen();
            Settle();
            entered = Raylib.IsWindowFullscreen();
            monitor = Raylib.GetCurrentMonitor();
            full = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            DesktopWindow.ToggleFullscreen();
            Settle();
            after = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Raylib.GetWindowPosition());
        }
        finally
        {
            // If a step above threw while in fullscreen, the window must leave it before the size
            // and position can be restored.
            if (Raylib.IsWindowFullscreen())
                Raylib.ToggleFullscreen();
            Raylib.SetWindowSize(width, height);
            Raylib.SetWindowPosition((int)position.X, (int)position.Y);
            Settle();
        }

        Assert.True(entered);
        Assert.Equal((Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor)), full);
        Assert.False(Raylib.IsWindowFullscreen());
        Assert.Equal(before, after);
    }
}
