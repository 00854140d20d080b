/*
 * Renders the showcase scene in the shared hidden window and judges it by pixels, by a scripted
 * click and by bytes allocated. NewRuntime builds a booted runtime attached to the fixture's host,
 * and host.RunFrame then advances the game and the window together. Capture draws once more
 * without a game step and reads the picture back, so two captures in a row show the same moment.
 * The tests share one window but build a runtime each, so game state does not carry over from one
 * to the next.
 */
using Lightfinger.TestSupport.Scenes;
using System.Numerics;
using Lightfinger.Desktop;
using Lightfinger.Platform.Input;
using Lightfinger.Platform.Rendering;
using Lightfinger.Platform.Runtime;
using Lightfinger.Platform.UI;
using Lightfinger.Tests.Support;
using Raylib_cs;
using Color = Raylib_cs.Color;
using Image = Raylib_cs.Image;

namespace Lightfinger.Tests.Desktop;

[Collection(WindowCollection.Name)]
public sealed class ShowcaseWindowTests(WindowFixture fixture)
{
    [WindowFact]
    public void ShowcaseScene_DrawsShadowConeOutlineParticlesAndUi()
    {
        var host = fixture.Host;
        var runtime = NewRuntime(host, NoInput.Instance);
        // The host steps by a fixed 1/60 s, so 40 frames are about 0.67 s of game time on a fast
        // or slow machine, enough for the particle count asserted below to build up.
        for (var i = 0; i < 40; i++)
        {
            host.RunFrame(runtime);
        }

        var shot = Path.Combine(WindowFixture.ShotDirectory, "showcase.png");
        // Removes a picture left by an earlier run, so the File.Exists check proves that this run
        // wrote one. File.Delete does nothing when the file is missing.
        File.Delete(shot);
        var image = Capture(host, runtime, shot);
        // The counts are copied to locals here because the second capture calls Draw again, with
        // the shadow and the cone switched off.
        var drawn = host.Renderer.LastFrame;
        (int blobs, int transparent, int outlines, int particles) = (drawn.Blobs.Count, drawn.Transparent.Count, drawn.Outlines.Count, drawn.Particles.Count);
        var cam = drawn.Camera;
        var drum = runtime.Scenes.ActiveScene.Roots.First(o => o.Name == "Drum").GetComponent<MeshRenderer>()!;
        var cone = runtime.Scenes.ActiveScene.Roots.First(o => o.Name == "Officer").Transform.Find("Vision Cone")!.GameObject.GetComponent<MeshRenderer>()!;
        drum.CastShadow = false;
        cone.Enabled = false;
        // No game frame runs between the two captures, so at the probed points they differ by the
        // drum's shadow and the cone alone. Both are switched back on before the asserts.
        var unshadowed = Capture(host, runtime, null);
        drum.CastShadow = true;
        cone.Enabled = true;
        try
        {
            Assert.True(File.Exists(shot));
            Assert.Equal((5, 1, 1), (blobs, transparent, outlines));
            Assert.InRange(particles, 30, 200);

            // Blob shadow: the floor just in front of the drum is darker with its shadow than without.
            var besideDrum = cam.WorldToScreen(new Vector3(-1.6f, 0, -0.9f), 540, 960, out _);
            var shadowed = Luma(ImagePixels.Pixel(image, besideDrum));
            var open = Luma(ImagePixels.Pixel(unshadowed, besideDrum));
            Assert.True(shadowed < open - 10, $"blob shadow expected: {shadowed} with, {open} without");

            // Transparent cone: what lies behind it shows through, tinted yellow.
            var inCone = cam.WorldToScreen(new Vector3(-2.31f, 1.03f, 3.77f), 540, 960, out _);
            Color tinted = ImagePixels.Pixel(image, inCone), behind = ImagePixels.Pixel(unshadowed, inCone);
            Assert.True(Yellowness(tinted) > Yellowness(behind) + 15, $"yellow tint expected: {tinted} over {behind}");
            // Sums the distance per channel from the plain yellow (255, 235, 89). A pixel of
            // exactly that colour gives 0 and fails; more than 40 means that the background
            // contributes.
            Assert.True(Math.Abs(tinted.R - 255) + Math.Abs(tinted.G - 235) + Math.Abs(tinted.B - 89) > 40, $"the cone must not be opaque: {tinted}");

            // The button's label: white text pixels inside the green button.
            var button = runtime.Scenes.FindActive<Button>()!;
            var rect = UiRects.Of(runtime, button.GameObject);
            // UI rects count y upwards from the bottom while image rows count down from the top,
            // hence the flip: a centre at y 130 is found at row 830.
            var centre = new Vector2(rect.X + (rect.Width / 2), 960 - (rect.Y + (rect.Height / 2)));
            Assert.True(ImagePixels.CountNear(image, centre, 40, c => c.R > 240 && c.G > 240 && c.B > 240) > 50, "button label expected");
            // 0.42 of the width left of the centre is 8% in from the left edge, so the probe lands
            // on the button's face and not on its label.
            var green = ImagePixels.Pixel(image, centre + new Vector2(-rect.Width * 0.42f, 0));
            Assert.True(green.G > green.R + 40, $"green button expected, got {green}");
        }
        finally
        {
            // These images hold native memory that the garbage collector does not free, so they
            // are released even when an assert throws.
            Raylib.UnloadImage(image);
            Raylib.UnloadImage(unshadowed);
        }
    }

    [WindowFact]
    public void PlayButton_ClickedByScriptedPointer_CallsBoundOperationAndCapturesPointer()
    {
        var host = fixture.Host;
        Vector2 centre = default;
        var script = new List<ScriptedInputEvent>();
        // The pointer gets the list while it is still empty, because the events need the button's
        // place and the frame count, which exist only after the runtime has booted. The events
        // must therefore go into this same list.
        var pointer = new ScriptedPointer(script);
        var runtime = NewRuntime(host, pointer);
        var button = runtime.Scenes.FindActive<Button>()!;
        var rect = UiRects.Of(runtime, button.GameObject);
        centre = new Vector2(rect.X + (rect.Width / 2), rect.Y + (rect.Height / 2));
        var start = runtime.Time.FrameCount;
        // The pointer coordinates are used as the UI rect gives them, with y upwards and no flip.
        // The 10 px move before the release must still count as a click.
        script.Add(new(start + 3, ScriptedInputKind.PointerDown, centre.X, centre.Y, null));
        script.Add(new(start + 5, ScriptedInputKind.PointerMove, centre.X + 10, centre.Y, null));
        script.Add(new(start + 7, ScriptedInputKind.PointerUp, centre.X + 10, centre.Y, null));

        var actions = runtime.Scenes.FindActive<ShowcaseActions>()!;
        var captured = new List<bool>();
        for (var i = 0; i < 10; i++)
        {
            host.RunFrame(runtime);
            captured.Add(runtime.Input.Pointer.CapturedByUi);
        }

        Assert.Equal(1, actions.PlayCount);
        Assert.False(actions.TitlePanel!.ActiveSelf);
        // Entry i belongs to frame start + i + 1. The press in frame start + 3 gives the first
        // true at index 2, and the release in start + 7 is still true at index 6; capture ends one
        // frame later.
        Assert.Equal([false, false, true, true, true, true, true, false, false, false], captured);
    }

    [WindowFact]
    public void SteadyFrames_DrawWithoutAllocating()
    {
        var host = fixture.Host;
        var runtime = NewRuntime(host, NoInput.Instance);
        for (var i = 0; i < 10; i++)
        {
            host.RunFrame(runtime);
        }

        // Rounds of 20 frames: a real per-frame allocation shows in every round, the runtime's
        // one-off work (tiering up a method) in one at most.
        var allocated = long.MaxValue;
        // Stops at the first round that allocates nothing; the test fails only when all five
        // rounds allocate.
        for (var round = 0; round < 5 && allocated != 0; round++)
        {
            allocated = 0;
            for (var i = 0; i < 20; i++)
            {
                host.Window.BeginFrame();
                runtime.Frame(1f / 60f);
                // Only Draw stands between the two readings, so what the game step or the window
                // allocates is not counted.
                var before = GC.GetAllocatedBytesForCurrentThread();
                host.Renderer.Draw(runtime, host.Window.Viewport, host.Window.Height);
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                host.Window.EndFrame();
            }
        }

        Assert.Equal(0, allocated);
        // Guards against a zero that comes from having no particles to draw.
        Assert.True(host.Renderer.LastFrame.Particles.Count > 0);
    }

    private static GameRuntime NewRuntime(DesktopHost host, IInputSource input)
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

    /// <summary>
    /// Draws the current state and returns the screen as an image that the caller must unload. A
    /// null path skips the screenshot file.
    /// </summary>
    private static Image Capture(DesktopHost host, GameRuntime runtime, string? path)
    {
        host.Window.BeginFrame();
        host.Renderer.Draw(runtime, host.Window.Viewport, host.Window.Height);
        if (path is not null)
        {
            host.Window.SaveScreenshot(path);
        }

        // raylib queues its drawing in a batch. Flushing it puts the last shapes into the
        // framebuffer before the read, which must come before EndFrame presents the frame.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        host.Window.EndFrame();
        return image;
    }


    /// <summary>
    /// Grey gives 0 and (255, 235, 89) gives 245 - 89 = 156.
    /// </summary>
    private static int Yellowness(Color c) => ((c.R + c.G) / 2) - c.B;

    /// <summary>
    /// Integer brightness from 0 to 255 with weights 3, 6 and 1 out of 10; white gives 2550 / 10 =
    /// 255.
    /// </summary>
    private static int Luma(Color c) => ((c.R * 3) + (c.G * 6) + c.B) / 10;
}
