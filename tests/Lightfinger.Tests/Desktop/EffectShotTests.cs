/*
 * Loads three effect templates from the content directory, plays them on a bare stage in the
 * shared window, and checks by colour that each shows up in its own third of the picture. Show
 * places one effect and steps the runtime; a final draw outside the frame loop is then captured
 * and sampled by Count. The effects run in one runtime, so the order of the Show calls decides how
 * old each is in the picture.
 */
using Lightfinger.Hosting;
using System.Numerics;
using Lightfinger.Platform.Content;
using Lightfinger.Platform.Input;
using Lightfinger.Platform.Rendering;
using Lightfinger.Platform.Runtime;
using Lightfinger.Tests.Support;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Lightfinger.Tests.Desktop;

/// <summary>
/// Draws the three authored effects side by side mid-flight (sleeping "z"s left, laughter middle,
/// confetti right) and writes effects.png into the test screenshots folder.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class EffectShotTests(WindowFixture fixture)
{
    [WindowFact]
    public void Effects_MidFlight_DrawTheirColours()
    {
        var host = fixture.Host;
        var library = new ContentLibrary(new DirectoryContentFiles(ContentValidator.DefaultDirectory), GameComponentTypes.Registry);
        var runtime = new GameRuntime(new GameRuntimeOptions
        {
            Scenes = [new CodeSceneSource("effects stage", scene =>
            {
                var camera = scene.CreateObject("Main Camera");
                // A dark backdrop, about (51, 61, 76) in bytes, well under the brightness the
                // colour tests below ask for.
                camera.AddComponent<Camera>().Background = new Platform.Rendering.Color(0.2f, 0.24f, 0.3f);
                camera.Transform.Position = new Vector3(0, 3.5f, -6.5f);
                camera.Transform.EulerAngles = new Vector3(12, 0, 0);
            })],
            Log = new RecordingLog(),
            Input = host.CreateInput(NoInput.Instance),
            ScreenWidth = 540,
            ScreenHeight = 960,
        });
        host.Attach(runtime);
        runtime.Boot();

        // Puts one effect at the given x and steps the whole runtime, so effects shown earlier age
        // along with it.
        void Show(string name, float x, int frames)
        {
            var template = library.LoadTemplate(name);
            Assert.True(template.IsValid, string.Join("\n", template.Errors));
            // Effects start playing as they are switched on, so the copy is placed by its parent.
            var holder = runtime.CreateObject(name);
            holder.Transform.Position = new Vector3(x, 1f, 0);
            runtime.Instantiate(template.Root!, holder.Transform);
            for (var i = 0; i < frames; i++)
            {
                host.RunFrame(runtime);
            }
        }

        // The frames add up: at the capture the sleeper's effect has run 20 + 12 + 14 = 46 frames,
        // the laughter 12 + 14 = 26 and the confetti 14. Changing one count shifts the effects
        // before it too.
        Show("effects/sleeping_zzz", -1.6f, 20);
        Show("effects/laughing_fail", 0f, 12);
        Show("effects/confetti", 1.6f, 14);

        var shot = Path.Combine(WindowFixture.ShotDirectory, "effects.png");
        File.Delete(shot);
        host.Window.BeginFrame();
        // Draws the present state without stepping the runtime, so the effects do not age between
        // the last frame and the capture.
        host.Renderer.Draw(runtime, host.Window.Viewport, host.Window.Height);
        host.Window.SaveScreenshot(shot);
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        host.Window.EndFrame();
        try
        {
            Assert.True(File.Exists(shot));
            // The range covers the live particles of the three effects together: too few means one
            // did not emit, too many that emission runs away.
            Assert.InRange(host.Renderer.LastFrame.Particles.Count, 60, 400);
            // Splits the picture into columns 0-179, 180-359 and 360-539, matching the x positions
            // -1.6, 0 and 1.6.
            const int third = 540 / 3;
            Assert.True(Count(image, 0, third, c => c.R > 220 && c.G > 220 && c.B > 220) > 20, "the sleeper's white Z and puffs expected on the left");
            Assert.True(Count(image, third, 2 * third, c => c.R > 200 && c.G > 150 && c.B < 120) > 20, "yellow laughter expected in the middle");
            Assert.True(Count(image, 2 * third, 540, c => c.R > 200 && c.G < 120 && c.B < 140) > 20, "red confetti expected on the right");
            // Red confetti needs R above 200 and green needs R below 130, so no pixel can satisfy
            // both checks.
            Assert.True(Count(image, 2 * third, 540, c => c.G > 180 && c.R < 130 && c.B < 160) > 20, "green confetti expected on the right");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// Looks at every second pixel in both directions, about a quarter of them, so a count of 20
    /// stands for roughly 80 pixels on screen. fromX is included and toX is not.
    /// </summary>
    private static int Count(Image image, int fromX, int toX, Func<Color, bool> match)
    {
        var n = 0;
        for (var y = 0; y < image.Height; y += 2)
        {
            for (var x = fromX; x < toX; x += 2)
            {
                if (match(Raylib.GetImageColor(image, x, y)))
                {
                    n++;
                }
            }
        }

        return n;
    }
}
