/*
 * Checks that a content error is drawn as a wrapped white text on a red panel, and that the panel
 * goes when the message is cleared. One frame is captured with the message set and one with it
 * null, both through LastFrame, and the assertions then probe their pixels. The host comes from
 * the window fixture, so the message is left null at the end.
 */
using System.Numerics;
using Lightfinger.Desktop;
using Lightfinger.Platform.Runtime;
using Lightfinger.Tests.Support;
using Lightfinger.TestSupport.Scenes;
using Raylib_cs;

namespace Lightfinger.Tests.Desktop;

[Collection(WindowCollection.Name)]
public sealed class ContentErrorBannerTests(WindowFixture fixture)
{
    /// <summary>
    /// Long enough that it cannot fit on one line of a 540 pixel wide window, which the wrapping
    /// checks depend on.
    /// </summary>
    private const string Error = "content/levels/level_1.json:52: /Level 1/Left Wall/MeshRenderer.Material.Color[0]: expected a channel from 0 to 1, found 7.8";

    [WindowFact]
    public void AnError_ShowsAsARedPanelAcrossTheTop_WrappedInsideIt_AndGoesWhenCleared()
    {
        var host = fixture.Host;
        var runtime = new GameRuntime(new GameRuntimeOptions
        {
            Scenes = [ShowcaseScene.Source()],
            Log = new RecordingLog(),
            Input = host.CreateInput(Platform.Input.NoInput.Instance),
            ScreenWidth = 540,
            ScreenHeight = 960,
        });
        host.Attach(runtime);
        runtime.Boot();
        static bool Red(Color c) => c.R > 110 && c.G < 50 && c.B < 50;
        static bool White(Color c) => c.R > 230 && c.G > 230 && c.B > 230;

        host.ContentError.Message = Error;
        var shown = LastFrame(host, runtime);
        host.ContentError.Message = null;
        var cleared = LastFrame(host, runtime);
        try
        {
            Raylib.ExportImage(shown, Path.Combine(WindowFixture.ShotDirectory, "content-error-banner.png"));
            // The panel spans the width near the top; the error's text is on it, on several lines, none past its edges.
            Assert.True(ImagePixels.CountNear(shown, new Vector2(270, 40), 30, Red) > 500);
            Assert.True(ImagePixels.CountNear(shown, new Vector2(40, 40), 15, Red) > 50);
            Assert.True(ImagePixels.CountNear(shown, new Vector2(500, 40), 15, Red) > 50);
            // Rows 10 to 129 that hold at least one white pixel between x 25 and 514, so these are
            // the rows crossed by text.
            int[] rows = Enumerable.Range(10, 120).Where(y => Enumerable.Range(25, 490).Any(x => White(Raylib.GetImageColor(shown, x, y)))).ToArray();
            Assert.True(rows.Length > 40, $"the text should take several lines, found white on {rows.Length} rows");
            // Looks only at the outer 20 columns on each side, x 0 to 19 and 520 to 539, where
            // text that overflowed the wrap width would land.
            bool WhiteBeside(int y) => Enumerable.Range(0, 20).Concat(Enumerable.Range(520, 20)).Any(x => White(Raylib.GetImageColor(shown, x, y)));
            Assert.DoesNotContain(rows, WhiteBeside);
            Assert.True(ImagePixels.CountNear(cleared, new Vector2(270, 40), 30, Red) < 50);
        }
        finally
        {
            Raylib.UnloadImage(shown);
            Raylib.UnloadImage(cleared);
        }
    }

    /// <summary>
    /// Draws the banner itself as the overlay, since DrawnFrame draws only the scene before calling
    /// it. The caller must unload the returned image.
    /// </summary>
    private static Image LastFrame(DesktopHost host, GameRuntime runtime) =>
        ImagePixels.DrawnFrame(host, runtime, () => host.ContentError.Draw(host.Renderer.Painter, host.Window.Viewport));
}
