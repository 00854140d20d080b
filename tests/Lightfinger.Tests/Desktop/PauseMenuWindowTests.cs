/*
 * Runs a booted showcase scene in the shared window and watches two things at once: the runtime's
 * frame count, which must stand still while the game is held, and the pixels or layout of what is
 * drawn over it. NewRuntime prepares the runtime for each test, and Shot captures a frame through
 * a screenshot file. Because the host outlives a test, each one ends by attaching again and
 * undoing the window or host settings it changed.
 */
using System.Numerics;
using Lightfinger.Desktop;
using Lightfinger.Platform.Input;
using Lightfinger.Platform.Runtime;
using Lightfinger.Platform.UI;
using Lightfinger.Tests.Support;
using Lightfinger.TestSupport.Scenes;
using Raylib_cs;

namespace Lightfinger.Tests.Desktop;

/// <summary>
/// The window's pauses, seen in its frames: Escape's panel; a window that lost focus holding the game under a "Paused"
/// overlay (it used to freeze with nothing said); and M during the panel, its banner drawn above the panel's dim.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class PauseMenuWindowTests(WindowFixture fixture)
{
    /// <summary>
    /// Attaches the runtime to the host before booting it. A null input leaves the window's own
    /// keys in use; tests that must not react to a real keyboard pass NoInput or TestKeys.
    /// </summary>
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
            // Read after the panel opens, so any later change in the count means the game ran
            // while it should be held.
            int held = runtime.Time.FrameCount;
            var shot = Path.Combine(WindowFixture.ShotDirectory, "pause-panel.png");
            // A file left by an earlier run would satisfy the existence check below.
            File.Delete(shot);
            host.Window.SaveScreenshot(shot);
            // The window must keep drawing while the game is held, and one of these frames also
            // writes the screenshot.
            for (int i = 0; i < 3; i++)
                Assert.True(host.RunFrame(runtime));

            Assert.Equal(held, runtime.Time.FrameCount);
            Assert.True(File.Exists(shot));

            // The drawn buttons are where the panel takes its taps: the middle of each, in game pixels, is that button.
            var viewport = host.Window.Viewport;
            var (panel, resume, quit) = PauseMenu.Layout(viewport);
            Assert.True(resume.Y + resume.H < quit.Y && panel.Contains(Middle(resume)) && panel.Contains(Middle(quit)));
            // Four pixels outside the panel's top left corner: the tap chooses nothing and leaves
            // the panel open for the next ones.
            Assert.Equal(PauseChoice.None, runtime.Pause.Tap(viewport.ToGamePixels(new Vector2(panel.X - 4, panel.Y - 4)), viewport.Width, viewport.Height));
            // Layout gives window pixels while Tap takes game pixels, so each point is converted.
            // Quit goes before Resume because Resume closes the panel, and the Resume tap still
            // needs it open.
            Assert.Equal(PauseChoice.Quit, runtime.Pause.Tap(viewport.ToGamePixels(Middle(quit)), viewport.Width, viewport.Height));
            Assert.Equal(PauseChoice.Resume, runtime.Pause.Tap(viewport.ToGamePixels(Middle(resume)), viewport.Width, viewport.Height));
            Assert.False(runtime.Pause.IsOpen);
            host.RunFrame(runtime);
            // Exactly one frame was run since the panel closed, so the count moves by one and no
            // held frames are caught up.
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
        // The test window is normally hidden, and it has to be shown before it can take the
        // keyboard focus that xdotool's key goes to.
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        try
        {
            host.RunFrame(runtime);
            XdoTool.Do($"windowfocus --sync {XdoTool.TestWindowId()}");
            var open = new List<bool>();
            for (int press = 0; press < 2; press++)
            {
                Assert.True(XdoTool.Do("key Escape"));
                // Two frames follow each press, so a key that is picked up only by the event poll
                // of the first is still handled before IsOpen is read.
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

    /// <summary>The next frame as drawn (a screenshot asked for between frames is taken at the end of the next one).</summary>
    private static Raylib_cs.Image Shot(DesktopHost host, GameRuntime runtime, string name)
    {
        // Goes through a file: the old one is deleted first so its existence proves a new capture.
        // This runs one host frame, and the caller must unload the image.
        var path = Path.Combine(WindowFixture.ShotDirectory, name);
        File.Delete(path);
        host.Window.SaveScreenshot(path);
        Assert.True(host.RunFrame(runtime), "the window drew the frame");
        Assert.True(File.Exists(path), $"no screenshot at {path}");
        return Raylib.LoadImage(path);
    }

    private static bool Whitish(Raylib_cs.Color c) => c.R > 215 && c.G > 215 && c.B > 215;

    [WindowFact]
    public void FocusLost_HoldsTheGame_UnderAPausedOverlay_UntilFocusComesBack()
    {
        var host = fixture.Host;
        var runtime = NewRuntime(host, NoInput.Instance);
        var middle = new Vector2(host.Window.Viewport.X + (host.Window.Viewport.Width / 2f), host.Window.Viewport.Y + (host.Window.Viewport.Height / 2f));
        try
        {
            host.RunFrame(runtime);
            var playing = Shot(host, runtime, "focus-playing.png");
            // A point 195 pixels left of the middle lies inside the overlay's box but clear of its
            // title. Its colour during play is the comparison for the paused shot.
            var playingMiddle = ImagePixels.Pixel(playing, middle + new Vector2(-195, 0));
            Raylib.UnloadImage(playing);

            host.Window.SimulatedFocusLoss = true;
            // The frame that first sees the lost focus runs before the count is read, so the check
            // covers only frames after it.
            host.RunFrame(runtime);
            int held = runtime.Time.FrameCount;
            for (int i = 0; i < 3; i++)
                Assert.True(host.RunFrame(runtime));

            Assert.Equal(held, runtime.Time.FrameCount);
            var paused = Shot(host, runtime, "focus-paused.png");
            Assert.Equal(held, runtime.Time.FrameCount);
            // The dark box in the middle, with the white "Paused" in it.
            var box = ImagePixels.Pixel(paused, middle + new Vector2(-195, 0));
            Assert.True(box.R < 60 && box.G < 60 && box.B < 80, $"dark box in the middle, found {box.R},{box.G},{box.B}");
            Assert.True(ImagePixels.CountNear(paused, middle, 60, Whitish) > 30, "white title text over the middle");
            Raylib.UnloadImage(paused);
            // Without this, a scene that was already dark at this point would pass the box check
            // with no overlay drawn.
            Assert.False(playingMiddle.R < 60 && playingMiddle.G < 60 && playingMiddle.B < 80, "the game itself is not that dark there");

            host.Window.SimulatedFocusLoss = false;
            host.RunFrame(runtime);
            Assert.Equal(held + 1, runtime.Time.FrameCount);
        }
        finally
        {
            host.Window.SimulatedFocusLoss = false;
            host.MuteToggle = null;
            host.Attach(runtime);
        }
    }

    [WindowFact]
    public void M_WhileTheEscapePanelIsOpen_TogglesTheSound_AndItsBannerShowsAboveThePanel()
    {
        var host = fixture.Host;
        var keys = new TestKeys();
        var runtime = NewRuntime(host, keys);
        bool muted = false;
        // Stands in for the game's own mute handling: it reports true only when it used the key.
        // It reads M through the runtime's input, so it works only if the host still offers keys
        // while the panel is open.
        host.MuteToggle = rt =>
        {
            if (!rt.Input.WasKeyPressed(Key.M))
                return false;
            muted = !muted;
            rt.Audio.Muted = muted;
            return true;
        };
        try
        {
            host.RunFrame(runtime);
            keys.Press(Key.Escape);
            host.RunFrame(runtime);
            Assert.True(runtime.Pause.IsOpen);

            keys.Press(Key.M);
            host.RunFrame(runtime);
            Assert.True(muted, "M toggled the sound with the game held");
            Assert.True(runtime.Pause.IsOpen);

            var shot = Shot(host, runtime, "pause-mute-banner.png");
            // The banner sits at the top right, level with the level pill: its white words are not dimmed.
            var viewport = host.Window.Viewport;
            // In a 540x960 viewport this is x 540 * 0.8 = 432 and y 960 * 120 / 1920 = 60.
            var banner = new Vector2(viewport.X + (viewport.Width * 0.8f), viewport.Y + (viewport.Height * 120f / 1920f));
            Assert.True(ImagePixels.CountNear(shot, banner, 25, Whitish) > 10, "the banner's words read over the dim");
            Raylib.UnloadImage(shot);
        }
        finally
        {
            host.MuteToggle = null;
            host.Attach(runtime);
        }
    }
}
