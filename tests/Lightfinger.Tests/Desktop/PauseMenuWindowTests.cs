using System.Numerics;
using Lightfinger.Desktop;
using Lightfinger.Platform.Input;
using Lightfinger.Platform.Runtime;
using Lightfinger.Platform.UI;
using Lightfinger.Tests.Support;
using Lightfinger.TestSupport.Scenes;
using Raylib_cs;

namespace Lightfinger.Tests.Desktop;

[Collection(WindowCollection.Name)]
public sealed class PauseMenuWindowTests(WindowFixture fixture)
{
    private static GameRuntime NewRuntime(DesktopHost host, IInputSource? input = null)
    {
        var runtime = new GameRuntime(new GameRuntimeOptions
        {
            Scenes = [ShowcaseScene.Source()],
            Log = new RecordingLog(),
            Input = host.CreateInput(input),
            ScreenWidth = 540,
            ScreenHeight = 960,
        });
        host.Attach(runtime);
        runtime.Boot();
        return runtime;
    }

    private static Vector2 Middle(PauseMenu.Rect r) => new(r.X + (r.W / 2), r.Y + (r.H / 2));

    [WindowFact]
    public void PausePanel_HoldsTheGame_AndIsDrawnWhereItTakesItsTaps()
    {
        var host = fixture.Host;
        var runtime = NewRuntime(host, NoInput.Instance);
        try
        {
            for (int i = 0; i < 3; i++)
                host.RunFrame(runtime);

            runtime.Pause.Toggle();
            int held = runtime.Time.FrameCount;
            var shot = Path.Combine(WindowFixture.ShotDirectory, "pause-panel.png");
            File.Delete(shot);
            host.Window.SaveScreenshot(shot);
            for (int i = 0; i < 3; i++)
                Assert.True(host.RunFrame(runtime));

            Assert.Equal(held, runtime.Time.FrameCount);
            Assert.True(File.Exists(shot));

            // The drawn buttons are where the panel takes its taps: the middle of each, in game pixels, is that button.
            var viewport = host.Window.Viewport;
            var (panel, resume, quit) = PauseMenu.Layout(viewport);
            Assert.True(resume.Y + resume.H < quit.Y && panel.Contains(Middle(resume)) && panel.Contains(Middle(quit)));
            Assert.Equal(PauseChoice.None, runtime.Pause.Tap(viewport.ToGamePixels(new Vector2(panel.X - 4, panel.Y - 4)), viewport.Width, viewport.Height));
            Assert.Equal(PauseChoice.Quit, runtime.Pause.Tap(viewport.ToGamePixels(Middle(quit)), viewport.Width, viewport.Height));
            Assert.Equal(PauseChoice.Resume, runtime.Pause.Tap(viewport.ToGamePixels(Middle(resume)), viewport.Width, viewport.Height));
            Assert.False(runtime.Pause.IsOpen);
            host.RunFrame(runtime);
            Assert.Equal(held + 1, runtime.Time.FrameCount);
        }
        finally
        {
            // The host is shared: a fresh attach clears the panel.
            host.Attach(runtime);
        }
    }

    [RealInputFact]
    public void EscapeKey_OpensThePanel_AndAgainClosesIt()
    {
        var host = fixture.Host;
        // The window's own keys: the panel reads the game's input like everything else.
        var runtime = NewRuntime(host);
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        try
        {
            host.RunFrame(runtime);
            XdoTool.Do($"windowfocus --sync {XdoTool.TestWindowId()}");
            var open = new List<bool>();
            for (int press = 0; press < 2; press++)
            {
                Assert.True(XdoTool.Do("key Escape"));
                host.RunFrame(runtime);
                host.RunFrame(runtime);
                open.Add(runtime.Pause.IsOpen);
            }

            Assert.Equal([true, false], open);
        }
        finally
        {
            Raylib.SetWindowState(ConfigFlags.HiddenWindow);
            host.Attach(runtime);
        }
    }
}
