using Lightfinger.TestSupport.Scenes;
using System.Numerics;
using Lightfinger.Desktop;
using Lightfinger.Platform.Runtime;
using Lightfinger.Platform.UI;
using Lightfinger.Tests.Support;
using Raylib_cs;

namespace Lightfinger.Tests.Desktop;

/// <summary>
/// Drives the window with real X input through xdotool: checks the mouse reaches the game with
/// y flipped to a bottom-left origin, and that F12 saves a screenshot. Each xdotool call completes
/// before the next frame polls events, so no waiting on the clock is needed.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class RealMouseWindowTests(WindowFixture fixture)
{
    [RealInputFact]
    public void MouseClickOnPlayButton_CallsItsOperation_QuickClicksToo_AndF12SavesAScreenshot()
    {
        var host = fixture.Host;
        var runtime = new GameRuntime(new GameRuntimeOptions
        {
            Scenes = [ShowcaseScene.Source()],
            Log = new RecordingLog(),
            Input = host.CreateInput(),
        });
        host.Attach(runtime);
        runtime.Boot();
        var shots = Path.Combine(WindowFixture.ShotDirectory, "f12");
        if (Directory.Exists(shots))
        {
            Directory.Delete(shots, recursive: true);
        }

        host.Window.ScreenshotDirectory = shots;
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        try
        {
            Frames(host, runtime, 5);
            var rect = UiRects.Of(runtime, runtime.Scenes.FindActive<Button>()!.GameObject);
            var window = host.Window.Viewport.ToWindowPixels(new Vector2(rect.X + (rect.Width / 2), rect.Y + (rect.Height / 2)));
            var id = XdoTool.TestWindowId();
            Assert.True(XdoTool.Do($"mousemove --sync --window {id} {(int)window.X} {(int)window.Y}"));
            Frames(host, runtime, 3);
            var pointer = runtime.Input.Pointer.Position;
            Assert.True(Vector2.Distance(pointer, new Vector2(rect.X + (rect.Width / 2), rect.Y + (rect.Height / 2))) < 2, $"pointer at {pointer}, button at {rect}");

            Assert.True(XdoTool.Do("mousedown 1"));
            Frames(host, runtime, 3);
            Assert.True(runtime.Input.Pointer.Held && runtime.Input.Pointer.CapturedByUi);
            Assert.True(XdoTool.Do("mouseup 1"));
            Frames(host, runtime, 3);
            Assert.Equal(1, runtime.Scenes.FindActive<ShowcaseActions>()!.PlayCount);

            // Quick clicks (a touchpad tap): press and release both arrive between two frames, and each counts.
            for (int click = 0; click < 3; click++)
            {
                Assert.True(XdoTool.Do("click 1"));
                Frames(host, runtime, 3);
            }

            Assert.Equal(4, runtime.Scenes.FindActive<ShowcaseActions>()!.PlayCount);

            XdoTool.Do($"windowfocus --sync {id}");
            Assert.True(XdoTool.Do("key F12"));
            Frames(host, runtime, 3);
            Assert.Single(Directory.GetFiles(shots, "screenshot-*.png"));
        }
        finally
        {
            host.Window.ScreenshotDirectory = null;
            Raylib.SetWindowState(ConfigFlags.HiddenWindow);
        }
    }

    private static void Frames(DesktopHost host, GameRuntime runtime, int count)
    {
        for (var i = 0; i < count; i++)
        {
            host.RunFrame(runtime);
        }
    }
}
