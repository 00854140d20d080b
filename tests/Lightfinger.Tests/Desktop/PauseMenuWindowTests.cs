/*
 * Exercises the pause panel through the desktop host's own loop, once by calling the panel
 * directly and once by sending Escape through xdotool. NewRuntime attaches each new runtime to the
 * fixture's host before booting it, and the tests then advance it with RunFrame. That host
 * outlives a single test, so panel, quit and window state left behind would reach the next one;
 * the finally blocks put them back.
 */
using System.Numerics;
using Lightfinger.Desktop;
using Lightfinger.Platform.Input;
using Lightfinger.Platform.Runtime;
using Lightfinger.Tests.Support;
using Lightfinger.TestSupport.Scenes;
using Raylib_cs;

namespace Lightfinger.Tests.Desktop;

[Collection(WindowCollection.Name)]
public sealed class PauseMenuWindowTests(WindowFixture fixture)
{
    private static GameRuntime NewRuntime(DesktopHost host)
    {
        var runtime = new GameRuntime(new GameRuntimeOptions
        {
            Scenes = [ShowcaseScene.Source()],
            Log = new RecordingLog(),
            Input = host.CreateInput(NoInput.Instance),
            ScreenWidth = 540,
            ScreenHeight = 960,
        });
        host.Attach(runtime);
        runtime.Boot();
        return runtime;
    }

    private static Vector2 Middle(PauseMenu.Rect r) => new(r.X + (r.W / 2), r.Y + (r.H / 2));

    [WindowFact]
    public void PausePanel_HoldsTheGame_ResumeLetsItGoOn_AndQuitEndsTheLoop()
    {
        var host = fixture.Host;
        var runtime = NewRuntime(host);
        try
        {
            for (int i = 0; i < 3; i++)
                host.RunFrame(runtime);

            host.Pause.Toggle();
            // Read once the panel is open: the next three host frames must return true yet leave
            // this count alone, so the loop lives on while game time stands still.
            int held = runtime.Time.FrameCount;
            var shot = Path.Combine(WindowFixture.ShotDirectory, "pause-panel.png");
            // A picture from an earlier run would satisfy the existence check below. Deleting a
            // file that is not there does not throw.
            File.Delete(shot);
            host.Window.SaveScreenshot(shot);
            for (int i = 0; i < 3; i++)
                Assert.True(host.RunFrame(runtime));

            Assert.Equal(held, runtime.Time.FrameCount);
            Assert.True(File.Exists(shot));

            var viewport = host.Window.Viewport;
            var (panel, resume, quit) = PauseMenu.Layout(viewport);
            Assert.True(resume.Y + resume.H < quit.Y && panel.Contains(Middle(resume)) && panel.Contains(Middle(quit)));
            // Four pixels up and left of the panel's corner is outside it, so the click must
            // choose nothing and leave the panel open.
            Assert.Equal(PauseChoice.None, host.Pause.Click(new Vector2(panel.X - 4, panel.Y - 4), viewport));
            Assert.True(host.Pause.IsOpen);

            host.Choose(host.Pause.Click(Middle(resume), viewport));
            Assert.False(host.Pause.IsOpen);
            host.RunFrame(runtime);
            // One more than the held count, not four: the frames spent paused are not caught up
            // after resuming.
            Assert.Equal(held + 1, runtime.Time.FrameCount);

            host.Pause.Toggle();
            host.Choose(host.Pause.Click(Middle(quit), viewport));
            Assert.True(host.ShouldStop);
            Assert.False(host.RunFrame(runtime));
        }
        finally
        {
            // The host is shared: a fresh attach clears the panel and the quit.
            host.Attach(runtime);
        }
    }

    [RealInputFact]
    public void EscapeKey_OpensThePanel_AndAgainClosesIt()
    {
        var host = fixture.Host;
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
                // The second frame also shows that one press counts once: a press acted on in both
                // frames would have closed the panel again before it is read.
                host.RunFrame(runtime);
                open.Add(host.Pause.IsOpen);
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
