/*
 * Renders the demo scene and its UI in the real window, then checks the picture by projecting
 * known world points to the screen and probing the pixels there. The same frame object is refilled
 * on each pass, and its camera afterwards serves for the projections, so drawing and probing agree
 * on the view.
 */
using Lightfinger.TestSupport.Scenes;
using System.Numerics;
using Lightfinger.Desktop;
using Raylib_cs;

namespace Lightfinger.Tests.Desktop;

[Collection(WindowCollection.Name)]
public sealed class DemoSceneShotTests(WindowFixture fixture)
{
    [WindowFact]
    public void DemoScene_DrawsLitPropsConeOutlineAndParticles_IntoScreenshot()
    {
        var host = fixture.Host;
        var window = host.Window;
        var frame = new SceneFrame();
        var shot = Path.Combine(WindowFixture.ShotDirectory, "demo-scene.png");
        // Removes the picture of an earlier run, so that its existence below proves this run wrote
        // it.
        File.Delete(shot);
        Image image = default;
        for (var i = 0; i < 3; i++)
        {
            window.BeginFrame();
            var vp = window.Viewport;
            DemoScene.Fill(frame, vp.Aspect, 0.5f);
            host.Renderer.Scene.Draw(frame, vp.X, vp.Y, vp.Width, vp.Height, window.Height);
            DemoUi.Draw(host.Renderer.Painter, vp);
            // Only the third frame is captured, and before EndFrame presents it. The batch is
            // flushed first because raylib queues 2D drawing, and queued shapes would be missing
            // from the pixels read back.
            if (i == 2)
            {
                window.SaveScreenshot(shot);
                Rlgl.DrawRenderBatchActive();
                image = Raylib.LoadImageFromScreen();
            }

            window.EndFrame();
        }

        try
        {
            Assert.True(File.Exists(shot));
            var cam = frame.Camera;
            // The outline: just outside the crate's silhouette edge the pixel is the outline's white.
            var crateCentre = cam.WorldToScreen(new Vector3(1.7f, 0.45f, -1.2f), 540, 960, out _);
            // 270 is half of the 540-pixel width, so a crate at positive X that lands left of it
            // means a mirrored view.
            Assert.True(crateCentre.X > 270, "world +X must be drawn on the right");
            var sky = Raylib.GetImageColor(image, 5, 5);
            Assert.True(sky.B > sky.R, $"sky colour expected at the top, got {sky}");
            var floor = ImagePixels.Pixel(image, cam.WorldToScreen(new Vector3(0, 0, 3.3f), 540, 960, out _));
            Assert.True(floor.R > 120 && floor.R > floor.B, $"lit floor expected, got {floor}");
            Assert.True(ImagePixels.CountNear(image, crateCentre, 60, c => c.R > 245 && c.G > 245 && c.B > 245) > 20, "outline pixels expected around the crate");
            var sparks = cam.WorldToScreen(new Vector3(2.1f, 1.9f, 1.5f), 540, 960, out _);
            Assert.True(ImagePixels.CountNear(image, sparks, 50, c => c.R > 240 && c.G > 150 && c.B < 150) > 10, "spark particles expected above the sphere");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
