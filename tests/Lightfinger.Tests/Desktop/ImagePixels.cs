using System.Numerics;
using Lightfinger.Desktop;
using Lightfinger.Platform.Runtime;
using Raylib_cs;
using Color = Raylib_cs.Color;
using Image = Raylib_cs.Image;

namespace Lightfinger.Tests.Desktop;

/// <summary>Pixel probes for screenshot tests.</summary>
internal static class ImagePixels
{
    /// <summary>
    /// Fractions are cut off, not rounded: (12.9, 7.2) reads pixel (12, 7).
    /// </summary>
    public static Color Pixel(Image image, Vector2 p) => Raylib.GetImageColor(image, (int)p.X, (int)p.Y);

    /// <summary>How many pixels within <paramref name="radius"/> of <paramref name="centre"/> match.</summary>
    public static int CountNear(Image image, Vector2 centre, int radius, Func<Color, bool> match)
    {
        var n = 0;
        // The area is a square, not a circle: a radius of 30 covers 61 × 61 pixels. Positions
        // outside the image are skipped, so a centre near an edge is allowed and just gives fewer
        // candidates.
        for (var y = (int)centre.Y - radius; y <= centre.Y + radius; y++)
        {
            for (var x = (int)centre.X - radius; x <= centre.X + radius; x++)
            {
                if (x >= 0 && y >= 0 && x < image.Width && y < image.Height && match(Raylib.GetImageColor(image, x, y)))
                {
                    n++;
                }
            }
        }

        return n;
    }

    /// <summary>The host's next frame as drawn (the scene, then <paramref name="overlay"/>), read back before it is presented.</summary>
    public static Image DrawnFrame(DesktopHost host, GameRuntime runtime, Action overlay)
    {
        host.Window.BeginFrame();
        host.Renderer.Draw(runtime, host.Window.Viewport, host.Window.Height);
        overlay();
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        host.Window.EndFrame();
        return image;
    }

    /// <summary>
    /// The frame drawn after three more frames have run (physics poses settled), read back before it is presented, and
    /// written to <paramref name="shot"/> when one is given.
    /// </summary>
    public static Image SettledFrame(DesktopHost host, GameRuntime runtime, string? shot)
    {
        for (var i = 0; i < 3; i++)
        {
            host.RunFrame(runtime);
        }

        host.Window.BeginFrame();
        host.Renderer.Draw(runtime, host.Window.Viewport, host.Window.Height, runtime.Time.PhysicsInterpolation);
        if (shot is not null)
        {
            File.Delete(shot);
            host.Window.SaveScreenshot(shot);
        }

        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        host.Window.EndFrame();
        return image;
    }
}
